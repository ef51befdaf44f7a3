/*
 * Drives the hero through taps and ticks and checks leaping, refused taps, the choice of texture
 * frames, heart pick-ups and the state at the start of a run. Tap sends the input and runs the
 * tick that handles it, and Land carries on until the hero reaches the other wall. Several tests
 * write the hero's fields directly to reach a state, then run a tick so that the hero's own update
 * acts on it.
 */
using Vantoro.Game;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.run;
using Vantoro.Game.sound;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Run;

public class HeroMovementTests
{
    [Fact]
    public void Taps_leap_from_wall_to_wall_mirroring_the_hero_and_the_leap_starts_in_the_tick_of_the_tap()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        Assert.True(hero.isLeft);
        var x0 = hero.Transform.Position.X;
        f.Tap();
        Assert.True(hero.myAnimation!.IsPlayingClip(Player.LeftToRightJump));
        Assert.True(hero.Transform.Position.X > x0, "the hero moved in the tick of the tap");
        // The side flips when the leap starts and not on landing. The sign of the X scale flips
        // with it: 7 on the way to the right wall, -7 on the way back.
        Assert.False(hero.isLeft);
        Assert.Equal(new Vector3(7, -10, 0.3f), hero.Transform.LocalScale);
        Assert.Equal(1, f.Played(Snd.Jump));
        f.Land();
        // The square root of 90 is about 9.487, so this is nearly the same distance from the
        // middle as the -9.49 asked of the left wall below.
        Assert.True(hero.Transform.Position.X * hero.Transform.Position.X >= 90, "landed on the right wall");
        f.Tap();
        Assert.True(hero.myAnimation.IsPlayingClip(Player.RightToLeftJump));
        Assert.Equal(new Vector3(-7, -10, 0.3f), hero.Transform.LocalScale);
        Assert.True(hero.isLeft);
        f.Land();
        Assert.True(hero.Transform.Position.X < -9.49f);
    }

    /// <summary>
    /// These names are the cases of the switch in the test. A name without a case would leave the
    /// hero free to leap, and the test would fail.
    /// </summary>
    public static TheoryData<string> RefusedStates => new() { "mid-leap", "power move", "dead" };

    [Theory]
    [MemberData(nameof(RefusedStates))]
    public void A_refused_tap_leaves_no_trace(string state)
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        switch (state)
        {
            case "mid-leap": f.Tap(); f.Ticks(3); break;
            case "power move": hero.powerCount = 2; hero.isBird = true; hero.playerAnimations!.Play(Player.PowerAnimation1); f.W.Tick(); break;
            case "dead": f.W.Run.health = 0; break;
        }
        // The snapshot is taken after the setup, because the mid-leap case has already played a
        // jump sound and changed side and scale.
        var jumps = f.Played(Snd.Jump);
        var side = hero.isLeft;
        var scale = hero.Transform.LocalScale;
        var clip = hero.myAnimation!.CurrentClip;
        // Called directly and not through Tap, so no tick runs between the snapshot and the checks
        // and a difference can only come from this call.
        hero.JumpCharacter();
        Assert.Equal(jumps, f.Played(Snd.Jump));
        Assert.Equal(side, hero.isLeft);
        Assert.Equal(scale, hero.Transform.LocalScale);
        Assert.Equal(clip, hero.myAnimation.CurrentClip);
    }

    [Fact]
    public void No_tap_reaches_the_hero_while_the_game_is_paused()
    {
        using var f = new RunFixture();
        f.W.Time.TimeScale = 0;
        f.Tap();
        Assert.False(f.Hero.myAnimation!.IsPlaying);
        Assert.True(f.Hero.isLeft);
    }

    /// <summary>
    /// The counter is rounded to pick the frame, and it restarts only when it is above 3: 3.0 still
    /// shows frame 3, while 3.01 goes back to 0. Halves go to the even number, so 2.5 and 1.5 both
    /// give frame 2.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 3)]
    [InlineData(3.01f, 0)]
    [InlineData(2.5f, 2)]
    [InlineData(1.5f, 2)]
    public void The_frame_counter_restarts_only_past_the_last_frame_and_rounds_halves_to_even(float counter, int frame)
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // With no speed the tick does not advance the counter, so the frame follows from the given
        // value alone.
        hero.runAnimationTextureSpeed = 0;
        hero.runAnimationTextureCount = counter;
        f.W.Tick();
        Assert.Equal(hero.runTextures[frame], hero.playerMaterial!.MainTexture);
    }

    [Fact]
    public void Mid_leap_frames_come_from_the_jump_frames_and_on_a_wall_from_the_run_frames()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        f.W.Tick();
        Assert.Contains(hero.playerMaterial!.MainTexture, hero.runTextures);
        f.Tap();
        f.Ticks(5);
        Assert.Contains(hero.playerMaterial.MainTexture, hero.jumpTextures);
        f.Land();
        f.W.Tick();
        Assert.Contains(hero.playerMaterial.MainTexture, hero.runTextures);
    }

    [Fact]
    public void The_coin_counter_starts_at_colon_zero()
    {
        using var f = new RunFixture();
        Assert.Equal(": 0", f.Hero.myText!.Text);
    }

    /// <summary>
    /// Zero is a multiple of every number, so a test for multiples of scoreHeart alone would spawn
    /// a heart at the very start. The 1.4 case rounds to 1 and is still refused.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(1.4f)]
    public void Rounded_scores_below_two_never_spawn_a_heart(float score)
    {
        using var f = new RunFixture();
        f.SetScore(score);
        f.Ticks(3);
        Assert.False(f.Hero._showHeartPrefab);
        Assert.DoesNotContain("Show Heart pick up", f.Lines);
    }

    [Fact]
    public void One_heart_at_a_time_far_outside_the_shaft_and_the_next_one_at_the_next_multiple()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // Replaces the value picked at the start, so the multiples are known: 150 and 300. Scores
        // are rounded first, so 149.4 counts as 149 and is too early.
        hero.scoreHeart = 150;
        f.SetScore(149.4f);
        f.W.Tick();
        Assert.False(hero._showHeartPrefab);
        f.SetScore(150.5f); // rounds to 150
        f.W.Tick();
        Assert.True(hero._showHeartPrefab);
        Assert.Single(f.Lines, l => l == "Show Heart pick up");
        var heart = f.W.Objects.Single(o => o.Name == hero.Heart_Prefab!.Name + "(Clone)");
        Assert.Equal(new Vector3(-100, 30, 0), heart.Transform.Position);

        f.Ticks(5);
        hero._showHeartPrefab = false; // say it left the view...
        // The score leaves 150 before the next tick. Otherwise the cleared flag would let a second
        // heart appear at the same multiple.
        f.SetScore(151);
        f.Ticks(3);
        f.SetScore(299.4f);
        f.Ticks(3);
        Assert.Single(f.Lines, l => l == "Show Heart pick up");
        f.SetScore(300);
        f.W.Tick();
        Assert.Equal(2, f.Lines.Count(l => l == "Show Heart pick up"));
    }

    [Fact]
    public void The_hero_starts_with_a_fresh_state_and_hides_the_tutorial_only_after_a_finished_run()
    {
        using (var f = new RunFixture())
        {
            Assert.Equal(1, f.W.Run.health);
            Assert.False(f.W.Run.isStopGame);
            Assert.Equal(-1, f.Hero.powerCount);
            // The value may differ from run to run, so only its range is checked, both ends
            // included.
            Assert.InRange(f.Hero.scoreHeart, 129, 200);
            Assert.True(f.Hero.Tutorial!.ActiveSelf);
            Assert.All(f.Hero.powerRenderers, r => Assert.False(r!.Enabled));
        }
        // A second fixture is needed because the saved flag has to be there before the scene
        // loads.
        using (var f = new RunFixture(beforeLoad: w => w.Prefs.Set(SavedKeys.DemTutorial, 1)))
            Assert.False(f.Hero.Tutorial!.ActiveSelf);
    }
}
