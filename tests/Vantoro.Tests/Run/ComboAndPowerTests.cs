/*
 * Checks the chain of kills and the power move it leads to: icons, tint, clip, game speed, grey
 * screen, the grace second and the indicator's own components. A first kill starts a chain, a
 * second of the same kind starts the move, and ticking the world runs it to its end. Most tests
 * touch the hero with an enemy and tick once so that the contact is handled; TwoBees bundles this
 * for the phases of one move. Some effects follow a tick after the state that causes them, so the
 * order of ticks and assertions matters.
 */
using System.Numerics;
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.hazards;
using Vantoro.Game.run;
using Vantoro.Game.scenes;
using Vantoro.Game.core;

namespace Vantoro.Tests.Run;

public class ComboAndPowerTests
{
    /// <summary>
    /// Counts the enabled renderers, so it tells how many icons are lit but not which ones; the
    /// indicator test further down compares them one by one.
    /// </summary>
    private static int IconsShown(Player hero) => hero.powerRenderers.Count(r => r!.Enabled);

    /// <summary>A run with the grey-screen effect at hand, for the phases of one power move from two bees.</summary>
    private sealed class TwoBees : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world is already there when
        /// the constructor searches it.
        /// </summary>
        public readonly RunFixture F = new();
        public Player Hero => F.Hero;
        public GrayscaleEffect Gray { get; }
        public Camera Cam { get; }

        public TwoBees()
        {
            // The effect is off outside a power move, so the search takes in inactive ones too.
            Gray = F.W.FindComponent<GrayscaleEffect>(includeInactive: true)!;
            Cam = Gray.GetComponent<Camera>()!;
        }

        /// <summary>
        /// Touch only sets up the contact; the tick handles it. Two calls in a row are therefore
        /// two separate kills, which is what the chain counts.
        /// </summary>
        public void Bee() { F.Touch("bee(Clone)", "enemy"); F.W.Tick(); }

