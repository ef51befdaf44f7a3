/*
 * Checks the fortune wheel through its real panel: a test launches a ProgressFixture, opens the
 * spin popup, taps its buttons and reads the result from the component, the saved preferences and
 * the scheduled notices. A spin runs on world ticks (Ticks, Seconds, W.Tick), while the wait for a
 * new spin runs on the manual clock, which ticks do not move; a test has to advance the one it
 * means. The usual order is spin, let 7 seconds pass, claim, because the spin lasts 6.5 seconds
 * and the wait starts at the claim of the last prize. SpinTo reseeds the world's generator to land
 * on a chosen sector, and TwoSpins bundles the first-launch state.
 */
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Content;
using Vantoro.Game.Progress;
using Vantoro.Game.Scenes;

namespace Vantoro.Tests.Progress;

public class WheelTests
{
    /// <summary>
    /// Opens a panel on every call, so keep the returned component and call again only when the
    /// test wants a second panel.
    /// </summary>
    private static FortuneWheelManager Wheel(ProgressFixture f) => f.Open(ProgressTemplates.SpinPopupMap).GetComponent<FortuneWheelManager>()!;

    /// <summary>A seed whose first pick from 0 to 11 is the wanted sector index.</summary>
    private static int SeedPicking(int index)
    {
        // The search has no upper end: an index outside 0 to 11 is never picked, and the loop
        // would not return.
        for (var seed = 1; ; seed++)
            if (new GameRandom(seed).Range(0, FortuneWheelManager.Sectors) == index) return seed;
    }

    /// <summary>
    /// Spins to a chosen sector by making the wheel's own random pick predictable, without a hook
    /// in the wheel.
    /// </summary>
    private static void SpinTo(ProgressFixture f, FortuneWheelManager wheel, int index)
    {
        // Reseed directly before the tap. The seed only fixes the first draw, so anything else
        // drawing from this generator in between would shift the sector.
        f.W.Random.Reseed(SeedPicking(index));
        f.Tap(wheel.TurnButton!);
    }

    /// <summary>
    /// The button sits in the prize panel, so let the 6.5 seconds of the spin run out before
    /// calling this.
    /// </summary>
    private static void Claim(ProgressFixture f, FortuneWheelManager wheel) => f.Tap(f.Button(wheel.PanelLucky!, "ClaimBtn"));

    /// <summary>
    /// The angle comes back unwrapped, with its whole turns still in it: -1860 reads as -1860 and
    /// not as -60.
    /// </summary>
    private static float Rotation(FortuneWheelManager wheel) => wheel.Circle!.Transform.LocalEulerAngles.Z;

