using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.hazards;
using Vantoro.Game.run;

namespace Vantoro.Game.scenes;

/// <summary>
/// The segments of the shaft. Each is a carrier that enters just above the view and rides the scroll
/// velocity with its bees, patrolling enemies, trees and shield; coins, magnets and climbing enemies
/// scroll by themselves and are handed to the spawner when the segment starts.
///
/// Layout rules (all in world units; the hero clings at x ±9.6, y -9, and its contact box reaches
/// from the wall to about x ±7.6, y -10.9 to -7.1):
/// - content lies from 0 to at most <see cref="MaxHeight"/> above the carrier, so two segments never
///   overlap even at the start speed (30 per second, a segment every 2.5 s: 75 apart);
/// - a wall hazard (bee near a wall, tree, climbing enemy) reaches into the hero's box on its own wall
///   only; the middle of the shaft (|x| below 7) is touched only in mid-leap;
/// - two hazards that need the hero on opposite walls are at least <see cref="SwitchGap"/> apart, so
///   the hero sees the second one and has time to leap even at 60 per second.
/// </summary>
public static class RunSegments
{
    public const float Ppu = RunContent.Ppu;
    /// <summary>The carrier's world y when the spawner creates it: just above the view's top (20).</summary>
    public const float SpawnY = 23f;
    public const float MaxHeight = 48f;
    public const float SwitchGap = 30f;
    public const float ViewHalfWidth = 11.25f;
    /// <summary>x of a bee hovering close enough to a wall to touch a hero clinging there.</summary>
    public const float BeeWallX = 7.6f;
    /// <summary>x of coins the hero collects while clinging to a wall.</summary>
    public const float CoinWallX = 8.6f;
    /// <summary>Climbing enemies sit on the wall faces, beyond x ±9, which aims their shurikens across.</summary>
    public const float ClimberX = 10f;
    /// <summary>The walls' inner face, where the scene puts them.</summary>
    public const float WallFaceX = RunScene.WallFaceX;

    public const float BeeW = 20 / Ppu, BeeH = 16 / Ppu, BeeRadius = 0.75f;
    public const float SquirrelW = 24 / Ppu, SquirrelH = 20 / Ppu;
    public const float NinjaW = 28 / Ppu, NinjaH = 40 / Ppu;
    public const float ClimberW = 20 / Ppu, ClimberH = 28 / Ppu;
    public const float TreeW = 64 / Ppu, TreeH = 32 / Ppu;
    /// <summary>How far from the wall a tree hurts (its picture reaches 8 units into the shaft).</summary>
    public const float TreeHitReach = 5.5f;
    public const float CoinSize = 12 / Ppu, CoinRadius = 0.6f;
    public const float ShurikenSize = 12 / Ppu, ShurikenRadius = 0.55f;
    /// <summary>Bees beat their wings one picture per tick: a quarter of the strip every 1/60 s.</summary>
    public const float BeeStripRate = 15f;
    /// <summary>Pulsing pick-ups are drawn at a seventh of their size and scaled up around 7.</summary>
    public const float PickupPulseBase = 7f;

    public static Template[] All(int theme) => new[]
    {
        Segment("segmentBeeWallLeft", 12, s => BeeWall(s, -1)),
        Segment("segmentBeeWallRight", 12, s => BeeWall(s, 1)),
        Segment("segmentBeeZigzag", 48, BeeZigzag),
        Segment("segmentBeeGate", 22, BeeGate),
        Segment("segmentTreeLeft", 12, s => TreeWithCoins(s, theme, -1)),
        Segment("segmentTreeRight", 12, s => TreeWithCoins(s, theme, 1)),
        Segment("segmentTreePair", 40, s => TreePair(s, theme)),
        Segment("segmentClimberLeft", 12, s => ClimberWithCoins(s, -1)),
        Segment("segmentClimberRight", 12, s => ClimberWithCoins(s, 1)),
        Segment("segmentSquirrelRun", 24, SquirrelRun),
        Segment("segmentNinjaRun", 30, NinjaRun),
        Segment("segmentMagnetShower", 42, MagnetShower),
        Segment("segmentShieldTree", 36, s => ShieldThenTree(s, theme)),
        Segment("segmentTreeThenBees", 40, s => TreeThenBees(s, theme)),
    };

