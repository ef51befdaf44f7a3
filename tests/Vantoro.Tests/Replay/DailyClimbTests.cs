/*
 * Checks that a daily climb follows from its UTC date: the seed, hero, theme and shaft, and the
 * tries, best score, labels and replay kept under that date. The tests drive the game in three
 * ways: a GameHarness stepped by hand with a clock the test sets, a separate process started with
 * --daily, and a headless GameHost.Run whose callback looks at the world after a tick. Shaft boils
 * a climb down to a string that can be compared, and MilestoneCoins works out the score rewards so
 * that picked-up coins can be told apart from them. The last test plays the ordinary gameplay
 * scene as the contrast.
 */
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.progress;
using Vantoro.Game.replay;
using Vantoro.Tests.Desktop;
using Vantoro.Game.content;

namespace Vantoro.Tests.Replay;

public class DailyClimbTests
{
    /// <summary>
    /// Marked as UTC because the climb's date is read from the clock in UTC. The default hour of 10
    /// keeps a date well away from midnight.
    /// </summary>
    private static DateTime Utc(int y, int m, int d, int h = 10, int min = 0, int s = 0) => new(y, m, d, h, min, s, DateTimeKind.Utc);

    /// <summary>The shaft of a date's climb: the run's state after twenty seconds without a tap.</summary>
    private static string Shaft(DateTime clock, int worldSeed, int ticksBefore = 0)
    {
        // The world seed and the clock are set separately, so a test can vary one and hold the
        // other.
        using var h = new GameHarness(seed: worldSeed, clock: new ManualClock(clock));
        if (ticksBefore > 0)
        {
            // another session's history first: a normal run played a while
            h.Load("gameplay").Step(ticksBefore);
        }
        h.World.LoadScene(DailyClimb.Scene);
        h.Step(1);
        // Without this check a scene that failed to load would still give a string, and two wrong
        // scenes could compare as equal.
        Assert.Equal(DailyClimb.Scene, h.World.CurrentSceneName);
        var names = new List<string>();
        // 1200 steps at 60 a second are the twenty seconds.
        for (var i = 0; i < 1200; i++)
        {
            h.Step();
            // Root objects named "(Clone)" stand for the spawned pieces of the shaft. One that
            // stays alive is added again on every step it lives through.
            foreach (var o in h.World.Objects) if (o.Name.EndsWith("(Clone)", StringComparison.Ordinal) && o.Transform.Parent == null) names.Add(o.Name);
        }
        // Distinct keeps the first of each name, so the string is the order in which kinds of
        // piece first appeared: A, A, B, A, C gives "A,B,C". Positions and repeats are not
        // compared.
        return string.Join(",", names.Distinct());
    }

    [Fact]
    public void The_date_alone_picks_the_seed_the_character_and_the_theme()
    {
        // Sixty days from 1 January 2026, so the last date is 1 March.
        var dates = Enumerable.Range(0, 60).Select(i => new DateTime(2026, 1, 1).AddDays(i).ToString("yyyy-MM-dd")).ToList();
        Assert.Equal(dates.Count, dates.Select(DailyClimb.Seed).Distinct().Count());
        // over two months every character and most themes come up, and the pick never changes for a date
        Assert.True(dates.Select(d => DailyClimb.Pick(d).character.Code).Distinct().Count() >= 8);
        // The theme is a remainder of 11, so 8 leaves room for a few that don't turn up in sixty
        // draws.
        Assert.True(dates.Select(d => DailyClimb.Pick(d).theme).Distinct().Count() >= 8);
        Assert.Equal(DailyClimb.Pick("2026-03-01"), DailyClimb.Pick("2026-03-01"));
        // the rule as the README states it
        var s = unchecked((uint)DailyClimb.Seed("2026-03-01"));
        // The unchecked cast to uint keeps the bits of a negative seed, and after the shift by 8
        // the value fits an int without a sign. With s = 0x00010B00, s >> 8 is 267 and 267 % 11
        // picks character 3.
        Assert.Equal(ShopCharacters.All.ElementAt((int)(s >> 8) % 11), DailyClimb.Pick("2026-03-01").character);
        // The theme uses higher bits than the character: the same s = 0x00010B00 gives s >> 16 =
        // 1, so theme 1.
        Assert.Equal((int)((s >> 16) % 11), DailyClimb.Pick("2026-03-01").theme);
        // the UTC date: late evening west of Greenwich is already tomorrow's climb
        Assert.Equal("2026-03-02", DailyClimb.Today(new ManualClock(new DateTimeOffset(2026, 3, 1, 20, 0, 0, TimeSpan.FromHours(-5)).UtcDateTime)));
    }

