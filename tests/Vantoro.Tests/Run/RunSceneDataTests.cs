/*
 * Checks the built run scene and its end-of-run menu against the data they rest on: picture and
 * sound names, hero clips, cameras, button positions and text widths. The tests load the scene
 * through RunFixture, which has ticked once and stopped spawning and scoring, except the last,
 * which calls RunScene.Build itself to choose theme and character. Tests that look at the menu
 * build or instantiate RunEndMenu.Template themselves. Textures and Flatten turn object trees into
 * lists of picture names, and DrawnCentreX measures where the hero appears.
 */
using Vantoro.Game;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.progress;
using Vantoro.Game.run;
using Vantoro.Game.scenes;
using Vantoro.Game.shell;
using Vantoro.Game.sound;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Run;

public class RunSceneDataTests
{
    /// <summary>
    /// Picks texture names by component type; other components add nothing. A renderer without a
    /// texture yields null, which the caller has to filter out.
    /// </summary>
    private static IEnumerable<string?> Textures(IEnumerable<SceneObject> objects) =>
        objects.SelectMany(o => o.Components).SelectMany(c => c switch
        {
            SpriteRenderer s => new[] { s.Texture },
            BoxRenderer b => new[] { b.FrontTexture },
            _ => Array.Empty<string?>(),
        });

    [Fact]
    public void Every_picture_and_sound_the_run_scene_names_exists()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // Covers pictures on objects already in the scene. Frames the hero swaps in later are not
        // on a renderer yet, so they are added from its arrays below.
        var names = Textures(f.W.Objects).ToList();
        names.AddRange(hero.runTextures.Concat(hero.jumpTextures).Concat(hero.fallTextures)
            .Concat(hero.powerAnimationTextures1).Concat(hero.powerAnimationTextures2).Concat(hero.powerAnimationTextures3));
        names.AddRange(new[] { hero.bird, hero.shuriken, hero.squirrel });
        // Built straight from the template, outside the world, so its tree must be flattened by
        // hand to reach the renderers of its children.
        var menu = RunEndMenu.Template.Build();
        names.AddRange(Textures(Flatten(menu)));
        var missing = names.Where(n => n != null && !ArtLibrary.Shared.Contains(n)).Distinct().ToList();
        Assert.Empty(missing);

