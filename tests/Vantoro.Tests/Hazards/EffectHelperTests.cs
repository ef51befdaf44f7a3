/*
 * Ticks a bare world and reads back the state of small visual helpers: the pulse rule, the shield
 * bubble, the alpha fade, looping scale, rotation, the flipbook and the release of segment pieces.
 * Bubble and Fade each build one effect beside a plain object that plays the hero.
 * W.Run.transitionState multiplies the bubble's size, while W.Time.TimeScale separates effects
 * that count frames from those that count seconds. Sixty ticks make a second, so the pulse limit
 * of 10 units a second is about 0.167 a tick. Tick counts in the tests follow from such rates and
 * must be recounted if a rate changes.
 */
using System.Numerics;
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.hazards;
using Vantoro.Game.core;

namespace Vantoro.Tests.Hazards;

public sealed class EffectHelperTests : HazardFixture
{
    // ---- the pulse rule ----

    [Fact]
    public void Pulse_desired_scale_is_base_plus_sine_times_multiplier()
    {
        // The multiplier scales base and sine together: at -π/2 with multiplier 2 the result is 2
        // × (7.1 - 1) = 12.2, and multiplier 0 gives zero at any phase. The last case adds one
        // shared sine value to three different axes.
        var b = new Vector3(7.1f);
        Assert.Equal(new Vector3(7.1f), Pulse.Desired(b, 0, 1));
        Assert.Equal(new Vector3(8.1f), Pulse.Desired(b, MathF.PI / 2, 1));
        Assert.Equal(new Vector3(2 * 6.1f), Pulse.Desired(b, -MathF.PI / 2, 2));
        Assert.Equal(Vector3.Zero, Pulse.Desired(b, 1.3f, 0));
        Assert.Equal(new Vector3(1 + MathF.Sin(2), 2 + MathF.Sin(2), 3 + MathF.Sin(2)), Pulse.Desired(new Vector3(1, 2, 3), 2, 1));
    }

    /// <summary>
    /// The limit holds for the length of the move, not for each axis. The first row has a gap of
    /// about 17.3 and moves 0.167 of it; the second has a gap of 0.1, less than one step, so it
    /// must arrive at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 10f, 10f)]
    [InlineData(5f, 5f, 5f, 5.1f, 5f, 5f)]
    [InlineData(3f, 3f, 3f, 0f, 0f, 0f)]
    public void Pulse_approach_moves_at_most_ten_times_frame_time_along_the_straight_line(float x, float y, float z, float tx, float ty, float tz)
    {
        var from = new Vector3(x, y, z);
        var to = new Vector3(tx, ty, tz);
        var next = Pulse.Approach(from, to, Frame);
        var limit = 10 * Frame;
        var gap = Vector3.Distance(from, to);
        Assert.Equal(Math.Min(gap, limit), Vector3.Distance(from, next), 5);
        // Arrival has to be exact, with no overshoot or remainder, because later tests compare
        // settled scales with their targets without a tolerance.
        if (gap <= limit) Assert.Equal(to, next);
        else Assert.True(Vector3.Distance(next, to) < gap);
    }

    // ---- shield bubble ----

    private (SceneObject bubble, ShieldPosition follow, SceneObject hero) Bubble(float heroX, float speed = 0)
    {
        // The bubble starts at scale zero, so a test must tick until it has opened. Its speed
        // stays 0 unless the caller passes one.
        var hero = Spawn(new SceneObject("hero").At(heroX, -9, 0));
        var o = new SceneObject("shieldBubble").Scaled(0, 0, 0);
        var f = o.AddComponent(new ShieldPosition { target = hero.Transform, speed = speed });
        Spawn(o);
        return (o, f, hero);
    }

