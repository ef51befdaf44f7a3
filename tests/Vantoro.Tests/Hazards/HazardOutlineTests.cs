/*
 * Guards the rule that a player can tell danger by its outline, from the material flag down to the
 * drawn quads. The first tests read Material.Outlined on built pieces and on the bosses and
 * enemies of a running scene. The next check that each theme's ring stands out from its background
 * and reaches the world as SpriteOutline. The last two follow the drawing: FrameBuilder puts
 * tinted silhouettes behind an outlined sprite, and ArtLibrary derives those silhouettes from the
 * sprite's own picture.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Content;
using Vantoro.Game.Hazards;
using Vantoro.Game.Scenes;

namespace Vantoro.Tests.Hazards;

public class HazardOutlineTests
{
    /// <summary>
    /// Taken from the build order by name prefix, so a new gameplay scene joins the ring test
    /// without a change here.
    /// </summary>
    private static readonly string[] RunScenes = SceneCatalog.BuildOrder.Where(s => s.StartsWith("gameplay", StringComparison.Ordinal)).ToArray();

    public static TheoryData<int> Themes => new(Enumerable.Range(0, ArtTables.Game.Themes.Count));

    [Fact]
    public void Every_thing_that_hurts_is_outlined_and_nothing_else_is()
    {
        var hurts = new List<SceneObject>
        {
            RunSegments.Bee(-5, 0), RunSegments.Squirrel(0, 3), RunSegments.NinjaRunner(0, 3), RunSegments.Tree(-1, 0, 0),
            RunSegments.Climber(-1, 0), RunSegments.ShurikenTemplate.Build(),
        };
        var harmless = new List<SceneObject> { RunSegments.Coin(0, 0), RunSegments.Magnet(0, 0), RunSegments.ShieldPickup(0, 0) };
        // Child renderers are included, so a piece made of several sprites must carry the flag on
        // each of them.
        foreach (var o in hurts)
            Assert.All(o.GetComponentsInChildren<SpriteRenderer>(), r => Assert.True(r.Material.Outlined, $"{o.Name} is not outlined"));
        foreach (var o in harmless)
            Assert.All(o.GetComponentsInChildren<SpriteRenderer>(), r => Assert.False(r.Material.Outlined, $"{o.Name} is outlined"));
    }

    [Fact]
    public void A_runs_bosses_and_their_shots_are_outlined_and_its_enemies_are_too()
    {
        using var h = new GameHarness(scene: "gameplay");
        h.Step(600);
        // The pattern is anchored at both ends, so only names made of "Boss" and a number count,
        // not objects whose names merely start that way.
        var bosses = h.World.Objects.ToArray().Where(o => System.Text.RegularExpressions.Regex.IsMatch(o.Name, "^Boss[0-9]+$")).ToList();
        // Assert.All passes on an empty list, so this check is what proves that bosses had
        // appeared by then.
        Assert.NotEmpty(bosses);
        Assert.All(bosses, b => Assert.True(b.GetComponent<SpriteRenderer>()!.Material.Outlined));
        // Shots are built from their templates, so the test does not depend on which boss has
        // fired during the run.
        foreach (var k in RunBosses.Kinds)
            Assert.True(RunBosses.ShotTemplate(k).Build().GetComponent<SpriteRenderer>()!.Material.Outlined);
        var enemies = h.World.FindAllWithTag("enemy");
        Assert.NotEmpty(enemies);
        Assert.All(enemies.SelectMany(e => e.GetComponentsInChildren<SpriteRenderer>()), r => Assert.True(r.Material.Outlined));
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_ring_contrasts_with_the_background_of_every_theme(int theme)
    {
        var ring = HazardOutline.StyleFor(theme);
        Assert.True(ring.IsVisible);
        var background = HazardOutline.Brightness(theme);
        var ringLight = Luma(ring.Color);
        // The gap may lie on either side: on a background of 0.2 the ring needs a brightness of at
        // least 0.55, on one of 0.8 at most 0.45.
        Assert.True(MathF.Abs(ringLight - background) >= 0.35f, $"theme {theme}: ring {ringLight:0.00} on background {background:0.00}");
    }

    [Fact]
    public void Each_run_scene_uses_its_themes_ring_and_the_strength_widens_it()
    {
        foreach (var scene in RunScenes)
        {
            // Each scene gets its own harness, disposed before the next begins, so the outline
            // read here was set by that scene.
            using var h = new GameHarness(scene: scene);
            Assert.Equal(HazardOutline.StyleFor(ShopCharacters.Table.ThemeOf(scene)), h.World.SpriteOutline);
        }
        Assert.Equal(2 * HazardOutline.BaseWidth, HazardOutline.StyleFor(0, strength: 2).Width);
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0, and the 0.35 threshold is a share of
    /// the full range.
    /// </summary>
    private static float Luma(Color c) => c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;

    [Fact]
    public void An_outlined_sprite_is_drawn_over_eight_tinted_copies_of_its_silhouette()
    {
        var ring = new OutlineStyle(Color.FromHex("#ff00ff"), 3);
        var w = Vantoro.Tests.Engine.Fixture.WithScene(b =>
        {
            b.Add(Vantoro.Tests.Engine.Fixture.OrthoCamera(20f));
            var o = new SceneObject("shuriken").At(0, 0, 0);
            var r = o.AddComponent(new SpriteRenderer { Size = new Vector2(2, 2), Texture = Tex.Shuriken, Color = Color.White.WithAlpha(0.5f) });
            r.Material.Outlined = true;
            b.Add(o);
        });
        w.SpriteOutline = ring;
        var list = new DrawList();
        FrameBuilder.Build(w, list);
        var quads = list.Items.ToArray().Where(i => i.Kind == DrawKind.Quad).ToArray();
        Assert.Equal(9, quads.Length);
        // Later quads cover earlier ones, so the sprite must come last; its centre is the midpoint
        // of two opposite corners.
        var main = quads[^1];
        Assert.Equal(Tex.Shuriken, main.Texture);
        var centre = (main.P0 + main.P2) / 2;
        var offsets = new HashSet<(int, int)>();
        foreach (var q in quads[..^1])
        {
            Assert.Equal(Tex.Shuriken + Material.SilhouetteSuffix, q.Texture);
            Assert.Equal(ring.Color.WithAlpha(0.5f), q.Color); // fades with the sprite
            var d = (q.P0 + q.P2) / 2 - centre;
            Assert.Equal(ring.Width, d.Length(), 0.01);
            // Rounding removes float noise so that the set counts distinct directions. Two copies
            // at the same offset would leave fewer than eight entries.
            offsets.Add(((int)MathF.Round(d.X), (int)MathF.Round(d.Y)));
        }
        Assert.Equal(8, offsets.Count);

        // no ring style in the world: the sprite alone
        w.SpriteOutline = OutlineStyle.None;
        // The list is used again, so it is emptied to count only the second build. The sprite's
        // flag is still set, which shows that the flag alone draws no ring.
        list.Clear();
        FrameBuilder.Build(w, list);
        Assert.Single(list.Items.ToArray(), i => i.Kind == DrawKind.Quad);
    }

    [Fact]
    public void A_silhouette_is_white_where_its_picture_is_not_clear_and_clear_elsewhere()
    {
        var art = ArtLibrary.Shared;
        var pic = art.Get(Tex.Shuriken)!;
        var sil = art.Get(Tex.Shuriken + Material.SilhouetteSuffix)!;
        Assert.Equal((pic.Width, pic.Height), (sil.Width, sil.Height));
        // Pixels take four bytes with alpha last. Alpha must match everywhere, so soft edges stay
        // soft, while colour is checked only where something is visible.
        for (var i = 0; i < pic.Rgba.Length; i += 4)
        {
            Assert.Equal(pic.Rgba[i + 3], sil.Rgba[i + 3]);
            if (pic.Rgba[i + 3] > 0) Assert.Equal(255, sil.Rgba[i]);
        }
        // A silhouette can be looked up only if its base picture exists, and it stays out of Names
        // even after being fetched above.
        Assert.True(art.Contains(Tex.Shuriken + Material.SilhouetteSuffix));
        Assert.False(art.Contains("no/such" + Material.SilhouetteSuffix));
        Assert.DoesNotContain(art.Names, n => n.EndsWith(Material.SilhouetteSuffix, StringComparison.Ordinal));
    }
}