        /// <summary>Both bees, then ticks until the power clip is over; how long it lasted in game time.</summary>
        public double RunPowerMoveToItsEnd()
        {
            // The clock is read after both bees, when the second one's tick has already started
            // the move.
            Bee(); Bee();
            var started = F.W.Time.GameSeconds;
            while (Hero.PowerMoveRunning) F.W.Tick();
            return F.W.Time.GameSeconds - started;
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_first_bee_starts_a_chain_with_one_bee_icon()
    {
        using var t = new TwoBees();
        t.Bee();
        // powerCount is 0 after a first kill and also after a finished move, so it can't show a
        // chain by itself; the bee flag and the single icon do.
        Assert.Equal(0, t.Hero.powerCount);
        Assert.True(t.Hero.isBird);
        Assert.Equal(1, IconsShown(t.Hero));
        Assert.Equal(Game.art.Tex.PowerIconSheet(0), t.Hero.powerMat!.MainTexture);
        Assert.Equal(RunHud.PowerColors[0], t.Hero.powerUIbackGroundMaterial!.GetColor(Material.TintColor));
    }

    [Fact]
    public void A_second_bee_starts_the_power_move_grey_loud_and_at_double_speed()
    {
        using var t = new TwoBees();
        t.Bee(); t.Bee();
        // The count goes from 0 straight to 2, and 2 is the value that marks a running power move.
        // The icons likewise go from one to three.
        Assert.Equal(2, t.Hero.powerCount);
        Assert.Equal(3, IconsShown(t.Hero));
        Assert.Equal(2, t.F.W.Time.TimeScale);
        Assert.True(t.Hero.myAnimation!.IsPlayingClip(Player.PowerAnimation1));
        // The grey screen, the sound and the hero's picture are checked one tick after the move
        // starts, to give the components that follow powerCount their turn.
        t.F.W.Tick();
        Assert.True(t.Gray.Enabled);
        Assert.True(t.Cam.Grayscale);
        Assert.Equal(1, t.Hero.powerAudio!.Volume);
        // Which frame shows depends on the clip's time, so any picture of the set will do.
        Assert.Contains(t.Hero.playerMaterial!.MainTexture, t.Hero.powerAnimationTextures1);
    }

    [Fact]
    public void The_power_move_lasts_its_clip_then_clears_the_chain_and_turns_the_hero_back()
    {
        using var t = new TwoBees();
        // The power clip lasts its length ÷ 0.1 of game time.
        var lasted = t.RunPowerMoveToItsEnd();
        Assert.InRange(lasted, RunScene.PowerClipLength * 10 - 0.1, RunScene.PowerClipLength * 10 + 0.1);
        Assert.Equal(1, t.F.W.Time.TimeScale);
        Assert.Equal(0, t.Hero.powerCount);
        Assert.Equal(0, IconsShown(t.Hero));
        // The hero began on the left wall and never leapt, yet the move leaves it as a hero of the
        // right side, with the negative x scale that mirrors it.
        Assert.False(t.Hero.isLeft);
        Assert.Equal(new Vector3(-7, -10, 0.3f), t.Hero.Transform.LocalScale);
        Assert.False(t.Hero.isBird || t.Hero.isShuriken || t.Hero.isSquirrel);
        t.F.W.Tick();
        Assert.False(t.Gray.Enabled);
        Assert.False(t.Cam.Grayscale);
        Assert.Equal(0, t.Hero.powerAudio!.Volume);
    }

    [Fact]
    public void After_the_power_move_a_grace_second_keeps_the_hero_unharmed()
    {
        using var t = new TwoBees();
        t.RunPowerMoveToItsEnd();
        // Despite its name, isForeverDie is the grace flag: while it is true, enemy contacts do no
        // harm.
        Assert.True(t.Hero.isForeverDie);
        t.F.W.Tick();
        // A little over one second, so that the grace has run out on a whole tick.
        t.F.GameSeconds(1.05f);
        Assert.False(t.Hero.isForeverDie);
    }

    [Fact]
    public void A_dead_hero_still_kills_what_it_falls_through_but_starts_no_chain_and_no_power_move()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        f.Touch("bee(Clone)", "enemy"); f.W.Tick(); // chain at its first step
        Assert.True(hero.isBird);
        // With no hearts and no shield the tree is fatal, and the chain begun by the bee is still
        // open at that moment.
        hero.numberHeart = 0;
        f.Touch("tree", "enemy"); f.W.Tick();
        Assert.Equal(0, f.W.Run.health);
        // Counted after the death, so the one extra sound below can only belong to the second bee.
        var kills = f.Played(Game.sound.Snd.BeeKill);

        var bee = f.Touch("bee(Clone)", "enemy"); f.W.Tick();
        Assert.True(bee.IsDestroyed);
        Assert.Equal(kills + 1, f.Played(Game.sound.Snd.BeeKill));
        // For a living hero this second bee would complete the chain. Here the count, the icons,
        // the speed and the clip all stay at rest, although the bee died and was heard.
        Assert.Equal(0, hero.powerCount);
        Assert.Equal(0, IconsShown(hero));
        Assert.Equal(1, f.W.Time.TimeScale);
        Assert.False(hero.myAnimation!.IsPlayingClip(Player.PowerAnimation1));
    }

