using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.hazards;
using Vantoro.Game.run;
using Vantoro.Game.content;

namespace Vantoro.Game.scenes;

/// <summary>
/// The run's level content: the segments the spawner feeds into the shaft, the three bosses, the
/// heart pick-up, the kill effects and the shield bubble. Every run scene uses the same rules; the
/// theme only picks art where a theme has its own.
/// </summary>
public static class RunContent
{
    /// <summary>Art pixels per world unit in the run.</summary>
    public const float Ppu = 8f;

    /// <summary>The templates of the spawner's <c>objects</c>, picked uniformly.</summary>
    public static Template[] Segments(int theme) => RunSegments.All(theme);

    /// <summary>The boss objects of a run in this theme, inactive and detached (see <see cref="RunBosses"/>).</summary>
    public static SceneObject[] Bosses(int theme, IReadOnlyList<BossKind>? kinds = null) => RunBosses.Build(theme, kinds ?? RunBosses.Kinds);

    // ---- heart pick-up -----------------------------------------------------------------------

    /// <summary>Where the heart's picture and contact sit relative to its origin: the hero creates
    /// it at (-100, 30, 0), so this puts it in the middle of the shaft just above the view.</summary>
    public static readonly Vector2 HeartOffset = new(100, 0);
    public const float PickupSize = 18 / Ppu;
    public const float PickupRadius = 0.9f;

    /// <summary>The hero's heart pick-up (its <c>Heart_Prefab</c>). One object, so every way it
    /// leaves play (taken, out of view, out of time) removes all of it.</summary>
    public static Template HeartTemplate { get; } = new("heartPickup", () =>
    {
        var o = new SceneObject("heartPickup", "heart");
        var size = new Vector2(PickupSize, 17 / Ppu);
        o.AddComponent(new SpriteRenderer
        {
            Size = size, Texture = Tex.HeartPickup, SortOrder = 24,
            // The quad is centred on the offset point, not on the origin far outside the shaft.
            Pivot = new Vector2(0.5f - HeartOffset.X / size.X, 0.5f - HeartOffset.Y / size.Y),
        });
        o.AddComponent(new CircleCollider { Radius = PickupRadius, Offset = HeartOffset });
        o.AddComponent(new HeartControl());
        return o;
    });

    // ---- kill effects ------------------------------------------------------------------------

    /// <summary>Kill effect of one enemy kind: "bee", "squaril", "ninja" (or "ninjaShuriken"),
    /// "tree", "Climbing", "coin" or "hit".</summary>
    public static Template Effect(string kind) => new("killEffect_" + kind, () => EffectObject(kind));

    /// <summary>The hero's three effect slots: [0] tree hit, [1] bee and squirrel kill, [2] ninja kill.</summary>
    public static Template Effect(int slot) => slot switch
    {
        0 => Effect("tree"),
        1 => Effect("hit"),
        2 => Effect("ninja"),
        _ => throw new ArgumentOutOfRangeException(nameof(slot), slot, "effect slots are 0, 1 and 2"),
    };

    public static int EffectArt(string kind) => kind switch
    {
        "bee" => Tex.FxBee,
        "squaril" => Tex.FxSquirrel,
        "ninja" or "ninjaShuriken" => Tex.FxNinja,
        "tree" => Tex.FxTree,
        "Climbing" => Tex.FxClimber,
        "coin" => Tex.FxCoin,
        "hit" => Tex.FxHit,
        _ => throw new ArgumentException($"no kill effect for '{kind}'", nameof(kind)),
    };

    public const float EffectFramesPerSecond = 12f;

    private static SceneObject EffectObject(string kind)
    {
        var art = EffectArt(kind);
        var o = new SceneObject("killEffect_" + kind);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(24 / Ppu, 24 / Ppu), Texture = Tex.KillFx(art, 0), SortOrder = 40 });
        o.AddComponent(new FrameFlipbook
        {
            frames = FrameNames.Of(static (a, f) => Tex.KillFx(a, f), art, Tex.KillFxFrames),
            framesPerSecond = EffectFramesPerSecond, loop = false,
        });
        o.AddComponent(new SimpleRotate { speedDir = new Vector3(0, 0, kind == "tree" ? 60 : -120) });
        return o;
    }

    // ---- shield bubble -----------------------------------------------------------------------

    /// <summary>Pulse rate of the bubble, radians per second.</summary>
    public const float BubblePulse = 4f;
    /// <summary>A slow shimmer instead of a blur of turns.</summary>
    public const float BubbleSpin = -2f;

    /// <summary>The bubble around the hero. Its scale opens to about 7.1, so its picture is
    /// about 7 units across then, wide enough to enclose the hero. It has no contact of its own.</summary>
    public static SceneObject ShieldBubble()
    {
        var o = new SceneObject("shieldBubble").Scaled(0, 0, 0);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(1, 1), Texture = Tex.ShieldBubble, SortOrder = 35 });
        o.AddComponent(new ShieldPosition { speed = BubblePulse, rotateSpeed = BubbleSpin });
        return o;
    }
}