    [Fact]
    public void Two_dates_give_two_shafts_and_one_date_the_same_shaft_whatever_came_before()
    {
        var a = Shaft(Utc(2026, 3, 1), worldSeed: 1);
        // Two empty strings would be equal too, so the comparison below means something only if
        // pieces were spawned.
        Assert.NotEmpty(a);
        // Everything but the date differs here: the hour, the world's seed and 500 ticks of
        // ordinary play beforehand. Random state leaking from the session into the climb would
        // show up as another string.
        Assert.Equal(a, Shaft(Utc(2026, 3, 1, 22), worldSeed: 777, ticksBefore: 500));
        // The world seed is the first call's again, so the changed date alone has to account for
        // the difference.
        Assert.NotEqual(a, Shaft(Utc(2026, 3, 2), worldSeed: 1));
    }

    [Fact]
    public void The_same_date_gives_the_same_climb_in_two_processes()
    {
        var texts = new List<string>();
        // The session seeds differ on purpose; the climb must take its seed from the date and not
        // from --seed.
        foreach (var seed in new[] { 5, 99 })
        {
            // A new data folder per process, so the second run can't find the tries, best or
            // replay of the first.
            using var dir = new TempDir();
            File.WriteAllText(dir.File("prefs.json"), """{"int": {"AdsConsent": 1}, "float": {}, "string": {}}""");
            var (exit, output) = SecondProcessTests.Vantoro("--headless", "--autoplay", "--daily", "--clock", "2026-03-01T10:00:00", "--seed", seed.ToString(),
                "--data-dir", dir.Path, "--frames", "4000");
            // The process's output is the failure message, as its exit code alone wouldn't tell
            // what went wrong.
            Assert.True(exit == 0, output);
            var text = File.ReadAllText(Path.Combine(dir.Path, "replays", "last.replay"));
            Assert.Contains("\ndaily 2026-03-01\n", text);
            texts.Add(text);
            var prefs = File.ReadAllText(dir.File("prefs.json"));
            // Just the presence of the two dated keys is checked, not their values.
            Assert.Contains("\"dailyTries_2026-03-01\": ", prefs);
            Assert.Contains("\"dailyBest_2026-03-01\": ", prefs);
        }
        // a different --seed for the session, the same climb: the same events and checkpoints
        Assert.Equal(texts[0], texts[1]);
    }

