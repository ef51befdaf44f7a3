using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.hazards;
using Vantoro.Game.run;
using Vantoro.Game.scenes;

namespace Vantoro.Tests.Run;

public class ComboAndPowerTests
{
    private static int IconsShown(player hero) => hero.powerRenderers.Count(r => r!.Enabled);

    [Fact]
    public void Two_bees_in_a_row_start_the_power_move_grey_and_at_double_speed_and_it_ends_with_a_grace_second()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        var gray = f.W.FindComponent<GrayscaleEffect>(includeInactive: true)!;
        var cam = gray.GetComponent<Camera>()!;

        f.Touch("bee(Clone)", "enemy"); f.W.Tick();
        Assert.Equal(0, hero.powerCount);
        Assert.True(hero.isBird);
        Assert.Equal(1, IconsShown(hero));
        Assert.Equal(Game.art.Tex.PowerIconSheet(0), hero.powerMat!.MainTexture);
        Assert.Equal(RunHud.PowerColors[0], hero.powerUIbackGroundMaterial!.GetColor(Material.TintColor));

        f.Touch("bee(Clone)", "enemy"); f.W.Tick();
        Assert.Equal(2, hero.powerCount);
        Assert.Equal(3, IconsShown(hero));
        Assert.Equal(2, f.W.Time.TimeScale);
        Assert.True(hero.myAnimation!.IsPlayingClip(player.PowerAnimation1));
        f.W.Tick();
        Assert.True(gray.Enabled);
        Assert.True(cam.Grayscale);
        Assert.Equal(1, hero.powerAudio!.Volume);
        Assert.Contains(hero.playerMaterial!.MainTexture, hero.powerAnimationTextures1);

