using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.run;
using Vantoro.Game.core;

namespace Vantoro.Game.hazards;

/// <summary>Rides the wall with the scenery and throws one shuriken, two late in a run.</summary>
[LogName("climbingEnemy")]
public sealed class ClimbingEnemy : Component
{
    public const float FirstThrowDelay = 0.8f;
    public const float SecondThrowDelay = 1.2f;
    public const float SecondThrowScore = 200f;

    private Transform? thisTransform;
    public Template? Shuriken;

    protected override void OnBeforeFirstFrame()
    {
        thisTransform = Transform;
        Invoke(nameof(trowShuriken), FirstThrowDelay);
        if (World.Run.score > SecondThrowScore) Invoke(nameof(trowShuriken), SecondThrowDelay);
    }

    protected override void OnFrame() => thisTransform!.Translate(World.Run.scrollingSpeed * Time.DeltaTime);

    protected override void OnLeftView() => Destroy(SceneObject);

    /// <summary>Throws a copy of the shuriken from where the enemy is now.</summary>
    public void trowShuriken()
    {
        if (Shuriken == null) return;
        Instantiate(Shuriken, Transform.Position, Quaternion.Identity);
    }
}
