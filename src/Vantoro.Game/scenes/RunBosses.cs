using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.content;
using Vantoro.Game.hazards;

namespace Vantoro.Game.scenes;

/// <summary>
/// The bosses of a run, one per row of <see cref="Kinds"/> that appears in the run's theme. Each hovers at the top of the shaft, turns toward the hero's wall, fires
/// its own kind of shot at a fixed cadence and shows a draining hit-point bar at the top of the screen.
/// </summary>
public static class RunBosses
{
    public const float Ppu = RunContent.Ppu;
    /// <summary>Above the middle of the shaft, below the score and the power indicator.</summary>
    public static readonly Vector3 BossPosition = new(0, 8, 0);
    public const float BossSize = 64 / Ppu;

    /// <summary>The game's boss rows (see <see cref="Bosses"/>).</summary>
    public static IReadOnlyList<BossKind> Kinds => Bosses.All;

    /// <summary>The boss objects of a run in this theme, inactive and detached, in the order of the rows.</summary>
    public static SceneObject[] Build(int theme) => Build(theme, Bosses.All);

    public static SceneObject[] Build(int theme, IReadOnlyList<BossKind> kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var twice = kinds.GroupBy(k => k.IndexBoss).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new ArgumentException($"two bosses have the index {twice.Key}", nameof(kinds));
        return kinds.Where(k => k.AppearsIn(theme)).Select(Boss).ToArray();
    }

    public static Template ShotTemplate(BossKind k) => new("bossShot" + k.IndexBoss, () =>
    {
        var o = new SceneObject("bossShot" + k.IndexBoss);
        HazardOutline.Mark(o.AddComponent(new SpriteRenderer { Size = new Vector2(k.ShotSize / Ppu, k.ShotSize / Ppu), Texture = Tex.BossProjectile(k.Art, 0), SortOrder = 26 }));
        o.AddComponent(new CircleCollider { Radius = k.ShotRadius });
        o.AddComponent(new FrameFlipbook
        {
            frames = FrameNames.Of(static (a, f) => Tex.BossProjectile(a, f), k.Art, Tex.BossProjectileFrames),
            framesPerSecond = 8,
        });
        if (k.ShotSpin != 0) o.AddComponent(new SimpleRotate { speedDir = new Vector3(0, 0, k.ShotSpin) });
        o.AddComponent(new Projectile { speed = k.ShotSpeed, indexBoss = k.IndexBoss, facing = k.Facing });
        return o;
    });

    private static SceneObject Boss(BossKind k)
    {
        var o = new SceneObject("Boss" + k.IndexBoss).At(BossPosition).Inactive();
        var r = HazardOutline.Mark(o.AddComponent(new SpriteRenderer { Size = new Vector2(BossSize, BossSize), Texture = Tex.Boss(k.Art, 0), SortOrder = 5, FlipX = k.Facing == BossFacing.Mirrored }));
        r.Color = new Color(1, 1, 1, 0);
        o.AddComponent(new FrameFlipbook { frames = Enumerable.Range(0, Tex.BossFrames).Select(f => Tex.Boss(k.Art, f)).ToArray(), framesPerSecond = 6 });
        // Fades in as it appears.
        o.AddComponent(new DecreaseAlpha());

        var hud = Hud(k, out var bar, out var fill);
        o.Child(hud);
        o.AddComponent(new BossController
        {
            indexBoss = k.IndexBoss,
            facing = k.Facing,
            startTimeShoot = k.StartTimeShoot,
            projectile = ShotTemplate(k),
            hpBar = fill,
            hpUI = bar.Transform,
        });
        return o;
    }

    /// <summary>Below the score digits and above the power indicator.</summary>
    public const float BarTopPixels = 142f;
    public const float BarWidth = 294f, BarHeight = 10f;

    /// <summary>The hit-point display: the boss's portrait beside a framed bar, under the score.</summary>
    private static SceneObject Hud(BossKind k, out SceneObject bar, out UiImage fill)
    {
        var canvasObject = new SceneObject("BossHud");
        canvasObject.AddComponent(new Engine.Canvas { SortOrder = 3 });

        var group = new SceneObject("BossHpBar").At(0, BarTopPixels, 0);
        bar = group;
        group.AddComponent(new UiImage { Size = new Vector2(360, 56), Anchor = new Vector2(0.5f, 0), Color = Color.Clear, BlocksPointer = false });
        canvasObject.Child(group);

        UiImage Panel(string name, float x, float w, float h, Color c, string? texture = null)
        {
            var p = new SceneObject(name).At(x, 0, 0);
            var img = p.AddComponent(new UiImage { Size = new Vector2(w, h), Color = c, Texture = texture, BlocksPointer = false });
            group.Child(p);
            return img;
        }

        const float barX = 24f;
        Panel("frameOuter", barX, BarWidth + 12, BarHeight + 12, Color.FromHex("1a1424"));
        Panel("frameInner", barX, BarWidth + 6, BarHeight + 6, Color.FromHex("b8c0cc"));
        Panel("track", barX, BarWidth, BarHeight, Color.FromHex("2a2238"));
        fill = Panel("fill", barX, BarWidth, BarHeight, k.BarColor, Tex.BossHpFill);
        fill.FillMethod = FillMethod.Horizontal;
        Panel("portrait", -156, 48, 48, Color.White, Tex.Boss(k.Art, 0));

        var title = new SceneObject("title").At(barX, -19, 0);
        title.AddComponent(new UiText { Text = k.Title, FontSize = 16, Size = new Vector2(BarWidth, 20), Color = Color.White, BlocksPointer = false });
        group.Child(title);
        return canvasObject;
    }
}