    /// <summary>A segment template: a carrier with invisible bounds covering its content.</summary>
    public static Template Segment(string name, float height, Action<Seg> fill) => new(name, () =>
    {
        var root = new SceneObject(name).At(0, SpawnY, 0);
        var bounds = new Vector2(2 * ViewHalfWidth, height + 4);
        // Nothing is drawn (alpha 0), but the bounds let the carrier enter and leave the view.
        root.AddComponent(new SpriteRenderer { Size = bounds, Pivot = new Vector2(0.5f, 2 / bounds.Y), Color = Color.Clear });
        root.AddComponent(new TreeTranslate());
        var release = root.AddComponent(new SegmentRelease());
        fill(new Seg(root, release));
        return root;
    });

    /// <summary>Places pieces on a carrier; self-scrolling pieces are marked for release.</summary>
    public sealed class Seg(SceneObject root, SegmentRelease release)
    {
        public SceneObject Root { get; } = root;
        public void Carried(SceneObject o) => Root.Child(o);
        public void SelfScrolling(SceneObject o) { Root.Child(o); release.released.Add(o); }
    }

    // ---- the segments ------------------------------------------------------------------------

    /// <summary>Three bees stacked close to one wall; the coins wait on the other.</summary>
    private static void BeeWall(Seg s, int side)
    {
        for (var i = 0; i < 3; i++) s.Carried(Bee(side * BeeWallX, 2 + i * 3.5f));
        CoinColumn(s, -side * CoinWallX, 1, 5, 2.4f);
    }

    /// <summary>Bees near alternate walls, far enough apart to leap between them; coins along the leaps.</summary>
    private static void BeeZigzag(Seg s)
    {
        s.Carried(Bee(-BeeWallX, 2));
        s.Carried(Bee(BeeWallX, 24));
        s.Carried(Bee(-BeeWallX, 46));
        CoinArc(s, 12f, 1);
        CoinArc(s, 34f, -1);
    }

    /// <summary>A row of bees across the middle: harmless to a clinging hero, a combo for a leaping one.</summary>
    private static void BeeGate(Seg s)
    {
        foreach (var x in new[] { -4.2f, 0f, 4.2f }) s.Carried(Bee(x, 4));
        s.Carried(Bee(-2.1f, 9));
        s.Carried(Bee(2.1f, 9));
        CoinColumn(s, -CoinWallX, 14, 4, 2.2f);
        CoinColumn(s, CoinWallX, 14, 4, 2.2f);
    }

    private static void TreeWithCoins(Seg s, int theme, int side)
    {
        s.Carried(Tree(side, 3, theme));
        CoinColumn(s, -side * CoinWallX, 1, 5, 2.2f);
    }

    /// <summary>A tree on each wall: the hero changes walls between them.</summary>
    private static void TreePair(Seg s, int theme)
    {
        s.Carried(Tree(-1, 3, theme));
        s.Carried(Tree(1, 3 + SwitchGap + 4, theme));
        CoinColumn(s, CoinWallX, 0, 3, 2.2f);
        CoinColumn(s, -CoinWallX, 3 + SwitchGap + 2, 3, 2.2f);
    }

    /// <summary>A climbing enemy high on one wall; its shuriken crosses toward the other.</summary>
    private static void ClimberWithCoins(Seg s, int side)
    {
        s.SelfScrolling(Climber(side, 8));
        CoinRow(s, 2, 3, 2.2f);
    }

    private static void SquirrelRun(Seg s)
    {
        s.Carried(Squirrel(6, 7f));
        CoinRow(s, 18, 5, 2.2f);
    }

    private static void NinjaRun(Seg s)
    {
        s.Carried(NinjaRunner(6, 6f));
        s.Carried(Bee(0, 26));
        CoinColumn(s, -CoinWallX, 20, 3, 2.2f);
        CoinColumn(s, CoinWallX, 20, 3, 2.2f);
    }

    /// <summary>A magnet first, then coins spread over the shaft that it pulls in; a bee closes it.</summary>
    private static void MagnetShower(Seg s)
    {
        s.SelfScrolling(Magnet(0, 3));
        var i = 0;
        foreach (var y in new[] { 12f, 18, 24, 30 })
            foreach (var x in new[] { -5f, 0, 5 })
                s.SelfScrolling(Coin(x, y, i++));
        s.Carried(Bee(-BeeWallX, 40));
    }