        // The power clip lasts its length ÷ 0.1 of game time.
        var started = f.W.Time.GameSeconds;
        while (hero.powerCount == 2) f.W.Tick();
        var lasted = f.W.Time.GameSeconds - started;
        Assert.InRange(lasted, RunScene.PowerClipLength * 10 - 0.1, RunScene.PowerClipLength * 10 + 0.1);
        Assert.Equal(1, f.W.Time.TimeScale);
        Assert.True(hero.isForeverDie);
        Assert.Equal(0, hero.powerCount);
        Assert.Equal(0, IconsShown(hero));
        Assert.False(hero.isLeft);
        Assert.Equal(new Vector3(-7, -10, 0.3f), hero.Transform.LocalScale);
        Assert.False(hero.isBird || hero.isShuriken || hero.isSquirrel);
        f.W.Tick();
        Assert.False(gray.Enabled);
        Assert.False(cam.Grayscale);
        Assert.Equal(0, hero.powerAudio.Volume);
        f.GameSeconds(1.05f);
        Assert.False(hero.isForeverDie);
    }

    [Fact]
    public void A_dead_hero_still_kills_what_it_falls_through_but_starts_no_chain_and_no_power_move()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        f.Touch("bee(Clone)", "enemy"); f.W.Tick(); // chain at its first step
        Assert.True(hero.isBird);
        hero.numberHeart = 0;
        f.Touch("tree", "enemy"); f.W.Tick();
        Assert.Equal(0, player.health);
        var kills = f.Played(Game.sound.Snd.BeeKill);

        var bee = f.Touch("bee(Clone)", "enemy"); f.W.Tick();
        Assert.True(bee.IsDestroyed);
        Assert.Equal(kills + 1, f.Played(Game.sound.Snd.BeeKill));
        Assert.Equal(0, hero.powerCount);
        Assert.Equal(0, IconsShown(hero));
        Assert.Equal(1, f.W.Time.TimeScale);
        Assert.False(hero.myAnimation!.IsPlayingClip(player.PowerAnimation1));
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
            Assert.Equal(0, hero.powerCount);
            Assert.Equal(1, IconsShown(hero));
            Assert.Equal(1, f.W.Time.TimeScale);
        }
        Assert.True(hero.isBird);
        Assert.False(hero.isSquirrel);
        Assert.Equal(2, hero.numberHeart);
    }

    [Theory]
    [InlineData("ninjaShuriken(Clone)", 1, 2, player.PowerAnimation3)]
    [InlineData("squaril(Clone)", 2, 2, player.PowerAnimation2)]
    [InlineData("bee(Clone)", 0, 0, player.PowerAnimation1)]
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
            using var f = new RunFixture();
            var hero = f.Hero;
            f.Touch("shield"); f.W.Tick();
            f.Tap();
            f.Touch("bee", "enemy"); f.W.Tick();
            f.Touch("bee", "enemy"); f.W.Tick();
            Assert.Equal(2, shieldPosition.transisitionState);
            var start = f.W.Time.FrameCount;
            if (killsDuring)
            {
                f.GameSeconds(3);
                var t = hero.myAnimation!.CurrentTime;
                f.Touch("squaril", "enemy"); f.W.Tick();
                f.Touch("bee", "enemy"); f.W.Tick();
                Assert.True(hero.myAnimation.CurrentTime > t, "the clip goes on from where it was");
                Assert.Equal(player.PowerTimeScale, f.W.Time.TimeScale);
                Assert.True(hero.isBird, "no combo step during the power move");
                Assert.True(hero.isShield, "nothing is lost during the power move");
            }
            for (var i = 0; i < 3000 && hero.powerCount == 2; i++) f.W.Tick();
            Assert.Equal(1, shieldPosition.transisitionState);
            return f.W.Time.FrameCount - start;
        }
        var plain = PowerTicks(killsDuring: false);
        Assert.InRange(PowerTicks(killsDuring: true), plain - 1, plain + 1);
    }

    [Fact]
    public void The_hero_is_mirrored_every_two_seconds_of_game_time_during_the_power_move()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        f.GameSeconds(3);
        f.Touch("bee", "enemy"); f.W.Tick();
        f.Touch("bee", "enemy"); f.W.Tick();
        f.W.Tick();
        Assert.Equal(-7, hero.Transform.LocalScale.X);
        f.GameSeconds(1.9f);
        Assert.Equal(-7, hero.Transform.LocalScale.X);
        f.GameSeconds(0.2f);
        Assert.Equal(7, hero.Transform.LocalScale.X);
        f.GameSeconds(2.05f);
        Assert.Equal(-7, hero.Transform.LocalScale.X);
    }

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
        var w = new World();
        var mat = new Material("sheet");
        var icon = new SceneObject("icon");
        var r = icon.AddComponent(new SpriteRenderer { Material = mat });
        var back = new SceneObject("back");
        var backR = back.AddComponent(new SpriteRenderer());
        var item = icon.AddComponent(new powerIndicatorItem { mat = mat, backGround = back.Transform, backGroundRender = backR, target = new Vector3(2, 2, 2), speed = 1 });
        w.Spawn(back);
        w.Spawn(icon);
        while (w.Time.GameSeconds < 5.7) w.Tick();
        Assert.Equal(new Vector2(0.25f, 0.5f), mat.GetTextureOffset(Material.MainTex));
        Assert.Equal(new Vector2(0.25f, 0.5f), mat.GetTextureScale(Material.MainTex));
        Assert.True(backR.Enabled);
        Assert.NotEqual(Vector3.One, back.Transform.LocalScale);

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
        var step = powerIndicatorItem.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), 1f);
        Assert.Equal(new Vector3(0.6f, 0.8f, 0), step);
        Assert.Equal(new Vector3(3, 4, 0), powerIndicatorItem.MoveTowards(new Vector3(2.9f, 4, 0), new Vector3(3, 4, 0), 1f));
    }

    [Theory]
    [InlineData(0, "b")]
    [InlineData(1, "s")]
    [InlineData(2, "q")]
    [InlineData(3, "start")]
    public void The_displayer_puts_the_kind_picture_on_its_material(int id, string expected)
    {
        var d = new powerDisplayer { bird = "b", shuriken = "s", squirrel = "q", thisMat = new Material("start") };
        d.setTextureBasedOnID(id);
        Assert.Equal(expected, d.thisMat.MainTexture);
    }
}
