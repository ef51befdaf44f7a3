/*
 * Walks through the screens, panels and adverts and measures the text that is really drawn. Game
 * starts a scene and lets it settle, a test brings up one state after another, and TooSmall turns
 * the frame into a DrawList and reports undersized text. Tests that visit several states gather
 * the findings in one list and assert at the end, so a single failure names each place at fault.
 */
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.art;
using Vantoro.Game.online;
using Vantoro.Game.platform;
using Vantoro.Game.progress;
using Vantoro.Game.run;
using Vantoro.Game.scenes;
using Vantoro.Game.shell;
using Vantoro.Tests.Services;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Shell;

/// <summary>
/// Every line of text on every screen, panel and advert is big enough to read on the 540x960
/// screen: no capital under 9 px, so whole-scale text is drawn at two screen pixels per font pixel or more.
/// </summary>
public class ReadableTextTests
{
    /// <summary>No capital letter under 9 screen pixels; the font's capitals are 7 font pixels high.</summary>
    public const float SmallestCapital = 9;

    /// <summary>
    /// An explicit text scale wins; at zero or below, the scale is derived from the font size.
    /// Scale 1 gives 7 pixels and fails the limit of 9, while scale 2 gives 14 and passes.
    /// </summary>
    private static float CapitalHeight(in DrawItem it) =>
        7 * (it.TextScale > 0 ? it.TextScale : Vantoro.Game.art.PixelFont.PixelScale(it.FontSize));

    /// <summary>
    /// Blank text and text with an alpha of 0.05 or less is passed over, since nobody can see it.
    /// The where label goes into each message to tell which state produced it.
    /// </summary>
    private static List<string> TooSmall(World w, string where)
    {
        var list = new DrawList();
        FrameBuilder.Build(w, list);
        var found = new List<string>();
        foreach (var it in list.Items)
            if (it.Kind == DrawKind.Text && !string.IsNullOrWhiteSpace(it.Text) && it.Color.A > 0.05f && CapitalHeight(it) < SmallestCapital)
                found.Add($"{where}: '{it.Text}' at {it.FontSize:0.#} px (capitals {CapitalHeight(it):0.#} px)");
        return found;
    }

    /// <summary>
    /// Consent is saved before the scene loads, so the scene starts with it in place. The caller
    /// owns the returned fixture and must dispose it.
    /// </summary>
    private static ServicesFixture Game(string scene)
    {
        var f = new ServicesFixture();
        f.World.Prefs.Set(SavedKeys.AdsConsent, 1);
        f.World.LoadSceneNow(scene);
        f.Step(120);
        return f;
    }

    /// <summary>
    /// Takes its rows from the catalogue's build order, so a scene added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Scenes => new(SceneCatalog.BuildOrder);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_screen(string scene)
    {
        using var f = Game(scene);
        Assert.Empty(TooSmall(f.World, scene));
    }

    [Fact]
    public void The_menus_panels()
    {
        using var f = Game("MainMenu");
        var small = new List<string>();
        var buttons = f.World.FindComponent<ButtonControl>()!;
        buttons.DailyGiftButtonClick(); f.Step(60); small.AddRange(TooSmall(f.World, "daily gift"));
        // The gift panel must be closed and gone before the wheel is asked for, because a second
        // popup is refused while one exists; 60 steps cover the half-second removal.
        f.World.Find(ButtonControl.DailyPopupName)!.GetComponent<Popup>()!.Close(); f.Step(60);
        buttons.SpinWheelButtonClick(); f.Step(60); small.AddRange(TooSmall(f.World, "wheel"));
        f.World.Find(ButtonControl.SpinPopupName)!.GetComponent<Popup>()!.Close(); f.Step(60);
        f.Press(Key.Escape); f.Step(30); small.AddRange(TooSmall(f.World, "exit prompt"));
        f.Press(Key.Escape); f.Step(30);
        f.World.FindComponent<MoreGameControl>()!._MoreGameMenu!.SetActive(true); f.Step(30); small.AddRange(TooSmall(f.World, "more games"));
        Assert.Empty(small);
    }

    [Fact]
    public void The_games_services_screens_with_scores_and_states()
    {
        using var f = Game("MainMenu");
        // Progress and scores are reported after sign-in has completed.
        f.StepUntil(() => f.Games.IsAuthenticated);
        // One achievement at 100 and one at 0 put both an earned and an unearned row on the screen
        // to be measured.
        f.Games.ReportProgress(GpgsIds.achievement_get_200_score, 100, _ => { });
        f.Games.ReportProgress(GpgsIds.achievement_get_500_score, 0, _ => { });
        f.Games.ReportScore(321, GpgsIds.leaderboard_high_score, _ => { });
        var small = new List<string>();
        f.Games.ShowAchievementsUI(); f.Step(30); small.AddRange(TooSmall(f.World, "achievements"));
        f.World.FindComponent<GamesScreen>()!.Close(); f.Step(10);
        f.Games.ShowLeaderboardUI(GpgsIds.leaderboard_high_score); f.Step(30); small.AddRange(TooSmall(f.World, "leaderboard"));
        Assert.Empty(small);
    }

    [Fact]
    public void The_adverts()
    {
        using var f = Game("ChosePlayer");
        var small = new List<string>();
        // Waits for both adverts to load, so that the show calls below have something to display.
        f.StepUntil(() => f.Ads.interstitial!.IsLoaded() && f.Ads.rewardedAd!.IsLoaded());
        f.Ads.ShowBanner(); f.Step(5); small.AddRange(TooSmall(f.World, "banner"));
        f.Ads.ShowInterstitial(); f.Step(5); small.AddRange(TooSmall(f.World, "interstitial"));
        // The interstitial has to be off the screen before the rewarded video is shown. The second
        // Close is conditional because the first may already have cleared Screen.
        f.Screen!.Close(); f.StepSeconds(1); f.Screen?.Close(); f.Step(5);
        f.Ads.ShowRewardedAd(); f.Step(5); small.AddRange(TooSmall(f.World, "rewarded video"));
        Assert.Empty(small);
    }

    [Fact]
    public void A_run_its_pause_and_its_end()
    {
        using var f = Game("gameplay");
        var small = new List<string>(TooSmall(f.World, "run"));
        var buttons = f.World.FindComponent<ButtonControl>()!;
        buttons.PauseGame(); f.Step(10); small.AddRange(TooSmall(f.World, "pause"));
        // The run is resumed before the hero dies, so that the end-of-run screen is measured
        // without the pause panel.
        buttons.CancelPause(); f.Step(2);
        // The 3.5 seconds give the end-of-run screen time to appear after the death.
        f.World.Slots.Hero!.playerDie(); f.StepSeconds(3.5); small.AddRange(TooSmall(f.World, "end of run"));
        Assert.Empty(small);
    }
}
