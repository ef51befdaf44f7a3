/*
 * Picks its target once, before the first frame, and then moves toward that fixed point, so a hero
 * who moves away can be missed. Reaching the point destroys the shot. Contact only reports the hit
 * to the hero and leaves the shot flying.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.run;
using Vantoro.Game.content;

namespace Vantoro.Game.hazards;

/// <summary>A boss shot: flies straight to where the hero was when it was fired, and hurts on contact.</summary>
[LogName("ProjectTile")]
public sealed class Projectile : Component
{
    public float speed;
    public int indexBoss = 1;
    /// <summary>How it turns toward the hero (its boss's way).</summary>
    public BossFacing facing = BossFacing.Mirrored;
    private SceneObject? playerObject;
    private Vector2 target;

    public Vector2 Target => target;

    protected override void OnBeforeFirstFrame()
    {
        playerObject = World.FindWithTag("Player");
        // With no living hero the target is the shot's own position, so it is destroyed on its
        // first frame.
        var p = SceneObject.IsAlive(playerObject) ? playerObject!.Transform.Position : Transform.Position;
        target = new Vector2(p.X, p.Y);
        if (Hero() is { } hero) Facing.Apply(Transform, facing, hero.isLeft);
    }

    protected override void OnFrame()
    {
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        var next = MathUtil.MoveTowards(here, target, speed * Time.DeltaTime);
        Transform.Position = new Vector3(next, 0);
        // Exact equality works because MoveTowards returns the target itself once the step covers
        // the remaining distance.
        if (next.X == target.X && next.Y == target.Y) Destroy(SceneObject);
    }

    protected override void OnContactBegan(Collider other)
    {
        if (other.Tag.Contains("Player")) Hero()?.dieTriggerBoss();
        Log.Write($"triggered with {other.Tag}");
    }

    private Player? Hero() => SceneObject.IsAlive(playerObject) ? playerObject!.GetComponent<Player>() : null;
}
