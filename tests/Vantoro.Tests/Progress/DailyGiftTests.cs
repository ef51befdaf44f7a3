/*
 * Tests the four-day gift: which day the panel offers, what collecting pays and when the next day
 * opens. Collecting saves the day taken and the time; the check in the start scene later moves
 * IndexDayGift on by one once 24 hours have passed, and the panel's offer follows from those keys.
 * Time comes from a manual clock. A later launch is either a reload of the start and menu scenes
 * or a second fixture over the same preference store.
 */
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Content;
using Vantoro.Game.Progress;
using Vantoro.Game.Scenes;

namespace Vantoro.Tests.Progress;

public class DailyGiftTests
{
    /// <summary>
    /// The tests count their waits from this moment. The 24-hour theory writes its next day out as
    /// 3 March 2026, so the two must change together.
    /// </summary>
    private static readonly DateTime Monday9 = new(2026, 3, 2, 9, 0, 0);

    /// <summary>
    /// Each call instantiates another panel and gives it 30 ticks to grow; it does not return one
    /// that is already open.
    /// </summary>
    private static DailyControl Panel(ProgressFixture f) => f.Open(ProgressTemplates.DaiLyGiftPopupMap).GetComponent<DailyControl>()!;

    /// <summary>Which days the panel offers: true where the day's button can be pressed and its veil is off.</summary>
    private static bool[] Offered(DailyControl d) =>
        Enumerable.Range(0, 4).Select(i =>
        {
            // The button and the veil must agree for each day. ToArray runs these checks at the
            // call, not when the result is compared.
            var open = d.ReceiveBtn[i]!.Interactable;
            Assert.Equal(open, !d.Daily_Disable_Image_Day[i]!.ActiveSelf);
            return open;
        }).ToArray();

    /// <summary>
    /// Days count from 1 and the buttons from 0, so day 1 is ReceiveBtn[0].
    /// </summary>
    private static void Collect(ProgressFixture f, DailyControl d, int day) => f.Tap(d.ReceiveBtn[day - 1]!);

    /// <summary>The same player data seen by a new launch at another time.</summary>
    private static ProgressFixture Relaunch(PreferenceStore prefs, DateTime at) =>
        new ProgressFixture(new ManualClock(at), prefs).Launch();

    [Fact]
    public void A_fresh_install_offers_day_one_and_collecting_it_pays_100_and_locks_every_day()
    {
        using var f = new ProgressFixture(new ManualClock(Monday9)).Launch();
        var d = Panel(f);
        Assert.Equal(new[] { true, false, false, false }, Offered(d));

        Collect(f, d, 1);

        Assert.Equal(100, f.Prefs.Get(SavedKeys.TotalCoins));
        Assert.Equal(new[] { false, false, false, false }, Offered(d));
        // The day taken and the day in play are now both 1, which leaves nothing to offer until
        // the check moves IndexDayGift to 2.
        Assert.Equal(1, f.Prefs.Get(SavedKeys.CheckDaNhanGiftDay));
        Assert.Equal(1, f.Prefs.Get(SavedKeys.IndexDayGift, 0));
        Assert.Equal("2026-03-02 09:00:00 AM", f.Prefs.Get(SavedKeys.DateDaily));
        // the locked slot of a collected day shows it done, not locked
        var slot = d.Days[0]!.GetComponent<GiftDaySlot>()!;
        f.W.Tick();
        Assert.True(slot.Tick!.ActiveSelf);
        Assert.False(slot.Lock!.ActiveSelf);
        Assert.Equal(0, f.W.ExceptionCount);
    }

    [Theory]
    [InlineData(8, 59, 59, 1)]   // a second short of 24 hours: still waiting
    [InlineData(9, 0, 0, 2)]     // 24 hours: day two opens
    [InlineData(21, 0, 0, 2)]
    public void The_next_day_opens_24_hours_after_the_collection(int hour, int minute, int second, int index)
    {
        using var f = new ProgressFixture(new ManualClock(Monday9)).Launch();
        Collect(f, Panel(f), 1);

        var next = Relaunch(f.Prefs, new DateTime(2026, 3, 3, hour, minute, second));
        Assert.Equal(index, next.Prefs.Get(SavedKeys.IndexDayGift, 0));
        // Index 1 expects four locked days, since day one is already taken; index 2 expects day
        // two alone.
        Assert.Equal(new[] { false, index == 2, false, false }, Offered(Panel(next)));
    }

    [Fact]
    public void Three_days_away_open_only_the_next_day()
    {
        using var f = new ProgressFixture(new ManualClock(Monday9)).Launch();
        Collect(f, Panel(f), 1);

        // 72 hours hold three full waits, yet the index moves one step, from 1 to 2: missed days
        // are not made up.
        var later = Relaunch(f.Prefs, Monday9.AddDays(3));
        Assert.Equal(2, later.Prefs.Get(SavedKeys.IndexDayGift, 0));
        // A second start with day two open but not collected must not move the index on to 3.
        later.Load(ProgressFixture.Start).Load(ProgressFixture.Menu);
        Assert.Equal(2, later.Prefs.Get(SavedKeys.IndexDayGift, 0));
        var d = Panel(later);
        Assert.Equal(new[] { false, true, false, false }, Offered(d));
        Collect(later, d, 2);
        Assert.Equal(400, later.Prefs.Get(SavedKeys.TotalCoins));
    }