    /// <summary>
    /// Sector i stops at -30 * (i + 1) degrees, and the last one, a full circle, counts as 0. The
    /// final angle adds five turns: sector 1 ends at -1860, and taking off 1800 leaves the -60 in
    /// its row.
    /// </summary>
    [Theory]
    [InlineData(0, -30, 10)]
    [InlineData(1, -60, 30)]
    [InlineData(2, -90, 70)]
    [InlineData(3, -120, 10)]
    [InlineData(4, -150, 20)]
    [InlineData(5, -180, 90)]
    [InlineData(6, -210, 10)]
    [InlineData(7, -240, 30)]
    [InlineData(8, -270, 50)]
    [InlineData(9, -300, 10)]
    [InlineData(10, -330, 20)]
    [InlineData(11, 0, 100)]
    public void Each_sector_stops_at_its_angle_pays_its_prize_and_shows_it_under_the_pointer(int index, int stop, int coins)
    {
        Assert.Equal(stop, FortuneWheelManager.StopAngleOf(FortuneWheelManager.FinalAngleOf(index)));
        Assert.Equal(coins, FortuneWheelManager.PrizeOfStopAngle(stop));

        // the disc as drawn: turned to the final angle, the prize label nearest the pointer is the one paid
        using var f = new ProgressFixture().Launch();
        var wheel = Wheel(f);
        // Sets the angle directly instead of spinning, so this part checks only that the drawn
        // labels agree with the prize table.
        wheel.Circle!.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, FortuneWheelManager.FinalAngleOf(index));
        var labels = wheel.Circle.Transform.Children.Select(c => c.SceneObject.GetComponent<UiText>()).OfType<UiText>().ToList();
        Assert.Equal(12, labels.Count);
        // Screen Y grows downwards here, so the smallest Y is the label at the top, where the
        // pointer is.
        var top = labels.MinBy(l => l.ScreenRect.Center.Y)!;
        Assert.Equal(coins.ToString(), top.Text);
        // A disc drawn a few degrees off could still have the right label on top, so the label
        // must also be centred on the disc.
        Assert.True(MathF.Abs(top.ScreenRect.Center.X - wheel.Circle.GetComponent<UiImage>()!.ScreenRect.Center.X) < 1f);
    }

    /// <summary>
    /// Angles between two sectors (-15), just short of a full turn (-359) or on the positive side
    /// (45) have no entry and fall back to 30. Sectors 1 and 7 pay 30 as well, so the amount alone
    /// does not tell a fallback from a hit.
    /// </summary>
    [Theory]
    [InlineData(-15, 30)]
    [InlineData(-359, 30)]
    [InlineData(45, 30)]
    public void A_stop_angle_outside_the_table_pays_30(int stop, int coins) => Assert.Equal(coins, FortuneWheelManager.PrizeOfStopAngle(stop));

    [Fact]
    public void The_spin_is_eased_half_way_at_half_time_and_lands_exactly_on_its_final_angle()
    {
        Assert.Equal(0.5f, FortuneWheelManager.Eased(0.5f));
        Assert.Equal(0f, FortuneWheelManager.Eased(0f));
        Assert.Equal(1f, FortuneWheelManager.Eased(1f));
        // Time past the end still gives 1, so a last tick that overshoots the duration cannot
        // carry the wheel beyond its final angle.
        Assert.Equal(1f, FortuneWheelManager.Eased(1.2f));

        using var f = new ProgressFixture().Launch();
        var wheel = Wheel(f);
        SpinTo(f, wheel, 1);                  // final -1860, from 0; the release tick already turned it
        // At 60 ticks a second, 195 ticks are 3.25 s, half of the 6.5 s spin. The tap has used one
        // of them, hence the minus one.
        f.Ticks(195 - 1);                     // 3.25 s after the press
        // Half of -1860. The wheel averages about 4.8 degrees a tick (1860 / 390), so a tolerance
        // of 1 leaves little room for a miscounted tick.
        Assert.Equal(-930f, Rotation(wheel), 1f);
        Assert.True(wheel.IsSpinning);
        f.Seconds(3.3f);
        Assert.False(wheel.IsSpinning);
        Assert.Equal(-1860f, Rotation(wheel));
        // The disc keeps -1860, but the start of the next spin drops the five whole turns: -1860 +
        // 1800 = -60.
        Assert.Equal(-60f, wheel.StartAngle);
        Assert.Equal(30, f.Prefs.Get(SavedKeys.TotalCoins));
        Assert.True(wheel.PanelLucky!.ActiveSelf);
        Assert.Equal("Check it out!\nYou've received 30 star", wheel.quantity!.Text);
    }

    [Fact]
    public void A_second_spin_turns_on_from_where_the_first_stopped()
    {
        using var f = new ProgressFixture().Launch();
        var wheel = Wheel(f);
        SpinTo(f, wheel, 4);
        f.Seconds(7);
        Assert.Equal(-150f, wheel.StartAngle);
        Assert.Equal(20, f.Prefs.Get(SavedKeys.TotalCoins));
        Claim(f, wheel);

        // Sector 8 ends at -2070 whatever the start, so from -150 this spin covers 1920 degrees
        // and not 2070.
        SpinTo(f, wheel, 8);
        var seen = new List<float> { Rotation(wheel) };
        // 420 ticks are 7 s, longer than the spin, so the list ends with ticks at rest. That is
        // why the comparison below allows equal neighbours.
        for (var i = 0; i < 420; i++) { f.W.Tick(); seen.Add(Rotation(wheel)); }
        Assert.InRange(seen[0], -151f, -150f);              // no jump back to 0
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second <= p.First)); // always clockwise
        Assert.Equal(-2070f, seen[^1]);                    // -(270 + 1800)
        Assert.Equal(20 + 50, f.Prefs.Get(SavedKeys.TotalCoins));
    }

    /// <summary>A first launch at 21:15 with the wheel open: two spins to use, then the wait.</summary>
    private sealed class TwoSpins : IDisposable
    {
        /// <summary>
        /// An evening hour, so that the saved claim time shows its 12-hour form: 21:15 is written
        /// as 09:15 PM.
        /// </summary>
        public readonly ManualClock Clock = new(new DateTime(2026, 3, 2, 21, 15, 0));
        public readonly ProgressFixture F;
        public readonly FortuneWheelManager Wheel;

        public TwoSpins()
        {
            F = new ProgressFixture(Clock).Launch();
            Wheel = WheelTests.Wheel(F);
        }

        public void SpinAndClaim()
        {
            F.Tap(Wheel.TurnButton!);
            // Moves the world by 7 s but leaves Clock where it is, so both spins are claimed at
            // 21:15:00 sharp.
            F.Seconds(7);
            Claim(F, Wheel);
        }

        /// <summary>Both spins used and both prizes claimed.</summary>
        public void UseBoth() { SpinAndClaim(); SpinAndClaim(); F.W.Tick(); }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_first_launch_has_two_spins_and_the_first_spin_costs_no_wait()
    {
        using var t = new TwoSpins();
        var (f, wheel) = (t.F, t.Wheel);
        Assert.Equal("2", wheel._NumberTurnSpinText!.Text);
        Assert.Contains("sss2", f.Lines);

        f.Tap(wheel.TurnButton!);
        Assert.False(wheel.TurnButton!.Interactable);      // spinning
        f.Seconds(7);
        Claim(f, wheel);
        Assert.True(wheel.TurnButton.Interactable);
        // The flag that marks a wait stays 0, because this claim still leaves one spin to use.
        Assert.Equal(0, f.Prefs.Get(SavedKeys.IsHet2VongQuay));
    }

    [Fact]
    public void Claiming_the_last_spins_prize_starts_the_one_minute_wait_from_the_claim()
    {
        using var t = new TwoSpins();
        var (f, wheel) = (t.F, t.Wheel);
        t.SpinAndClaim();
        f.Tap(wheel.TurnButton!);
        Assert.Equal("0", wheel._NumberTurnSpinText!.Text);
        // The spin is spent and saved at the press, before the wheel has stopped. With -1 as the
        // default, a key that was never written cannot pass for 0.
        Assert.Equal(0, f.Prefs.Get(SavedKeys.NumberTurnSpin, -1));
        f.Seconds(7);
        Assert.Equal("01:00", wheel.timer!.Text);           // no wait before the claim
        Claim(f, wheel);
        Assert.Equal(1, f.Prefs.Get(SavedKeys.IsHet2VongQuay));
        Assert.Equal("2026-03-02 09:15:00 PM", f.Prefs.Get(SavedKeys.TimeLucky));

        f.W.Tick();
        Assert.False(wheel.TurnButton!.Interactable);
        Assert.Equal(new Color(1, 1, 1, 0.5f), wheel.TurnButton.GetComponent<UiImage>()!.Color);
        Assert.InRange(wheel.TimeSecondsTotal, 59f, 60f);
        // Between 59 and 60 s were left; 18 s less makes 41 to 42, and the box shows the whole 41.
        t.Clock.Advance(TimeSpan.FromSeconds(18));
        f.W.Tick();
        Assert.Equal("00:41", wheel.timer.Text);
    }

    [Fact]
    public void A_minute_after_the_claim_one_spin_comes_back_and_the_wait_is_cleared()
    {
        using var t = new TwoSpins();
        var (f, wheel) = (t.F, t.Wheel);
        t.UseBoth();
        t.Clock.Advance(TimeSpan.FromSeconds(59));            // 59 s after the claim
        f.W.Tick();
        Assert.Equal(0, wheel.NumberTurnSpin);
        // The 60th second itself counts: nothing comes back at 59 s, and the spin is there at
        // exactly 60 s.
        t.Clock.Advance(TimeSpan.FromSeconds(1));
        f.W.Tick();
        Assert.Equal(1, wheel.NumberTurnSpin);
        Assert.Equal("1", wheel._NumberTurnSpinText!.Text);
        Assert.Equal(1, f.Prefs.Get(SavedKeys.NumberTurnSpin));
        // Read by name with "x" as the default, which shows that the entry is still present after
        // the wait was cleared and was not removed.
        Assert.Equal("", f.Prefs.GetString(SavedKeys.TimeLucky.Name, "x"));
        f.W.Tick();
        Assert.True(wheel.TurnButton!.Interactable);
        // the spin is there now: the box doesn't count a minute it won't wait
        Assert.Equal(FortuneWheelManager.ReadyText, wheel.timer!.Text);
        Assert.Equal(0, f.W.ExceptionCount);
    }

    [Fact]
    public void A_clock_set_back_gives_no_spin_back_until_it_passes_the_claim_plus_a_minute()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 2, 10, 0, 0));
        // One saved spin, set before the launch, makes the first spin also the last, so its claim
        // starts the wait at once.
        using var f = new ProgressFixture(clock, before: w => w.Prefs.Set(SavedKeys.NumberTurnSpin, 1)).Launch();
        var wheel = Wheel(f);
        f.Tap(wheel.TurnButton!);
        f.Seconds(7);
        Claim(f, wheel);
        clock.Advance(TimeSpan.FromHours(-2));
        f.Seconds(2);
        Assert.Equal(0, wheel.NumberTurnSpin);
        // The clock now stands at 10:01:01, one second past the claim at 10:00:00 plus a minute.
        clock.Advance(TimeSpan.FromHours(2) + TimeSpan.FromSeconds(61));
        f.W.Tick();
        Assert.Equal(1, wheel.NumberTurnSpin);
    }

    [Fact]
    public void A_claim_with_spins_left_writes_the_time_but_starts_no_wait()
    {
        using var f = new ProgressFixture().Launch();
        var wheel = Wheel(f);
        f.Tap(wheel.TurnButton!);
        f.Seconds(7);
        Claim(f, wheel);
        Assert.NotEqual("", f.Prefs.Get(SavedKeys.TimeLucky));
        // Asks whether the key exists, since Get would return its default for a flag that was
        // never written.
        Assert.False(f.Prefs.Has(SavedKeys.IsHet2VongQuay));
        // Five minutes are far more than a wait. Had one been running, the count would have risen
        // from 1 to 2.
        f.Clock.Advance(TimeSpan.FromMinutes(5));
        f.Ticks(3);
        Assert.Equal(1, wheel.NumberTurnSpin);              // nothing given back on top
        Assert.Equal(0f, wheel.TimeSecondsTotal);
        Assert.Equal(FortuneWheelManager.ReadyText, wheel.timer!.Text);
        Assert.False(wheel.PanelLucky!.ActiveSelf);
        Assert.True(wheel.PanelPopupMap!.ActiveSelf);
    }

    [Fact]
    public void Pressing_spin_with_no_spins_only_plays_the_sound()
    {
        using var f = new ProgressFixture(before: w => w.Prefs.Set(SavedKeys.NumberTurnSpin, 0)).Launch();
        var wheel = Wheel(f);
        // Called directly and not through a tap, so the method's own check of the spin count is
        // tested whatever state the button is in.
        wheel.TurnWheel();
        f.Seconds(1);
        Assert.False(wheel.IsSpinning);
        Assert.Equal(0f, Rotation(wheel));
        Assert.Equal(0, f.Prefs.Get(SavedKeys.NumberTurnSpin, -1));
    }

    [Fact]
    public void The_last_spin_schedules_one_notice_per_panel_and_a_new_panel_another()
    {
        using var f = new ProgressFixture().Launch();
        // The launch may have scheduled notices of its own, so the first spin is judged by whether
        // this count changes.
        var reminders = f.Notifications.Scheduled.Count;
        var wheel = Wheel(f);
        f.Tap(wheel.TurnButton!);
        f.Seconds(7);
        Assert.Equal(reminders, f.Notifications.Scheduled.Count); // spins were left during that one
        Claim(f, wheel);
        f.Tap(wheel.TurnButton!);
        f.Seconds(7);
        var notices = f.Notifications.Scheduled.Where(n => n.Title == "Reward is waiting!").ToList();
        // The notice is already scheduled while the prize is still unclaimed, so it hangs on the
        // spin and not on the claim.
        var notice = Assert.Single(notices);
        Assert.Equal("Gift from for you \u2013 Tap to collect now!", notice.Text);
        Assert.Equal(("channel_id", "icon_gift", "icon_large"), (notice.ChannelId, notice.SmallIcon, notice.LargeIcon));
        Assert.Equal(f.Clock.Now.AddMinutes(1), notice.FireTime, TimeSpan.FromSeconds(1));
        Claim(f, wheel);

        // a spin comes back; a new panel spends it and schedules its own notice
        f.W.Destroy(wheel.SceneObject);
        f.W.Tick();
        // Two minutes outlast the wait, so the new panel opens with one spin to use.
        f.Clock.Advance(TimeSpan.FromMinutes(2));
        var again = Wheel(f);
        Assert.Equal(1, again.NumberTurnSpin);
        f.Tap(again.TurnButton!);
        f.Seconds(7);
        // the first one fell due (and was shown) while the spin came back; the new one waits
        var second = Assert.Single(f.Notifications.Scheduled, n => n.Title == "Reward is waiting!");
        Assert.NotEqual(notice.Id, second.Id);
        Assert.Equal(f.Clock.Now.AddMinutes(1), second.FireTime, TimeSpan.FromSeconds(1));
    }

    [Theory]
    [InlineData(3.0f, false)]   // the game ends half-way through the last spin
    [InlineData(7.0f, false)]   // ... or with the last prize waiting to be claimed
    [InlineData(7.0f, true)]    // ... after an earlier wait had already come and gone
    public void A_last_prize_left_unclaimed_when_the_game_ends_still_brings_a_spin_back_a_minute_later(float seconds, bool waitedBefore)
    {
        using var dir = new TempDir();
        // The store and the clock are made outside the fixture: the saved folder and the time have
        // to carry over from the first game to the second.
        var clock = new ManualClock(new DateTime(2026, 3, 2, 10, 0, 0));
        var store = new PreferenceStore(dir.Path, new Log(null, console: false));
        using var first = new ProgressFixture(clock, store, dataDirectory: dir.Path, before: w =>
        {
            w.Prefs.Set(SavedKeys.NumberTurnSpin, 1);
            // The state after an earlier wait has ended: the flag is set, but no claim time is
            // stored.
            if (waitedBefore) { w.Prefs.Set(SavedKeys.IsHet2VongQuay, 1); w.Prefs.Set(SavedKeys.TimeLucky, ""); }
        }).Launch();
        var wheel = Wheel(first);
        first.Tap(wheel.TurnButton!);
        first.Seconds(seconds);
        Assert.Equal(0, store.Get(SavedKeys.NumberTurnSpin, -1));
        // Ends the first game as far as saving goes. The second store then reads the same folder
        // and finds only what was written by now.
        store.Dispose();

        // An hour is far longer than the wait, yet the count below is still 0: with no claim there
        // was no start to count from.
        clock.Advance(TimeSpan.FromHours(1));
        using var again = new PreferenceStore(dir.Path, new Log(null, console: false));
        using var second = new ProgressFixture(clock, again, dataDirectory: dir.Path).Launch();
        var next = Wheel(second);
        Assert.Equal(0, next.NumberTurnSpin);
        Assert.InRange(next.TimeSecondsTotal, 55f, 60f);    // the wait runs from this visit
        clock.Advance(TimeSpan.FromSeconds(61));
        second.W.Tick();
        Assert.Equal(1, next.NumberTurnSpin);
        Assert.Equal(1, again.Get(SavedKeys.NumberTurnSpin));
        Assert.Equal(0, second.W.ExceptionCount);
    }

    [Fact]
    public void A_panel_opened_while_a_wait_runs_leaves_the_claim_time_alone()
    {
        using var f = new ProgressFixture(before: w => w.Prefs.Set(SavedKeys.NumberTurnSpin, 1)).Launch();
        var wheel = Wheel(f);
        f.Tap(wheel.TurnButton!);
        f.Seconds(7);
        Claim(f, wheel);
        var claimed = f.Prefs.Get(SavedKeys.TimeLucky);
        f.W.Destroy(wheel.SceneObject);
        f.Clock.Advance(TimeSpan.FromSeconds(30));
        var again = Wheel(f);
        // A stamp renewed by opening the panel would leave nearly 60 s. With the old one, 30 of
        // the 60 s are gone, hence the limit of 31.
        Assert.Equal(claimed, f.Prefs.Get(SavedKeys.TimeLucky));
        Assert.InRange(again.TimeSecondsTotal, 0f, 31f);
    }

    [Fact]
    public void The_panel_cannot_be_closed_while_the_wheel_turns_or_a_prize_waits()
    {
        using var f = new ProgressFixture().Launch();
        var panel = f.Open(ProgressTemplates.SpinPopupMap);
        var wheel = panel.GetComponent<FortuneWheelManager>()!;
        var close = f.Button(panel, "CloseBtn");
        f.Tap(wheel.TurnButton!);
        // Tapped once while the wheel turns and once with the prize waiting; neither tap may close
        // the panel, or the prize could be lost with it.
        f.Tap(close);
        f.Seconds(7);
        f.Tap(close);
        Assert.False(panel.IsDestroyed);
        Assert.True(wheel.PanelLucky!.ActiveSelf);
        Claim(f, wheel);
        f.Tap(close);
        // Closing takes a moment, so the panel is checked only after 0.6 s.
        f.Seconds(0.6f);
        Assert.True(panel.IsDestroyed);
    }

    [Fact]
    public void Every_prize_figure_reads_upright_at_rest_and_where_the_wheel_stops()
    {
        using var f = new ProgressFixture().Launch();
        var wheel = Wheel(f);
        void AllUpright(string when)
        {
            foreach (var figure in f.W.FindComponents<ProgressTemplates.UprightFigure>())
            {
                // Adds the parent's turn to the figure's own to get its angle on screen. A cosine
                // of 0 or more means within 90 degrees of upright: a sum of -1860 gives cos(-60) =
                // 0.5 and passes. The small negative margin admits a figure lying exactly on its
                // side, where rounding can fall just below 0.
                var onScreen = (figure.Transform.Parent!.LocalEulerAngles.Z + figure.Transform.LocalEulerAngles.Z) * MathF.PI / 180;
                Assert.True(MathF.Cos(onScreen) >= -1e-4f, $"{when}: the {figure.SceneObject.Name} figure reads upside down");
            }
        }
        f.Ticks(2);
        // Without this count the loop in AllUpright would also pass when it finds no figures at
        // all.
        Assert.Equal(FortuneWheelManager.Sectors, f.W.FindComponents<ProgressTemplates.UprightFigure>().Count);
        AllUpright("at rest");
        f.Tap(wheel.TurnButton!);
        f.Seconds(2);
        AllUpright("while it turns");
        f.Seconds(5);
        AllUpright("where it stopped");
    }
}