    /// <summary>A shield in mid-shaft for a well-timed leap, then a tree.</summary>
    private static void ShieldThenTree(Seg s, int theme)
    {
        s.Carried(ShieldPickup(0, 3));
        s.Carried(Tree(1, 32, theme));
        CoinColumn(s, -CoinWallX, 28, 3, 2.2f);
    }

    /// <summary>A tree on one wall, then bees on the other: the hero changes walls between them.</summary>
    private static void TreeThenBees(Seg s, int theme)
    {
        s.Carried(Tree(-1, 3, theme));
        for (var i = 0; i < 2; i++) s.Carried(Bee(BeeWallX, 3 + SwitchGap + 2 + i * 3.5f));
        CoinColumn(s, CoinWallX, 0, 4, 2.2f);
    }

    // ---- coin patterns -----------------------------------------------------------------------

    private static void CoinColumn(Seg s, float x, float y0, int count, float step)
    {
        for (var i = 0; i < count; i++) s.SelfScrolling(Coin(x, y0 + i * step, i));
    }

    private static void CoinRow(Seg s, float y, int count, float step)
    {
        var x0 = -(count - 1) * step / 2;
        for (var i = 0; i < count; i++) s.SelfScrolling(Coin(x0 + i * step, y, i));
    }

    /// <summary>Coins along the curve a leap draws across the shaft (rising toward the middle).</summary>
    private static void CoinArc(Seg s, float y, int direction)
    {
        for (var i = 0; i < 5; i++)
        {
            var t = i / 4f;
            var x = direction * (-5 + 10 * t);
            s.SelfScrolling(Coin(x, y + 2.5f * 4 * t * (1 - t), i));
        }
    }

    // ---- pieces ------------------------------------------------------------------------------

    private static SpriteRenderer Sprite(SceneObject o, float w, float h, string texture, int sort)
        => o.AddComponent(new SpriteRenderer { Size = new Vector2(w, h), Texture = texture, SortOrder = sort });

    /// <summary>The picture of something that hurts: drawn with the hazard ring.</summary>
    private static SpriteRenderer HazardSprite(SceneObject o, float w, float h, string texture, int sort)
        => HazardOutline.Mark(Sprite(o, w, h, texture, sort));

    /// <summary>A hovering bee; it faces the middle of the shaft.</summary>
    public static SceneObject Bee(float x, float y)
    {
        var o = new SceneObject("bee", "enemy").At(x, y, 0);
        var r = HazardSprite(o, BeeW, BeeH, Tex.BeeSheet, 20);
        r.Material.MainTextureScale = new Vector2(1f / Tex.BeeFrames, 1);
        r.FlipX = x > 0;
        o.AddComponent(new CircleCollider { Radius = BeeRadius });
        o.AddComponent(new BeeEnemy { uvAnimationRate = new Vector2(BeeStripRate, 0) });
        return o;
    }

    /// <summary>A patrolling enemy. Its scale is fixed by its patrol (about 0.38 × 0.78), so its
    /// picture and box are authored at the inverse of that scale to keep the run's pixel density.</summary>
    private static SceneObject Patroller(string name, float y, float speed, float w, float h, float boxW, float boxH, Func<int, string> frame, int frames)
    {
        var s = VerticalMovementEnemy.FacingScale;
        var o = new SceneObject(name, "enemy").At(0, y, 0);
        o.Transform.LocalScale = s;
        // The pictures run toward +x; at the facing scale the enemy runs toward -x, so they are flipped.
        var r = HazardSprite(o, w / s.X, h / s.Y, frame(0), 20);
        r.FlipX = true;
        o.AddComponent(new BoxCollider { Size = new Vector2(boxW / s.X, boxH / s.Y) });
        o.AddComponent(new VerticalMovementEnemy
        {
            runTextures = FrameNames.Of(frame, frames),
            moveMentSpeed = -speed,
            runAnimationTextureSpeed = 10f,
        });
        return o;
    }