    [Fact]
    public void Bee_squirrel_bee_makes_no_power_move_and_each_kill_shows_one_icon()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        f.Tap(); // all three in one leap, so no hit gets in the way
        foreach (var name in new[] { "bee", "squaril", "bee" })
        {
            f.Touch(name, "enemy"); f.W.Tick();
            // A kill of another kind starts the chain afresh, so after each of the three the count
            // is 0 and one icon is lit. The last bee doesn't join up with the first.
            Assert.Equal(0, hero.powerCount);
            Assert.Equal(1, IconsShown(hero));
            Assert.Equal(1, f.W.Time.TimeScale);
        }
        Assert.True(hero.isBird);
        Assert.False(hero.isSquirrel);
        Assert.Equal(2, hero.numberHeart);
    }

    /// <summary>
    /// The columns are the enemy's name, its picture on the icon sheet, its index in PowerColors
    /// and its clip. The clip numbers don't follow the picture numbers: picture 1 goes with
    /// PowerAnimation3 and picture 2 with PowerAnimation2.
    /// </summary>
    [Theory]
    [InlineData("ninjaShuriken(Clone)", 1, 2, Player.PowerAnimation3)]
    [InlineData("squaril(Clone)", 2, 2, Player.PowerAnimation2)]
    [InlineData("bee(Clone)", 0, 0, Player.PowerAnimation1)]
    public void Each_kind_has_its_picture_tint_and_power_clip_ninja_and_squirrel_share_the_third_colour(string name, int kind, int colour, string clip)
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        f.Tap(); f.Ticks(2); // mid-leap: the kills cost nothing
        f.Touch(name, "enemy"); f.W.Tick();
        Assert.Equal(Game.art.Tex.PowerIconSheet(kind), hero.powerMat!.MainTexture);
        Assert.Equal(RunHud.PowerColors[colour], hero.powerUIbackGroundMaterial!.GetColor(Material.TintColor));
        f.Touch(name, "enemy"); f.W.Tick();
        Assert.True(hero.myAnimation!.IsPlayingClip(clip));
        Assert.Equal(2, hero.numberHeart);
    }

    [Fact]
    public void A_kill_during_the_power_move_repeats_its_start_without_lengthening_it_and_a_shield_swells_and_returns_to_one_at_the_end()
    {
        // ticks from the second bee to the end of the power move
        long PowerTicks(bool killsDuring)
        {
            // Each call has a fixture of its own, so the run with kills and the one without start
            // from the same state.
            using var f = new RunFixture();
            var hero = f.Hero;
            f.Touch("shield"); f.W.Tick();
            f.Tap();
            f.Touch("bee", "enemy"); f.W.Tick();
            f.Touch("bee", "enemy"); f.W.Tick();
            // 1 is a shield that is up and 2 the same shield swollen for the power move; it has to
            // be back at 1 when the move ends.
            Assert.Equal(2, f.W.Run.transitionState);
            var start = f.W.Time.FrameCount;
            if (killsDuring)
            {
                f.GameSeconds(3);
                // Kept to tell a clip that goes on from one that was restarted, whose time would
                // fall back toward zero.
                var t = hero.myAnimation!.CurrentTime;
                f.Touch("squaril", "enemy"); f.W.Tick();
                f.Touch("bee", "enemy"); f.W.Tick();
                Assert.True(hero.myAnimation.CurrentTime > t, "the clip goes on from where it was");
                Assert.Equal(Player.PowerTimeScale, f.W.Time.TimeScale);
                Assert.True(hero.isBird, "no combo step during the power move");
                Assert.True(hero.isShield, "nothing is lost during the power move");
            }
            // The cap of 3000 ticks keeps a move that doesn't end from hanging the test.
            for (var i = 0; i < 3000 && hero.powerCount == 2; i++) f.W.Tick();
            Assert.Equal(1, f.W.Run.transitionState);
            return f.W.Time.FrameCount - start;
        }
        var plain = PowerTicks(killsDuring: false);
        // The lengths are compared in ticks, and one tick either way is allowed for rounding.
        Assert.InRange(PowerTicks(killsDuring: true), plain - 1, plain + 1);
    }

    [Fact]
    public void The_hero_is_mirrored_every_two_seconds_of_game_time_during_the_power_move()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // Three seconds pass first so that the clock and the move are out of step. Mirroring tied
        // to even seconds of the world's clock would come about one second into the move and fail
        // the check at 1.9.
        f.GameSeconds(3);
        f.Touch("bee", "enemy"); f.W.Tick();
        f.Touch("bee", "enemy"); f.W.Tick();
        f.W.Tick();
        Assert.Equal(-7, hero.Transform.LocalScale.X);
        // The three waits add up to 1.9, 2.1 and 4.15 seconds of the move: just before the first
        // turn, just after it, and just after the second.
        f.GameSeconds(1.9f);
        Assert.Equal(-7, hero.Transform.LocalScale.X);
        f.GameSeconds(0.2f);
        Assert.Equal(7, hero.Transform.LocalScale.X);
        f.GameSeconds(2.05f);
        Assert.Equal(-7, hero.Transform.LocalScale.X);
    }

    /// <summary>
    /// Ids 0 to 2 light one icon more than their number, counted from the first, and 3 puts them
    /// all out.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(1, new[] { true, true, false })]
    [InlineData(2, new[] { true, true, true })]
    [InlineData(3, new[] { false, false, false })]
    public void The_indicator_shows_one_two_three_or_no_icons_and_ignores_other_ids(int id, bool[] shown)
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        hero.showPowerRenders(id);
        Assert.Equal(shown, hero.powerRenderers.Select(r => r!.Enabled).ToArray());
        // 7 and -1 are ids without a meaning: they must leave the icons as the id before them set
        // them, neither lit nor cleared. The same goes for picture 5 below.
        hero.showPowerRenders(7);
        hero.showPowerRenders(-1);
        Assert.Equal(shown, hero.powerRenderers.Select(r => r!.Enabled).ToArray());
        var pic = hero.powerMat!.MainTexture;
        hero.setTextureBasedOnID(5);
        Assert.Equal(pic, hero.powerMat.MainTexture);
    }

    [Fact]
    public void A_scene_starting_in_a_power_move_keeps_its_icons()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        hero.showPowerRenders(2);
        hero.powerCount = 2;
        // While powerCount is 2 this call changes nothing, since the icons belong to a running
        // move. At any other count, as with 0 below, it hides them and sets the count to -1.
        hero.switchOffPowerRenderes();
        Assert.Equal(2, hero.powerCount);
        Assert.All(hero.powerRenderers, r => Assert.True(r!.Enabled));
        hero.powerCount = 0;
        hero.switchOffPowerRenderes();
        Assert.Equal(-1, hero.powerCount);
        Assert.All(hero.powerRenderers, r => Assert.False(r!.Enabled));
    }

    [Fact]
    public void Indicator_items_step_through_the_top_row_of_the_sheet_and_pulse_only_while_shown()
    {
        // A bare world without the run scene is enough, since the item works on the material,
        // renderer and transform handed to it here.
        var w = new World();
        var mat = new Material("sheet");
        var icon = new SceneObject("icon");
        var r = icon.AddComponent(new SpriteRenderer { Material = mat });
        var back = new SceneObject("back");
        var backR = back.AddComponent(new SpriteRenderer());
        var item = icon.AddComponent(new PowerIndicatorItem { mat = mat, backGround = back.Transform, backGroundRender = backR, target = new Vector3(2, 2, 2), speed = 1 });
        w.Spawn(back);
        w.Spawn(icon);
        while (w.Time.GameSeconds < 5.7) w.Tick();
        // A scale of 0.25 by 0.5 cuts the sheet into four columns and two rows. The offset 0.25 is
        // the second column, and 0.5 the upper row, because texture offsets count from the bottom.
        Assert.Equal(new Vector2(0.25f, 0.5f), mat.GetTextureOffset(Material.MainTex));
        Assert.Equal(new Vector2(0.25f, 0.5f), mat.GetTextureScale(Material.MainTex));
        Assert.True(backR.Enabled);
        Assert.NotEqual(Vector3.One, back.Transform.LocalScale);

        // The item gets one tick to notice that its icon is off. Only then are the count and the
        // scale taken, and two further ticks must leave both unchanged.
        r.Enabled = false;
        w.Tick();
        var count = item.count;
        var scale = back.Transform.LocalScale;
        w.Tick(); w.Tick();
        Assert.False(backR.Enabled);
        Assert.Equal(count, item.count);
        Assert.Equal(scale, back.Transform.LocalScale);

        // without a sheet material the background still pulses
        item.mat = null;
        r.Enabled = true;
        w.Tick(); w.Tick();
        Assert.NotEqual(scale, back.Transform.LocalScale);
        w.Dispose();
    }

    [Fact]
    public void The_pulse_moves_toward_its_goal_by_at_most_ten_per_second()
    {
        // The goal is 5 away (a 3-4-5 triangle), so a step of 1 goes a fifth of the way: 3/5 and
        // 4/5.
        var step = MathUtil.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 1f);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), step);
        // Only 0.1 is left here, less than the step, so the result is the goal itself and not a
        // point beyond it.
        Assert.Equal(new Vector3(3, 4, 0), MathUtil.MoveTowards(new Vector3(2.9f, 4, 0), new Vector3(3, 4, 0), 1f));
    }

    /// <summary>
    /// Ids 0 to 2 choose a picture; 3 matches none, so the material keeps the one it started with.
    /// </summary>
    [Theory]
    [InlineData(0, "b")]
    [InlineData(1, "s")]
    [InlineData(2, "q")]
    [InlineData(3, "start")]
    public void The_displayer_puts_the_kind_picture_on_its_material(int id, string expected)
    {
        var d = new PowerDisplayer { bird = "b", shuriken = "s", squirrel = "q", thisMat = new Material("start") };
        d.setTextureBasedOnID(id);
        Assert.Equal(expected, d.thisMat.MainTexture);
    }
}