    [Fact]
    public void The_menu_entry_rolls_over_at_midnight_UTC_while_it_is_open()
    {
        // Two seconds before midnight UTC, so a small advance of the clock crosses into the next
        // date.
        var clock = new ManualClock(Utc(2026, 3, 1, 23, 59, 58));
        var prefs = new PreferenceStore(null, new Log(null, console: false));
        // The fraction is there to show that the entry prints whole points: 412.4 reads as 412.
        prefs.Set(SavedKeys.DailyBest("2026-03-01"), 412.4f);
        prefs.Set(SavedKeys.DailyTries("2026-03-01"), 3);
        prefs.SetInt("_isRate", 1);
        prefs.Set(SavedKeys.AdsConsent, 1);
        using var h = new GameHarness(clock: clock, prefs: prefs).Load("MainMenu");
        h.Step(2);
        var entry = h.Component<DailyEntry>()!;
        Assert.Equal("2026-03-01", entry.Date);
        Assert.Equal("BEST 412   TRIES 3", entry.Details!.Text);
        // From 23:59:58 to midnight is two seconds, which is the countdown expected.
        Assert.Equal(DailyClimb.Describe(h.World, "2026-03-01") + "   NEXT 00:00:02", entry.Countdown!.Text);

        // 23:59:58 plus 3 seconds is 00:00:01 on 2 March, which leaves 23:59:59 until the next
        // climb. The scene isn't loaded again: the open entry has to notice by itself within one
        // step.
        clock.Advance(TimeSpan.FromSeconds(3));
        h.Step();
        Assert.Equal("2026-03-02", entry.Date);
        Assert.Equal("BEST 0   TRIES 0", entry.Details.Text);
        Assert.Equal(DailyClimb.Describe(h.World, "2026-03-02") + "   NEXT 23:59:59", entry.Countdown.Text);

        // a tap now starts the new date's climb, counted as its first try
        var button = h.World.Objects.First(o => o.Name == "DailyClimbButton").GetComponent<UiButton>()!;
        // The tap goes to the middle of the button on the screen, so the input path and the
        // button's place are tested along with what it starts.
        var at = button.GetComponent<UiImage>()!.ScreenRect.Center;
        h.Tap(at.X, at.Y);
        h.Step(2);
        Assert.Equal(DailyClimb.Scene, h.World.CurrentSceneName);
        Assert.Equal("2026-03-02", DailyClimb.For(h.World).Current);
        Assert.Equal(1, DailyClimb.Tries(h.Prefs, "2026-03-02"));
        // Yesterday's count must stay at 3; a start booked under the date the menu opened with
        // would make it 4.
        Assert.Equal(3, DailyClimb.Tries(h.Prefs, "2026-03-01"));
        // The world now draws from the date's seed, whatever seed the harness was made with.
        Assert.Equal(DailyClimb.Seed("2026-03-02"), h.World.Random.Seed);
    }

