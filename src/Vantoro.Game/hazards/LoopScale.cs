using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.hazards;

/// <summary>Makes a decoration pulse around a base scale; a multiplier of 0 shrinks it away.</summary>
[LogName("loopScale")]
public sealed class LoopScale : Component
{
    public float speed;
    public float count;
    public Vector3 scale = Vector3.Zero;
    private Transform? thisTransform;
    public float transitionState = 1f;

    protected override void OnBeforeFirstFrame() => thisTransform = Transform;

    protected override void OnFrame()
    {
        count += speed * Time.DeltaTime;
        var desired = Pulse.Desired(scale, count, transitionState);
        thisTransform!.LocalScale = Pulse.Approach(thisTransform.LocalScale, desired, Time.DeltaTime);
    }
}
