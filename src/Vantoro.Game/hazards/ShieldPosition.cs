using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.core;

namespace Vantoro.Game.hazards;

/// <summary>The bubble around the hero while a shield is held: follows, spins, pulses, opens and closes.</summary>
[LogName("shieldPosition")]
public sealed class ShieldPosition : Component
{
    /// <summary>0 no shield, 1 shield held, 2 shield held during a power move. Written by the hero.</summary>
    private int transitionState => World.Run.transitionState;

    public const float BaseScale = 7.1f;
    public const float OpenScaleX = 3f;
    public const float RightSideX = 5f;

    public Transform? target;
    private Transform? thisTransform;
    public float speed;
    public float count;
    public float rotateSpeed = -60f;
    public Vector3 targetPosition;

    protected override void OnBeforeFirstFrame() => thisTransform = Transform;

    protected override void OnFrame()
    {
        var t = thisTransform!;
        if (target != null) targetPosition = target.Position;
        // Spun per frame, not per second; a paused game holds it still.
        if (t.LocalScale.X > OpenScaleX && Time.DeltaTime > 0f)
            t.Rotate(0, 0, targetPosition.X > RightSideX ? -rotateSpeed : rotateSpeed);
        t.Position = targetPosition;
        count += speed * Time.DeltaTime;
        var desired = Pulse.Desired(new Vector3(BaseScale), count, transitionState);
        t.LocalScale = Pulse.Approach(t.LocalScale, desired, Time.DeltaTime);
    }
}
