/*
 * Moves a coin in up to two steps a frame: a pull toward the hero, then the shared scroll, which
 * moves pulled coins too. The magnet flag is read from the hero slot, the position from the object
 * tagged Player.
 */
using System.Globalization;
using Vantoro.Engine;
using Vantoro.Game.Core;
using Vantoro.Game.Run;

namespace Vantoro.Game.Hazards;

/// <summary>A coin drifting with the scenery; while the magnet is on, near coins fly to the hero.</summary>
public sealed class Coin : Component
{
    public const float AttractionRange = 30f;

    private Transform? thisTransform;
    private SceneObject? _player;
    private readonly int _speed = 70;

    protected override void OnBeforeFirstFrame()
    {
        thisTransform = Transform;
        // Looked up once, before the first frame; without a living player object the coin only
        // scrolls.
        _player = World.FindWithTag("Player");
    }

    protected override void OnFrame()
    {
        var t = thisTransform!;
        if (SceneObject.IsAlive(_player) && World.Slots.Hero is { } hero && Component.IsAlive(hero) && hero._magnetActive)
        {
            var heroPosition = _player!.Transform.Position;
            var distance = System.Numerics.Vector3.Distance(t.Position, heroPosition);
            if (distance < AttractionRange)
            {
                Log.Write(CultureInfo.InvariantCulture, $"-------------{distance}");
                Log.Write("coin moving");
                // Scaled by frame time: at 0.02 s the pull covers up to 70 * 0.02 = 1.4 units.
                t.Position = MathUtil.MoveTowards(t.Position, heroPosition, _speed * Time.DeltaTime);
            }
        }
        t.Translate(World.Run.scrollingSpeed * Time.DeltaTime);
    }

    protected override void OnLeftView() => Destroy(SceneObject);
}