    [Fact]
    public void A_daily_climb_pays_coins_and_keeps_its_best_for_its_date_and_replays()
    {
        using var dir = new TempDir();
        var log = new Log(null, console: false);
        Game.replay.Replay? done = null;
        Vantoro.Desktop.GameHost.Run(new Vantoro.Desktop.HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = log, Settings = Settings.Default },
            Headless = true, Seed = 3, Scene = DailyClimb.Scene, Frames = 20000, ClockStart = Utc(2026, 3, 1), Autoplay = true, Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, _) =>
            {
                // LastFinished is null until a run ends, so the callback returns early on the
                // ticks before that. ??= holds on to the first finished run.
                done ??= RunRecorder.Of(w)!.LastFinished;
                if (done == null) return;
                // The best is stored as a float and the replay states a whole score, so the best
                // is rounded before comparing.
                Assert.Equal(done.StatedScore, (long)MathF.Round(DailyClimb.Best(w.Prefs, "2026-03-01")));
                Assert.Equal(1, DailyClimb.Tries(w.Prefs, "2026-03-01"));
                // coins picked up in the run went into the wallet, as in a normal run
                Assert.Equal(w.Prefs.GetInt("CoinEnd"), w.Prefs.GetInt("TotalCoins") - MilestoneCoins(done.StatedScore));
                w.Quit();
            },
        });
        // The checks in the callback run only once a run has finished, so a bot still climbing
        // after 20000 frames would skip them all; this catches that.
        Assert.NotNull(done);
        Assert.Equal("2026-03-01", done!.DailyDate);
        Assert.Equal(DailyClimb.Pick("2026-03-01").character.Code, done.Character);
        // The recorded run must also hold up when the verifier checks it.
        Assert.True(ReplayVerifier.Verify(done, ReplayLimits.Default).Passed);
    }

    [Fact]
    public void The_card_names_the_climbs_hero_and_shaft_and_the_run_and_its_end_screen_say_DAILY_and_the_date()
    {
        const string date = "2026-03-01";
        var (character, theme) = DailyClimb.Pick(date);
        var described = DailyClimb.Describe(new GameHarness().World, date);
        Assert.StartsWith(Game.art.ArtTables.Game.Looks[character.Look].Name.ToUpperInvariant() + " \u00b7 ", described);
        // No "?" may appear in the text, so both the hero and the shaft of this date need real
        // names.
        Assert.DoesNotContain("?", described);

        var prefs = new PreferenceStore(null, new Log(null, console: false));
        prefs.Set(SavedKeys.AdsConsent, 1);
        using var h = new GameHarness(clock: new ManualClock(Utc(2026, 3, 1, 9, 0, 0)), prefs: prefs).Load("MainMenu");
        h.Step(2);
        DailyClimb.Start(h.World);
        h.Step(3);
        Assert.Equal(DailyClimb.Scene, h.World.CurrentSceneName);
        Assert.Equal("DAILY " + date, h.Get("dailyLabel").GetComponent<TextMesh>()!.Text);

        // Killing the hero directly ends the run at once, before a coin is collected; the missing
        // x2 offer below depends on that.
        h.World.FindComponent<Game.run.Player>()!.playerDie();
        // The end screen comes some ticks after the death, so the test waits for it, for at most
        // 200 steps.
        Assert.True(h.StepUntil(() => h.World.FindComponent<GameEndMenu>() != null, 200));
        h.Step(2);
        // The lookups below start from the end screen's own object, because the run has a
        // "dailyLabel" of its own.
        var end = h.World.FindComponent<GameEndMenu>()!.SceneObject;
        Assert.Equal("DAILY " + date, end.Transform.Find("dailyLabel")!.SceneObject.GetComponent<TextMesh>()!.Text);
        // HEROES wears the face of the hero who climbed, not the starter's
        Assert.Equal(Game.art.Tex.HeroPortrait(character.Hero), end.Transform.Find("Menu")!.Find("icon")!.SceneObject.GetComponent<SpriteRenderer>()!.Texture);
        // no coins to double: no x2 offer, and PLAY stands in its place instead of under a hole
        Assert.False(end.Transform.Find("x2CoinBtn")!.SceneObject.ActiveSelf);
        Assert.Equal(Game.scenes.EndScreenLayout.PlayAloneY, end.Transform.Find("play")!.LocalPosition.Y);
    }

    [Fact]
    public void Another_runs_end_screen_says_nothing_of_the_daily_and_keeps_its_layout()
    {
        using var h = new GameHarness(scene: "gameplay");
        h.Step(3);
        Assert.Null(h.Find("dailyLabel"));
        var hero = h.World.FindComponent<Game.run.Player>()!;
        // Four coins give the end screen something to double, which brings out the x2 button
        // checked below.
        hero.coin = 4;
        hero.playerDie();
        Assert.True(h.StepUntil(() => h.World.FindComponent<GameEndMenu>() != null, 200));
        h.Step(2);
        var end = h.World.FindComponent<GameEndMenu>()!.SceneObject;
        // The end screen carries the label after an ordinary run too, but with empty text; in the
        // run itself the object doesn't exist at all.
        Assert.Equal("", end.Transform.Find("dailyLabel")!.SceneObject.GetComponent<TextMesh>()!.Text);
        Assert.Equal(Game.art.Tex.HeroPortrait(0), end.Transform.Find("Menu")!.Find("icon")!.SceneObject.GetComponent<SpriteRenderer>()!.Texture);
        Assert.True(end.Transform.Find("x2CoinBtn")!.SceneObject.ActiveSelf);
        Assert.NotEqual(Game.scenes.EndScreenLayout.PlayAloneY, end.Transform.Find("play")!.LocalPosition.Y);
    }

    /// <summary>
    /// Milestones add up: a score earns the coins of all thresholds it has reached, and a score
    /// equal to the threshold counts. With thresholds 100 and 200 paying 5 and 10, a score of 200
    /// gives 15 and 199 gives 5.
    /// </summary>
    private static int MilestoneCoins(long score) => Game.run.ScoreDisplayer.Milestones.Where(m => score >= m.threshold).Sum(m => m.coins);
}