    [Fact]
    public void Four_gifts_a_day_apart_pay_1900_and_then_the_panel_stays_locked_for_good()
    {
        var clock = new ManualClock(Monday9);
        using var f = new ProgressFixture(clock).Launch();
        for (var day = 1; day <= 4; day++)
        {
            var d = Panel(f);
            Assert.True(d.ReceiveBtn[day - 1]!.Interactable, $"day {day}");
            Collect(f, d, day);
            f.W.Destroy(d.SceneObject);
            // Exactly 24 hours, so the reload on the next line opens the following day. After the
            // fourth gift it moves the index to 5, which matches none of the four days and keeps
            // the panel locked.
            clock.Advance(TimeSpan.FromHours(24));
            f.Load(ProgressFixture.Start).Load(ProgressFixture.Menu);
        }
        Assert.Equal(100 + 300 + 500 + 1000, f.Prefs.Get(SavedKeys.TotalCoins));
        Assert.Equal(5, f.Prefs.Get(SavedKeys.IndexDayGift, 0));
        Assert.Equal(4, f.Prefs.Get(SavedKeys.CheckDaNhanGiftDay));

        // Each week is far longer than the 24-hour wait, so this shows that the index neither goes
        // past 5 nor wraps round to day one.
        for (var week = 1; week <= 3; week++)
        {
            clock.Advance(TimeSpan.FromDays(7));
            f.Load(ProgressFixture.Start).Load(ProgressFixture.Menu);
            Assert.Equal(5, f.Prefs.Get(SavedKeys.IndexDayGift, 0));
            Assert.Equal(new[] { false, false, false, false }, Offered(Panel(f)));
        }
    }

    [Fact]
    public void A_gift_day_nobody_writes_stops_the_start_check_before_it_measures_anything()
    {
        using var f = new ProgressFixture(before: w =>
        {
            w.Prefs.Set(SavedKeys.IndexDayGift, 8);
            w.Prefs.Set(SavedKeys.CheckDaNhanGiftDay, 8);
            w.Prefs.Set(SavedKeys.DateDaily, "2020-01-01 09:00:00 AM");
        });
        // Only the start scene is loaded, so the menu's badge checker has no part in the result.
        // With a date as old as 2020, a check that went on to measure would find the wait long
        // over.
        f.Load(ProgressFixture.Start);
        Assert.Equal(8, f.Prefs.Get(SavedKeys.IndexDayGift, 0));
        // Whether anything was measured is judged from the log: no line may read as a bare number.
        Assert.DoesNotContain(f.Lines, l => double.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out _));
        Assert.Equal(2, f.Prefs.Get(SavedKeys.NumberTurnSpin)); // the spins are given before that stop
    }

    /// <summary>
    /// The two-day case also catches a check that ignores the sign: 48 hours without its minus
    /// would pass the 24-hour wait.
    /// </summary>
    [Theory]
    [InlineData(-1.0)]   // clock set back an hour
    [InlineData(-48.0)]  // two days back
    public void A_clock_set_back_never_opens_a_gift(double hours)
    {
        using var f = new ProgressFixture(new ManualClock(Monday9)).Launch();
        Collect(f, Panel(f), 1);
        var back = Relaunch(f.Prefs, Monday9.AddHours(hours));
        Assert.Equal(1, back.Prefs.Get(SavedKeys.IndexDayGift, 0));
        Assert.Equal(new[] { false, false, false, false }, Offered(Panel(back)));
    }

    [Fact]
    public void An_unreadable_gift_date_changes_nothing()
    {
        using var f = new ProgressFixture(before: w =>
        {
            // Equal days mean that day one is taken, so only the date could open day two. A date
            // that cannot be parsed must neither open it nor throw.
            w.Prefs.Set(SavedKeys.IndexDayGift, 1);
            w.Prefs.Set(SavedKeys.CheckDaNhanGiftDay, 1);
            w.Prefs.Set(SavedKeys.DateDaily, "last tuesday");
        });
        f.Launch();
        Assert.Equal(1, f.Prefs.Get(SavedKeys.IndexDayGift, 0));
        Assert.Equal(0, f.W.ExceptionCount);
    }

    [Fact]
    public void The_first_launch_gives_two_spins_and_later_launches_leave_the_count_alone()
    {
        // The fallback of -5 tells a missing key from a stored count. The 0 saved below stands for
        // spins used up, which a later start must not take for a first launch.
        using var f = new ProgressFixture().Load(ProgressFixture.Start);
        Assert.Equal(2, f.Prefs.Get(SavedKeys.NumberTurnSpin, -5));
        f.Prefs.Set(SavedKeys.NumberTurnSpin, 0);
        f.Load(ProgressFixture.Start);
        Assert.Equal(0, f.Prefs.Get(SavedKeys.NumberTurnSpin, -5));
    }

    [Fact]
    public void The_back_action_goes_to_the_main_menu()
    {
        using var f = new ProgressFixture().Launch();
        var d = Panel(f);
        // The action only asks for a scene load. No tick follows, so the request is still pending
        // when it is checked.
        d.actionBack_MenuGame();
        // the shell's main menu is the target; without it the load is refused with a log line
        Assert.True(f.W.PendingSceneLoad == "MainMenu" || f.Lines.Any(l => l.Contains("'MainMenu'")));
    }
}