    /// <summary>
    /// The bounds are the pulse rule's extremes, (7.1 - 1) and (7.1 + 1) times the state: 6.1 to
    /// 8.1 for state 1 and twice that for state 2.
    /// </summary>
    [Theory]
    [InlineData(1, 6.1f, 8.1f)]
    [InlineData(2, 12.2f, 16.2f)]
    public void Shield_bubble_opens_to_its_state_and_pulses_there(int state, float low, float high)
    {
        W.Run.transitionState = state;
        var (bubble, _, hero) = Bubble(-9.6f, speed: 3);
        var seen = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            W.Tick();
            // Opening frames are left out of the samples. Growing along the diagonal, each axis
            // gains at most 10/√3, about 5.8 units a second, so even 16.2 is reached in under 170
            // ticks.
            if (i > 240) seen.Add(bubble.Transform.LocalScale.X);
        }
        // The tolerance is wider towards the inside of the range, since the scale chases a moving
        // target and may turn back just short of the extreme.
        Assert.InRange(seen.Min(), low - 0.05f, low + 0.3f);
        Assert.InRange(seen.Max(), high - 0.3f, high + 0.05f);
        Assert.Equal(hero.Transform.Position, bubble.Transform.Position);
    }

    [Fact]
    public void Shield_bubble_follows_the_hero_and_closes_to_nothing_when_the_shield_is_lost()
    {
        W.Run.transitionState = 1;
        var (bubble, follow, hero) = Bubble(-9.6f);
        Ticks(120);
        hero.Transform.Position = new Vector3(9.6f, -8, 0);
        W.Tick();
        Assert.Equal(new Vector3(9.6f, -8, 0), bubble.Transform.Position);
        Assert.Equal(hero.Transform.Position, follow.targetPosition);

        // State 0 makes the target scale zero. From 7.1 on each axis the length to lose is about
        // 12.3, which takes some 74 ticks, so 120 leave room to finish.
        W.Run.transitionState = 0;
        var previous = bubble.Transform.LocalScale;
        for (var i = 0; i < 120; i++)
        {
            W.Tick();
            var s = bubble.Transform.LocalScale;
            // Checking each step shows that the bubble shrinks gradually; the end value alone
            // would also accept a jump to zero.
            Assert.True(Vector3.Distance(previous, s) <= 10 * Frame + 1e-4f);
            previous = s;
        }
        Assert.Equal(Vector3.Zero, bubble.Transform.LocalScale);
    }

    /// <summary>
    /// The rows pin the boundary: the hero must be beyond x = 5 for the positive turn, and exactly
    /// 5 still gives the negative one.
    /// </summary>
    [Theory]
    [InlineData(9.6f, 60f)]
    [InlineData(5.01f, 60f)]
    [InlineData(5f, -60f)]
    [InlineData(-9.6f, -60f)]
    public void Shield_bubble_spins_per_frame_while_open_by_the_heros_side(float heroX, float perFrame)
    {
        W.Run.transitionState = 1;
        var (bubble, _, _) = Bubble(heroX);
        Ticks(100); // open: scale x above 3
        var a0 = bubble.Transform.LocalEulerAngles.Z;
        W.Time.TimeScale = 2; // per frame, not per second
        W.Tick();
        // Wrapping the difference gives a signed turn even when the stored angle passes a full
        // circle, so 300 degrees forward reads as -60.
        var turned = MathUtil.WrapAngle(bubble.Transform.LocalEulerAngles.Z - a0);
        Assert.Equal(perFrame, turned, 3);
    }

    [Fact]
    public void Paused_game_holds_the_bubble_spin_and_the_fade_still()
    {
        W.Run.transitionState = 1;
        var (bubble, _, _) = Bubble(9.6f);
        var (fade, sprite, _) = Fade(0f);
        Ticks(100); // the bubble is open, the fade complete
        // A second fade is needed because the first is complete and would stay put even without a
        // pause. Ten ticks bring this one to 0.3, then raising its hero to y = 12 turns it
        // downwards, and one tick leaves 0.27.
        var (fadeOut, _, watched) = Fade(0f);
        Ticks(10);
        watched.Transform.Position = new Vector3(0, 12, 0);
        W.Tick();

        var angle = bubble.Transform.LocalEulerAngles.Z;
        var alpha = fadeOut.AlphaCount;
        W.Time.TimeScale = 0;
        Ticks(30);
        Assert.Equal(angle, bubble.Transform.LocalEulerAngles.Z);
        Assert.Equal(alpha, fadeOut.AlphaCount);
        Assert.InRange(fade.AlphaCount, 1f, 1.03f);
        Assert.Equal(fade.AlphaCount, sprite.Color.A);

        W.Time.TimeScale = 1;
        W.Tick();
        Assert.Equal(60f, MathUtil.WrapAngle(bubble.Transform.LocalEulerAngles.Z - angle), 3);
        // A single step after the pause, from 0.27 to 0.24, shows that the paused ticks were not
        // saved up and applied at once.
        Assert.Equal(alpha - 0.03f, fadeOut.AlphaCount, 5);
    }

    [Fact]
    public void Shield_bubble_stops_spinning_once_closed_to_3_or_less()
    {
        W.Run.transitionState = 0;
        var (bubble, _, _) = Bubble(9.6f);
        // The size test comes before the shrink within a tick. At 3.05 the bubble still turns 60
        // degrees, then loses about 0.096 on each axis and ends near 2.95, so the next tick finds
        // it closed.
        bubble.Transform.LocalScale = new Vector3(3.05f);
        W.Tick(); // still open at the test, then shrinks below 3
        var a = bubble.Transform.LocalEulerAngles.Z;
        Assert.Equal(60f, MathUtil.WrapAngle(a), 3);
        Ticks(5);
        Assert.Equal(a, bubble.Transform.LocalEulerAngles.Z);
    }

    // ---- DecreaseAlpha ----

    private (DecreaseAlpha fade, SpriteRenderer sprite, SceneObject watched) Fade(float watchedY)
    {
        var watched = Spawn(new SceneObject("hero").At(0, watchedY, 0));
        var o = Drawn("aura", 0, 0);
        var f = o.AddComponent(new DecreaseAlpha { PlayerTransform = watched.Transform });
        Spawn(o);
        return (f, o.GetComponent<SpriteRenderer>()!, watched);
    }

    /// <summary>
    /// Each tick adds 0.03 while the count is below 1: 33 ticks give 0.99 and the 34th gives 1.02.
    /// The count is not cut back to 1, and the sprite gets that same value. A height of exactly 9
    /// still counts as fading in.
    /// </summary>
    [Fact]
    public void Fade_reaches_full_opacity_in_34_frames_with_the_hero_at_9_and_stops_rising()
    {
        var (fade, sprite, _) = Fade(9f);
        Ticks(33);
        Assert.True(fade.AlphaCount < 1f);
        W.Tick();
        Assert.InRange(fade.AlphaCount, 1f, 1.03f);
        var top = fade.AlphaCount;
        Ticks(10);
        Assert.Equal(top, fade.AlphaCount);
        Assert.Equal(new Color(1, 1, 1, top), sprite.Color);
    }

    /// <summary>
    /// The sprite gets the count before the step is added, so its alpha trails AlphaCount by one
    /// tick while the fade is moving.
    /// </summary>
    [Fact]
    public void Fade_shows_the_opacity_from_before_each_frames_change()
    {
        var (fade, sprite, _) = Fade(0f);
        W.Tick();
        Assert.Equal(0f, sprite.Color.A);
        Assert.Equal(0.03f, fade.AlphaCount, 5);
        W.Tick();
        Assert.Equal(0.03f, sprite.Color.A, 5);
    }

    [Fact]
    public void Fade_above_9_goes_down_to_about_a_tenth_and_never_to_nothing()
    {
        var (fade, _, watched) = Fade(0f);
        Ticks(40);
        watched.Transform.Position = new Vector3(0, 9.01f, 0);
        W.Time.TimeScale = 2; // per frame, not per second
        W.Tick();
        // One unscaled step takes 1.02 to 0.99. A step doubled by the time scale would give 0.96
        // and fall outside the range.
        Assert.InRange(fade.AlphaCount, 0.97f, 1.0f);
        Ticks(100);
        // Steps of 0.03 go on while the count is above 0.1, so 0.12 drops once more to 0.09 and
        // stays there.
        Assert.InRange(fade.AlphaCount, 0.07f, 0.1f + 1e-4f);
    }

    /// <summary>
    /// A null PlayerTransform is a valid setup and acts like a hero at or below the height limit.
    /// </summary>
    [Fact]
    public void Fade_with_nothing_to_watch_fades_in()
    {
        var o = Drawn("aura", 0, 0);
        var f = o.AddComponent(new DecreaseAlpha());
        Spawn(o);
        Ticks(40);
        Assert.InRange(f.AlphaCount, 1f, 1.03f);
        Assert.True(o.GetComponent<SpriteRenderer>()!.Color.A >= 1f);
    }

    // ---- LoopScale ----

    [Fact]
    public void Loop_scale_with_no_speed_settles_on_base_plus_sine_of_its_start_phase()
    {
        var o = Spawn(new SceneObject("pulse"));
        // With speed 0 the phase stays at its starting count of 0.5, so the target is fixed and
        // can be compared exactly once reached.
        o.AddComponent(new LoopScale { speed = 0, count = 0.5f, scale = new Vector3(2, 3, 4) });
        Ticks(120);
        var s = MathF.Sin(0.5f);
        Assert.Equal(new Vector3(2 + s, 3 + s, 4 + s), o.Transform.LocalScale);
    }

    [Fact]
    public void Loop_scale_with_multiplier_zero_shrinks_away_at_up_to_ten_per_second()
    {
        var o = Spawn(new SceneObject("pulse").Scaled(6, 6, 6));
        o.AddComponent(new LoopScale { speed = 2, scale = new Vector3(6), transitionState = 0 });
        W.Tick();
        // The starting length is 6√3, about 10.39, and one tick takes 0.167 off that length, not
        // off each axis.
        Assert.Equal(Vector3.Distance(new Vector3(6), Vector3.Zero) - 10 * Frame, o.Transform.LocalScale.Length(), 4);
        Ticks(120);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
    }

    [Fact]
    public void Loop_scale_advances_its_phase_by_speed_times_frame_time()
    {
        var o = Spawn(new SceneObject("pulse").Scaled(7, 7, 7));
        var l = o.AddComponent(new LoopScale { speed = 5, scale = new Vector3(7) });
        Ticks(30);
        Assert.Equal(5 * 30 * Frame, l.count, 4);
        // The object starts at its base size, so the scale is inside the pulse range from the
        // first tick and needs no time to settle.
        Assert.InRange(o.Transform.LocalScale.X, 6f, 8f);
    }

    // ---- SimpleRotate ----

    [Fact]
    public void Simple_rotate_turns_by_rate_times_frame_time_and_a_zero_rate_keeps_still()
    {
        var spinner = Spawn(new SceneObject("spin"));
        spinner.AddComponent(new SimpleRotate { speedDir = new Vector3(0, 0, 90) });
        var still = Spawn(new SceneObject("still").Rotated(0, 0, 12));
        still.AddComponent(new SimpleRotate());
        Ticks(30);
        Assert.Equal(45f, spinner.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(12f, still.Transform.LocalEulerAngles.Z, 4);
        // The turn is scaled by game time, unlike the bubble's fixed turn per frame, so a zero
        // time scale adds nothing to the 45 degrees from half a second at 90 a second.
        W.Time.TimeScale = 0;
        Ticks(5);
        Assert.Equal(45f, spinner.Transform.LocalEulerAngles.Z, 3);
    }

    // ---- flipbook and segment release ----

    [Fact]
    public void Flipbook_loops_or_plays_once_then_hides()
    {
        var looping = Drawn("coin", 0, 0);
        var l = looping.AddComponent(new FrameFlipbook { frames = new[] { "a", "b", "c" }, framesPerSecond = 30 });
        var once = Drawn("fx", 0, 0);
        once.AddComponent(new FrameFlipbook { frames = new[] { "a", "b", "c" }, framesPerSecond = 30, loop = false });
        Spawn(looping); Spawn(once);
        var shown = new List<string?>();
        // At 30 frames a second a picture lasts two ticks. The texture is read after the tick has
        // added its time, so "a" shows only once at first: half a frame has passed after tick one
        // and a whole one after tick two.
        for (var i = 0; i < 8; i++) { W.Tick(); shown.Add(looping.GetComponent<SpriteRenderer>()!.Texture); }
        Assert.Equal(new[] { "a", "b", "b", "c", "c", "a", "a", "b" }, shown);
        // Three pictures last six ticks, so the one that does not loop has run out before the
        // eighth.
        Assert.False(once.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.Equal(1, l.CurrentIndex);
    }

    [Fact]
    public void Segment_release_hands_self_scrolling_pieces_to_the_carriers_parent_in_place()
    {
        var spawner = Spawn(new SceneObject("spawner"));
        var carrier = new SceneObject("segment").At(0, 23, 0);
        var release = carrier.AddComponent(new SegmentRelease());
        var coin = new SceneObject("coin", "coin").At(3, 4, 0);
        var bee = new SceneObject("bee", "enemy").At(-3, 1, 0);
        carrier.Child(coin).Child(bee);
        release.released.Add(coin);
        Spawn(carrier);
        // The carrier gets its parent before the tick, because the release hands its pieces to
        // whatever parent the carrier has by then.
        carrier.Transform.SetParent(spawner.Transform, keepWorldPosition: true);
        W.Tick();
        Assert.Same(spawner.Transform, coin.Transform.Parent);
        // Keeping the place in the world means 23 + 4 = 27 in height; only the piece listed in
        // released changes parent, and the bee stays with the carrier.
        Assert.Equal(new Vector3(3, 27, 0), coin.Transform.Position);
        Assert.Same(carrier.Transform, bee.Transform.Parent);
    }
}