    public static SceneObject Squirrel(float y, float speed)
        => Patroller("squaril", y, speed, SquirrelW, SquirrelH, 2.2f, 1.6f, Tex.Squirrel, Tex.SquirrelFrames);

    public static SceneObject NinjaRunner(float y, float speed)
        => Patroller("ninjaShuriken", y, speed, NinjaW, NinjaH, 2.0f, 3.8f, Tex.Ninja, Tex.NinjaFrames);

    /// <summary>A tree growing from a wall (side -1 left, +1 right) toward the middle.</summary>
    public static SceneObject Tree(int side, float y, int theme)
    {
        var variant = TreeVariant(theme);
        var o = new SceneObject("tree", "enemy").At(side * (WallFaceX - TreeW / 2), y, 0);
        var r = HazardSprite(o, TreeW, TreeH, Tex.Tree(variant), 18);
        r.FlipX = side > 0;
        // The trunk and the inner crown hurt; the outer leaves are only drawn, so a hero leaping
        // away from the wall clears the tree sooner.
        o.AddComponent(new BoxCollider { Size = new Vector2(TreeHitReach, TreeH - 1.4f), Offset = new Vector2(side * (TreeW - TreeHitReach) / 2, 0.1f) });
        return o;
    }

    /// <summary>The blossom, temple and sunset shafts grow pink trees; the others green ones.</summary>
    public static int TreeVariant(int theme) => theme is 3 or 8 or 9 ? 1 : 0;

    public static Template ShurikenTemplate { get; } = new("ninjaShuriken", () =>
    {
        var o = new SceneObject("ninjaShuriken", "enemy");
        HazardSprite(o, ShurikenSize, ShurikenSize, Tex.Shuriken, 22);
        o.AddComponent(new CircleCollider { Radius = ShurikenRadius });
        o.AddComponent(new ShurikenEnemy());
        return o;
    });

    /// <summary>A climbing enemy on a wall face (side -1 left, +1 right).</summary>
    public static SceneObject Climber(int side, float y)
    {
        var o = new SceneObject("ClimbingEnemy", "enemy").At(side * ClimberX, y, 0);
        var r = HazardSprite(o, ClimberW, ClimberH, Tex.Climber(0), 21);
        r.FlipX = side > 0;
        o.AddComponent(new BoxCollider { Size = new Vector2(1.6f, 2.8f) });
        o.AddComponent(new FrameFlipbook { frames = FrameNames.Of(Tex.Climber, Tex.ClimberFrames), framesPerSecond = 8 });
        o.AddComponent(new ClimbingEnemy { Shuriken = ShurikenTemplate });
        return o;
    }

    public static SceneObject Coin(float x, float y, int phase = 0)
    {
        var o = new SceneObject("coin", "coin").At(x, y, 0);
        Sprite(o, CoinSize, CoinSize, Tex.Coin(0), 15);
        o.AddComponent(new CircleCollider { Radius = CoinRadius });
        o.AddComponent(new FrameFlipbook { frames = FrameNames.Of(Tex.Coin, Tex.CoinFrames), framesPerSecond = 10, startFrame = phase });
        o.AddComponent(new hazards.Coin());
        return o;
    }

    private static SceneObject Pulsing(SceneObject o, float w, float h, string texture)
    {
        o.Transform.LocalScale = new Vector3(PickupPulseBase);
        Sprite(o, w / PickupPulseBase, h / PickupPulseBase, texture, 24);
        o.AddComponent(new CircleCollider { Radius = RunContent.PickupRadius / PickupPulseBase });
        o.AddComponent(new LoopScale { speed = 5f, scale = new Vector3(PickupPulseBase) });
        return o;
    }

    public static SceneObject Magnet(float x, float y)
    {
        var o = Pulsing(new SceneObject("magnet", "magnet").At(x, y, 0), RunContent.PickupSize, RunContent.PickupSize, Tex.MagnetPickup);
        o.AddComponent(new MagnetControl());
        return o;
    }

    /// <summary>The shield pick-up: recognised by its name; it only rides its carrier.</summary>
    public static SceneObject ShieldPickup(float x, float y)
        => Pulsing(new SceneObject("shieldPickup").At(x, y, 0), RunContent.PickupSize, 20 / Ppu, Tex.ShieldPickup);
}