        // Inactive sources are included, because a clip on an object that is switched on later
        // must exist too.
        var sounds = f.W.FindComponents<AudioSource>(includeInactive: true).Select(a => a.Clip).Where(c => c != null).Distinct().ToList();
        // Keeps the next check from passing on an empty list.
        Assert.Contains(Snd.MusicRun, sounds);
        Assert.DoesNotContain(sounds, s => !SoundLibrary.Shared.Names.Contains(s!));
    }

    /// <summary>
    /// Returns the object itself first, then its descendants depth first.
    /// </summary>
    private static IEnumerable<SceneObject> Flatten(SceneObject o) => new[] { o }.Concat(o.Transform.Children.SelectMany(c => Flatten(c.SceneObject)));

    [Fact]
    public void The_heros_clips_end_on_the_walls_it_clings_to_and_pass_through_the_middle()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // The hero's wall positions count as clinging; the leap's middle counts as mid-leap.
        Assert.True(RunScene.HeroWallX * RunScene.HeroWallX >= Player.AwayFromWallsSq);
        var leap = hero.playerAnimations![Player.LeftToRightJump]!;
        // Half the clip's length is the middle of the leap. Squaring x makes the wall test the
        // same on the left and on the right.
        var mid = leap.Position!.Sample(leap.Length / 2);
        Assert.True(mid.X * mid.X < Player.AwayFromWallsSq);
        // The comparison is exact: the last sample has to be the wall position itself, or the hero
        // would rest slightly off it.
        Assert.Equal(new Vector3(RunScene.HeroWallX, RunScene.HeroY, 0), leap.Position.Sample(leap.Length));
        foreach (var name in new[] { Player.PowerAnimation1, Player.PowerAnimation2, Player.PowerAnimation3 })
        {
            var clip = hero.playerAnimations[name]!;
            // ends on the right wall, where the power move leaves the hero
            Assert.Equal(new Vector3(RunScene.HeroWallX, RunScene.HeroY, 0), clip.Position!.Sample(clip.Length));
            Assert.Equal(RunScene.PowerClipLength, clip.Length);
        }
    }

    [Fact]
    public void The_run_camera_sees_the_shaft_and_the_interface_camera_draws_the_hud_over_it()
    {
        using var f = new RunFixture();
        var main = Camera.Main(f.W)!;
        Assert.True(main.Orthographic);
        Assert.Equal(20, main.OrthographicSize);
        Assert.Equal(CameraClear.Background, main.Clear);
        var ui = f.Spawner!.UiCam!;
        // The camera with the greater depth draws later, and clearing only depth leaves the
        // shaft's picture under the HUD.
        Assert.True(ui.Depth > main.Depth);
        Assert.Equal(CameraClear.DepthOnly, ui.Clear);
        // Only one of the two cameras may see the HUD layer, otherwise the HUD would be drawn
        // twice.
        Assert.False(main.Sees(RunScene.HudLayer));
        Assert.True(ui.Sees(RunScene.HudLayer));
    }

    [Fact]
    public void The_hero_is_drawn_upright_tagged_as_the_player_beside_the_runs_music()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // The hero is drawn upright although its y scale is -10.
        var sprite = hero.GetComponent<SpriteRenderer>()!;
        // The flip and the negative y scale cancel each other, so changing one without the other
        // turns the hero upside down.
        Assert.True(sprite.FlipY);
        Assert.Equal(-10, hero.Transform.LocalScale.Y);
        Assert.NotNull(f.W.Find("BackgroundMusic")!.GetComponent<AudioSource>());
        Assert.Equal("Player", hero.Tag);
    }

    /// <summary>
    /// Uses the renderer's bounds rather than the transform's position, since mirroring the sprite
    /// can shift the picture while the position stays put.
    /// </summary>
    private static float DrawnCentreX(Player hero)
    {
        hero.GetComponent<SpriteRenderer>()!.GetBounds(out var min, out var max);
        return (min.X + max.X) / 2;
    }

    [Fact]
    public void The_hero_turns_toward_the_other_wall_without_twitching_into_its_own()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // Two leaps test both directions: the second starts from the wall where the first one
        // landed.
        for (var leap = 0; leap < 2; leap++)
        {
            var onWall = DrawnCentreX(hero);
            f.Tap();
            // Tap has run exactly one tick. Multiplying the shift by the sign of -onWall makes
            // movement toward the other wall positive: from 5 to 4.8 gives -0.2 * -1 = 0.2, which
            // is allowed, while 5 to 5.2 gives -0.2 and fails.
            var firstTick = DrawnCentreX(hero);
            // turned (the x scale changed sign), yet drawn where it was, a step toward the other wall at most
            Assert.InRange((firstTick - onWall) * MathF.Sign(-onWall), -0.05f, 0.5f);
            // Without landing first, the next pass would measure a hero in mid-air instead of one
            // on a wall.
            f.Land();
        }
    }

    [Fact]
    public void The_end_of_run_buttons_are_found_by_a_ray_from_the_run_camera()
    {
        using var f = new RunFixture(beforeLoad: w => w.Prefs.Set(SavedKeys.CoinEnd, 3));
        var menu = f.W.Instantiate(RunEndMenu.Template);
        f.W.Tick();
        var cam = Camera.Main(f.W)!;
        foreach (var name in new[] { "play", "Menu", "leader", "x2CoinBtn" })
        {
            var button = menu.Transform.Find(name)!.SceneObject;
            // Projects the button to the screen and casts a ray back through that point, as a tap
            // would. The hit must carry the button's own name, so a collider lying in front of it
            // fails the test.
            var p = cam.WorldToScreen(button.Transform.Position);
            Assert.True(f.W.Physics.Raycast(cam.ScreenPointToRay(new Vector2(p.X, p.Y)), GameEndMenu.RayDistance, out var hit), name + " at " + p);
            Assert.Equal(name, hit.SceneObject.Name);
        }
    }

    /// <summary>
    /// The last row forces shrinking. As a float, 99999999 is stored as 100000000, so the expected
    /// text is built from the converted value and not from the literal.
    /// </summary>
    [Theory]
    [InlineData(271f, 10, 5, false)]
    [InlineData(123456f, 9999, 1234567, false)]
    [InlineData(99999999f, 99999, int.MaxValue, true)]
    public void The_end_of_run_lines_stay_inside_their_panel_however_long_the_numbers(float best, int runCoins, int wallet, bool shrinks)
    {
        using var f = new RunFixture(beforeLoad: w =>
        {
            w.Prefs.Set(SavedKeys.CoinEnd, runCoins);
            w.Prefs.Set(SavedKeys.TotalCoins, wallet);
            w.Prefs.SetFloat("gameplaybestScore", best);
        });
        var menu = f.W.Instantiate(RunEndMenu.Template);
        f.W.Tick();
        var cam = Camera.Main(f.W)!;
        // Half the width less the border gives the inner right edge, measured from the panel's
        // centre in the same local space as the lines.
        var panelRight = RunEndMenu.PanelSize.X / 2 - RunEndMenu.PanelBorder;
        var sizes = new List<float>();
        foreach (var name in new[] { "currentScore", "bestScore", "coins", "totalCoins" })
        {
            var line = menu.Transform.Find(name)!;
            var text = line.SceneObject.GetComponent<TextMesh>()!;
            // Text width depends on the pixels per unit at the line's own distance from the
            // camera, hence the projected Z.
            var ppu = cam.PixelsPerUnit(cam.WorldToScreen(line.Position).Z);
            // The line's local x is taken as the left edge of the text, so adding the width gives
            // the right end.
            var right = line.LocalPosition.X + FitTextWidth.Width(text.Text, text.CharacterSize, ppu);
            Assert.True(right <= panelRight, $"{name} \"{text.Text}\" ends at {right}, the panel's border at {panelRight}");
            sizes.Add(text.CharacterSize);
        }
        Assert.EndsWith(" " + (int)best, menu.Transform.Find("bestScore")!.SceneObject.GetComponent<TextMesh>()!.Text);
        Assert.EndsWith(" " + wallet, menu.Transform.Find("totalCoins")!.SceneObject.GetComponent<TextMesh>()!.Text);
        // numbers that fit keep the designed letters; long ones draw the column smaller
        Assert.Equal(shrinks, sizes.Any(s => s < RunEndMenu.LabelSize));
        Assert.Single(sizes.Distinct()); // one column, one letter size
        // Shrinking has a floor, so the letters never fall below the smallest allowed share of the
        // designed size.
        Assert.All(sizes, s => Assert.InRange(s, RunEndMenu.LabelSize * FitTextWidth.SmallestShare, RunEndMenu.LabelSize));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 5)]
    [InlineData(10, 10)]
    public void Every_theme_and_character_builds_a_run_scene_that_plays(int theme, int character)
    {
        using var w = Vantoro.Game.GameApp.CreateWorld(new WorldOptions { Seed = 2 });
        // Registers the scene under a name of its own, so that theme and character come from the
        // test's arguments.
        w.AddScene("run", b => RunScene.Build(b, theme, character));
        w.LoadSceneNow("run");
        // Ten seconds at 60 ticks a second, with spawning and scoring left running.
        for (var i = 0; i < 600; i++) w.Tick();
        Assert.Equal(0, w.ExceptionCount);
        // Shows that the two arguments reached the scene; a build that ignored them could still
        // run without exceptions.
        Assert.Equal(Tex.Wall(theme), w.Find("WallLeft")!.GetComponent<SpriteRenderer>()!.Texture);
        Assert.Contains(Tex.HeroRun(character, 0), w.Slots.Hero!.runTextures);
    }
}
