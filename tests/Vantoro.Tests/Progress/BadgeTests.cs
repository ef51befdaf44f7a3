using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Progress;
using Vantoro.Game.Scenes;

namespace Vantoro.Tests.Progress;

public class BadgeTests
{
    /// <summary>
    /// Badge skips destroyed objects, so after the menu is loaded again this reads the new menu's
    /// badge and not the old one.
    /// </summary>
    private static bool Shown(ProgressFixture f, string badge) => f.Badge(badge).ActiveSelf;

    [Fact]
    public void A_fresh_install_lights_both_badges()
    {
        using var f = new ProgressFixture().Launch();
        Assert.True(Shown(f, "WheelBadge"));
        Assert.True(Shown(f, "DailyBadge"));
        Assert.Contains("ddddddddddddddddddddddddd2", f.Lines);
        Assert.Contains("sss120", f.Lines);
    }

    [Fact]
    public void Collecting_day_one_puts_out_the_gift_badge_at_once_and_24_hours_later_a_refresh_lights_it_and_opens_day_two()
    {
        using var f = new ProgressFixture().Launch();
        var d = f.Open(ProgressTemplates.DaiLyGiftPopupMap).GetComponent<DailyControl>()!;
        f.Tap(d.ReceiveBtn[0]!);
        Assert.False(Shown(f, "DailyBadge"));

        // 23.9 hours stays just short of the wait; the 0.1 added below brings the total to exactly
        // 24, the first moment day two may open.
        f.Clock.Advance(TimeSpan.FromHours(23.9));
        f.W.Slots.CheckNotice!.CheckNoticeSetting();
        Assert.False(Shown(f, "DailyBadge"));
        Assert.Equal(1, f.Prefs.Get(SavedKeys.IndexDayGift, 0));

        f.Clock.Advance(TimeSpan.FromHours(0.1));
        f.W.Slots.CheckNotice!.CheckNoticeSetting();
        Assert.True(Shown(f, "DailyBadge"));
        Assert.Equal(2, f.Prefs.Get(SavedKeys.IndexDayGift, 0));
    }

    [Fact]
    public void The_last_spin_puts_out_the_wheel_badge_when_its_prize_is_claimed()
    {
        using var f = new ProgressFixture().Launch();
        var wheel = f.Open(ProgressTemplates.SpinPopupMap).GetComponent<FortuneWheelManager>()!;
        // Two rounds, because a first launch gives two spins. The badge must still be lit after
        // the second wheel stop and go out only with the claim that follows.
        for (var spin = 0; spin < 2; spin++)
        {
            f.Tap(wheel.TurnButton!);
            f.Seconds(7);
            Assert.True(Shown(f, "WheelBadge"));
            f.Tap(f.Button(wheel.PanelLucky!, "ClaimBtn"));
        }
        Assert.False(Shown(f, "WheelBadge"));
    }

    [Fact]
    public void Badges_follow_a_collection_on_a_later_visit_to_the_menu_too()
    {
        using var f = new ProgressFixture().Launch();
        // Returning to the menu builds new badge objects, so the collection below has to reach
        // those and not the pair from the first visit.
        f.Load("ChosePlayer").Load(ProgressFixture.Menu);
        Assert.True(Shown(f, "DailyBadge"));
        var d = f.Open(ProgressTemplates.DaiLyGiftPopupMap).GetComponent<DailyControl>()!;
        f.Tap(d.ReceiveBtn[0]!);
        Assert.False(Shown(f, "DailyBadge"));
    }

    [Fact]
    public void The_badge_checker_survives_scene_loads_and_the_first_live_one_stays_the_instance()
    {
        using var f = new ProgressFixture().Launch();
        var first = f.W.Slots.CheckNotice;
        f.Load("ChosePlayer");
        Assert.Same(first, f.W.Slots.CheckNotice);
        Assert.False(first!.IsDestroyed);
    }

    [Fact]
    public void The_settings_flag_toggles_and_a_disabled_checker_leaves_it_open()
    {
        using var f = new ProgressFixture().Launch();
        var notice = f.W.Slots.CheckNotice!;
        notice.OpenCloseSettingPanel();
        Assert.True(notice.IsSettingPanelOpen);
        notice.OpenCloseSettingPanel();
        Assert.False(notice.IsSettingPanelOpen);
        // This third call leaves the flag true, so a disabled checker that still toggled would
        // show up as false.
        notice.OpenCloseSettingPanel();
        notice.Enabled = false;
        notice.OpenCloseSettingPanel();
        Assert.True(notice.IsSettingPanelOpen);
    }

    [Fact]
    public void A_negative_spin_count_leaves_the_wheel_badge_as_it_is()
    {
        // The count is set before any scene loads, so the badge starts lit. Only from there can
        // the test tell a negative count, which leaves it lit, from 0, which puts it out.
        using var f = new ProgressFixture(before: w => w.Prefs.Set(SavedKeys.NumberTurnSpin, 3)).Launch();
        Assert.True(Shown(f, "WheelBadge"));
        f.Prefs.Set(SavedKeys.NumberTurnSpin, -4);
        f.W.Slots.CheckNotice!.CheckNoticeSetting();
        Assert.True(Shown(f, "WheelBadge"));
        f.Prefs.Set(SavedKeys.NumberTurnSpin, 0);
        f.W.Slots.CheckNotice!.CheckNoticeSetting();
        Assert.False(Shown(f, "WheelBadge"));
    }
}
