using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.run;
using Vantoro.Game.core;

namespace Vantoro.Game.hazards;

/// <summary>A thrown star: flies down across the shaft in world space, spinning every frame.</summary>
[LogName("shurikenEnemy")]
public sealed class ShurikenEnemy : Component
{
    public const float SideX = 9f;
    public const float Lifetime = 4f;
    public const float SpinPerFrame = 10f;
    public static readonly Vector3 TargetFromRight = new(-16, -16, -5);
    public static readonly Vector3 TargetFromLeft = new(16, -16, -5);

    public Vector3 target = Vector3.Zero;
    private Transform? myTransform;
    public int speed = 30;
    public int inverse = 1;

    protected override void OnBeforeFirstFrame()
    {
        myTransform = Transform;
        attackPlayer();
        if (World.Run.score > 500) speed = 50;
        else if (World.Run.score > 100) speed = 40;
    }

    /// <summary>Aims across the shaft from the side it was thrown on and sets its removal.</summary>
    public void attackPlayer()
    {
        if (Transform.Position.X > SideX) { inverse = 1; target = TargetFromRight; }
        else { inverse = -1; target = TargetFromLeft; }
        Destroy(SceneObject, Lifetime);
    }

    protected override void OnFrame()
    {
        var t = myTransform!;
        t.Position = MathUtil.MoveTowards(t.Position, target, speed * Time.DeltaTime);
        // The spin is counted per frame, not per second; a paused game holds it still.
        if (Time.DeltaTime > 0f) t.Rotate(0, 0, inverse * SpinPerFrame);
    }

    // Left-view events come last in the tick, so this removal is immediate for every other component.
    protected override void OnLeftView() => Destroy(SceneObject);
}
