/*
 * Exercises the local games service: achievements, leaderboards, sign-in, its screens and its
 * state file. Most tests begin with SignedIn, which builds a scene whose ButtonControl activates
 * the service and steps until the sign-in is over. They then report to the service directly, or
 * through the panel and GamesReports, and read back states, scores, log lines and the Reports
 * list. Completions and screens arrive from the main loop, so a test has to step the world before
 * looking for them. The persistence tests dispose one fixture and open another on the same
 * directory.
 */
using Vantoro.Engine;
using Vantoro.Game.Config;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;
using Vantoro.Game.Shell;

namespace Vantoro.Tests.Services;

public class GamesServiceTests
{
    /// <summary>
    /// Six entries, the number that the report count and the "1 of 6 unlocked" row are checked
    /// against further down.
    /// </summary>
    private static readonly string[] AllAchievements =
    {
        GpgsIds.achievement_get_200_score, GpgsIds.achievement_get_500_score, GpgsIds.achievement_get_1000_score,
        GpgsIds.achievement_get_5000_score, GpgsIds.achievement_first_die, GpgsIds.achievement_buy_1_character,
    };

    /// <summary>A scene with a button panel (which activates the service) and a signed-in player.</summary>
    private static (ServicesFixture f, ButtonControl panel) SignedIn(string? dataDirectory = null, bool fail = false)
    {
        ButtonControl? panel = null;
        var f = new ServicesFixture(dataDirectory: dataDirectory);
        // Set before the scene is built, because the panel in that scene activates the service and
        // the outcome has to be decided by then.
        f.Games.FailSignIn = fail;
        f.Scene(b =>
        {
            var o = new SceneObject("ButtonControl");
            var c = o.AddComponent(new ButtonControl());
            c.Enabled = false;   // only its games-service half matters here
            panel = c;
            b.Add(o);
        });
        // Turns the sign-in time into frames at 60 a second and adds two spare ones: a sign-in of
        // 0.5 seconds would take 32 steps. With fail set, the same wait ends with the player not
        // signed in.
        f.Step((int)(f.Games.SignInSeconds * 60) + 2);
        return (f, panel!);
    }

    [Fact]
    public void Zero_reveals_a_hundred_unlocks_and_an_unlocked_achievement_is_never_lowered()
    {
        var (f, _) = SignedIn();
        // A variable taken out of a tuple can't be declared with using, so a second name for the
        // same fixture sees to its disposal. The helper disposes nothing; each caller has to.
        using var __ = f;
        var g = f.Games;
        var id = GpgsIds.achievement_first_die;
        Assert.True(g.IsAuthenticated);
        Assert.Equal(AchievementState.Hidden, g.StatusOf(id).State);

        g.ReportProgress(id, 0, _ => { });
        Assert.Equal(AchievementState.Revealed, g.StatusOf(id).State);
        g.ReportProgress(id, 100, _ => { });
        var unlockedAt = g.StatusOf(id).UnlockedAt;
        Assert.Equal(AchievementState.Unlocked, g.StatusOf(id).State);
        // Exact equality works because the fixture's clock is a ManualClock, which the test itself
        // moves forward below.
        Assert.Equal(f.Clock.Now, unlockedAt);

        ((ManualClock)f.Clock).Advance(TimeSpan.FromDays(1));
        // A day later, reports of 0, 40 and 100 must all leave the entry as it was. The repeated
        // 100 matters most: it may not replace the unlock time with the later one.
        g.ReportProgress(id, 0, _ => { });
        g.ReportProgress(id, 40, _ => { });
        g.ReportProgress(id, 100, _ => { });
        Assert.Equal(AchievementState.Unlocked, g.StatusOf(id).State);
        Assert.Equal(100, g.StatusOf(id).Percent);
        Assert.Equal(unlockedAt, g.StatusOf(id).UnlockedAt);

        // Partial progress is kept as its best and never goes back either.
        var other = GpgsIds.achievement_get_200_score;
        // 60 is short of 100, so it reveals without unlocking, and the 0 after it does not pull
        // the percentage back.
        g.ReportProgress(other, 60, _ => { });
        g.ReportProgress(other, 0, _ => { });
        Assert.Equal((AchievementState.Revealed, 60.0), (g.StatusOf(other).State, g.StatusOf(other).Percent));
    }

    [Fact]
    public void A_leaderboard_keeps_the_best_score_with_the_time_it_was_set()
    {
        var (f, _) = SignedIn();
        using var __ = f;
        var g = f.Games;
        var board = GpgsIds.leaderboard_high_score;
        // Taken before the clock moves, so that it can be told apart from the time of the later
        // reports.
        var set = f.Clock.Now;
        g.ReportScore(1200, board, _ => { });
        ((ManualClock)f.Clock).Advance(TimeSpan.FromHours(2));
        // The lower score is ignored, and so is the equal one: a tie keeps the time the best was
        // first reached.
        g.ReportScore(800, board, _ => { });
        g.ReportScore(1200, board, _ => { });
        Assert.Equal((1200L, set), (g.ScoreOf(board)!.Best, g.ScoreOf(board)!.SetAt));
        // Only a higher score replaces the entry, and it brings its own time with it.
        g.ReportScore(1500, board, _ => { });
        Assert.Equal((1500L, f.Clock.Now), (g.ScoreOf(board)!.Best, g.ScoreOf(board)!.SetAt));
    }

    /// <summary>
    /// Rounding comes before the thresholds are compared. 199.5 becomes 200 and unlocks the first
    /// achievement, and 4999.5 becomes 5000 and unlocks all four. 200.5 also becomes 200, since a
    /// half goes to the even neighbour. 150 reaches no threshold, yet is still reported to the
    /// leaderboard.
    /// </summary>
    [Theory]
    [InlineData(199.5f, 200L, 1)]
    [InlineData(200.5f, 200L, 1)]
    [InlineData(1200f, 1200L, 3)]
    [InlineData(4999.5f, 5000L, 4)]
    [InlineData(150f, 150L, 0)]
    public void End_of_run_reports_round_halves_to_even_and_unlock_every_score_reached(float score, long reported, int unlocked)
    {
        var (f, _) = SignedIn();
        using var __ = f;
        GamesReports.EndOfRun(f.World, score);
        // Kept in rising order of score, so that Take(unlocked) below yields just the ones a run
        // should reach: for 1200 these are 200, 500 and 1000.
        var scores = new[] { GpgsIds.achievement_get_200_score, GpgsIds.achievement_get_500_score, GpgsIds.achievement_get_1000_score, GpgsIds.achievement_get_5000_score };

        Assert.Equal(reported, f.Games.ScoreOf(GpgsIds.leaderboard_high_score)!.Best);
        Assert.Equal(unlocked, scores.Count(id => f.Games.StatusOf(id).State == AchievementState.Unlocked));
        // Compares the whole list of achievement reports, not only the states, so a report for a
        // threshold that was not reached, or one sent out of order, fails here.
        Assert.Equal(scores.Take(unlocked).Select(id => $"achievement {id} 100"), f.Games.Reports.Where(r => r.StartsWith("achievement", StringComparison.Ordinal)));
    }

    [Fact]
    public void Leaderboard_when_sign_in_fails_logs_it_and_still_opens_the_screen_at_once()
    {
        var (f, panel) = SignedIn(fail: true);
        using var __ = f;
        Assert.False(f.Games.IsAuthenticated);

        panel.Leaderboard();
        // Reports lists what was sent, whether or not it succeeded: all six are here although the
        // player isn't signed in, and the end of this test finds every achievement still hidden.
        Assert.Equal(6, f.Games.Reports.Count);          // the reveals went out without waiting
        f.Step();
        var screen = f.Games.OpenScreen;
        Assert.NotNull(screen);                           // the screen was asked for before the sign-in ended
        Assert.Equal(GamesScreenKind.Leaderboard, screen!.Kind);
        // Lets the failing sign-in run out while the screen is already open; the failure is logged
        // only then, and the rows are read afterwards.
        f.StepSeconds(f.Games.SignInSeconds);

        Assert.Contains("Login failed", f.Lines);
        Assert.DoesNotContain("Login Sucess", f.Lines);
        Assert.Contains("NOT SIGNED IN", screen.RowTexts());
        Assert.All(AllAchievements, id => Assert.Equal(AchievementState.Hidden, f.Games.StatusOf(id).State));
    }

    [Fact]
    public void Achi_when_sign_in_fails_only_logs_it()
    {
        var (f, panel) = SignedIn(fail: true);
        using var __ = f;
        // Unlike Leaderboard, Achi waits for the sign-in result before doing anything else. A
        // failure therefore leaves no reports, no screen and the game running at normal speed.
        panel.Achi();
        f.StepSeconds(f.Games.SignInSeconds);

        Assert.Contains("Login failed", f.Lines);
        Assert.Null(f.Games.OpenScreen);
        Assert.Empty(f.Games.Reports);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Achi_signs_in_first_then_reveals_and_shows_the_list_that_the_back_key_closes()
    {
        var (f, panel) = SignedIn();
        using var __ = f;
        // Unlocked before signing out, so the reveals that Achi sends later have an entry they
        // could wrongly lower.
        f.Games.ReportProgress(GpgsIds.achievement_first_die, 100, _ => { });
        // SignedIn has already signed the player in; signing out makes Achi go through a sign-in
        // of its own.
        f.Games.SignOut();

        panel.Achi();
        Assert.Null(f.Games.OpenScreen);
        f.StepUntil(() => f.Games.OpenScreen != null);

        Assert.Contains("Login Sucess", f.Lines);
        Assert.Equal(AchievementState.Unlocked, f.Games.StatusOf(GpgsIds.achievement_first_die).State);
        Assert.All(AllAchievements.Where(id => id != GpgsIds.achievement_first_die),
            id => Assert.Equal(AchievementState.Revealed, f.Games.StatusOf(id).State));
        var rows = f.Games.OpenScreen!.RowTexts();
        Assert.Contains("1 of 6 unlocked", rows);
        Assert.Contains("First Fall", rows);
        // The five others were only revealed, and a revealed achievement is listed as "Locked".
        Assert.Equal(5, rows.Count(r => r == "Locked"));
        // An open screen stops game time, and closing it has to start it again, as checked at the
        // end.
        Assert.Equal(0f, f.World.Time.TimeScale);

        f.Press(Key.Escape);
        // The key press takes effect in a step, not at the moment of the call.
        f.Step();
        Assert.Null(f.Games.OpenScreen);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Hidden_achievements_show_as_hidden_until_revealed()
    {
        var (f, _) = SignedIn();
        using var __ = f;
        // Progress of zero reveals this one alone, leaving five of the six to be listed without
        // their titles.
        f.Games.ReportProgress(GpgsIds.achievement_get_500_score, 0, _ => { });
        f.Games.ShowAchievementsUI();
        f.Step();
        var rows = f.Games.OpenScreen!.RowTexts();
        Assert.Equal(5, rows.Count(r => r == "Hidden achievement"));
        Assert.Contains("Wall Runner", rows);
        f.Click(f.Button("Close"));
        Assert.Null(f.Games.OpenScreen);
    }

    [Fact]
    public void An_error_from_the_service_ends_its_group_and_is_logged_as_its_text()
    {
        var (f, panel) = SignedIn();
        using var __ = f;
        // The with expression makes a copy with one identifier changed and gives it to this
        // fixture's world only, so the shared GpgsIds values stay as they are for other tests.
        f.W.GamesIds = f.W.GamesIds with { achievement_get_1000_score = "CgkIunknown0000000" };
        panel.initAchievement();

        Assert.Contains("Unknown achievement identifier 'CgkIunknown0000000'", f.Lines);
        Assert.Equal(2, f.Games.Reports.Count);   // 200 and 500 went out; the rest of the group did not
        // The error was caught and logged as text inside the call, so the world counts no
        // exception.
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void The_state_lives_in_its_own_file_and_survives_a_restart_and_a_torn_write()
    {
        using var dir = new TempDir();
        var (f, _) = SignedIn(dir.Path);
        using (f)
        {
            f.Games.ReportProgress(GpgsIds.achievement_first_die, 100, _ => { });
            // Two scores are reported so that the file and its backup differ: after the second
            // report the file holds 1300 and the backup still 900. The damaged file test below
            // depends on that gap.
            f.Games.ReportScore(900, GpgsIds.leaderboard_high_score, _ => { });
            f.Games.ReportScore(1300, GpgsIds.leaderboard_high_score, _ => { });
        }
        Assert.Contains(LocalGamesService.FileName, dir.FileNames());
        Assert.Contains(LocalGamesService.FileName + ".bak", dir.FileNames());

        using (var again = new ServicesFixture(dataDirectory: dir.Path))
        {
            // No scene is built and no sign-in happens here: the saved state can be read as soon
            // as the fixture exists.
            Assert.Equal(AchievementState.Unlocked, again.Games.StatusOf(GpgsIds.achievement_first_die).State);
            Assert.Equal(1300, again.Games.ScoreOf(GpgsIds.leaderboard_high_score)!.Best);
        }

        // A file cut short falls back to the copy before it, with a line in the log.
        File.WriteAllText(dir.File(LocalGamesService.FileName), "{\"achievements\": {");
        using var torn = new ServicesFixture(dataDirectory: dir.Path);
        Assert.Equal(AchievementState.Unlocked, torn.Games.StatusOf(GpgsIds.achievement_first_die).State);
        // 900 rather than 1300 proves that the backup was read, one report behind the file that
        // was lost.
        Assert.Equal(900, torn.Games.ScoreOf(GpgsIds.leaderboard_high_score)!.Best);
        Assert.Contains(torn.Lines, l => l.StartsWith("Games service file games-service.json was damaged", StringComparison.Ordinal) && l.Contains("restored from the backup", StringComparison.Ordinal));
        // The damaged file is kept under a new name, not deleted, so its content can still be
        // looked at.
        Assert.Contains(dir.FileNames(), n => n.StartsWith(LocalGamesService.FileName + ".bad-", StringComparison.Ordinal));
    }

    // The file exactly as earlier builds wrote it: what they left must read. What is written now is
    // the same members, one entry a line and closed by a check.
    private const string EarlierFile = """
        {
          "signedOut": false,
          "signedInBefore": true,
          "achievements": {
            "CgkIvT0r0GmSEAIQBg": {
              "state": "Unlocked",
              "percent": 100,
              "unlockedAt": "2026-12-23T09:00:00"
            },
            "CgkIvT0r0GmSEAIQBA": {
              "state": "Revealed",
              "percent": 40,
              "unlockedAt": null
            }
          },
          "leaderboards": {
            "CgkIvT0r0GmSEAIQAQ": {
              "best": 1300,
              "setAt": "2026-12-23T09:00:00"
            }
          }
        }
        """;

    [Fact]
    public void The_file_is_written_and_read_as_earlier_builds_did()
    {
        using var dir = new TempDir();
        var (f, _) = SignedIn(dir.Path);
        using (f)
        {
            // The same three entries as in EarlierFile, so that the written and the read form
            // describe one state. The achievement reported first is expected second in the file:
            // entries do not follow the order of the reports.
            f.Games.ReportProgress(GpgsIds.achievement_first_die, 100, _ => { });
            f.Games.ReportProgress(GpgsIds.achievement_get_1000_score, 40, _ => { });
            f.Games.ReportScore(1300, GpgsIds.leaderboard_high_score, _ => { });
        }
        // Split leaves three last pieces, the check line, the closing brace and the empty text
        // after the final newline, and SkipLast(3) drops them. The check line gets its own
        // assertion below. Carriage returns are removed from the expected text so that the line
        // endings of this source file don't matter.
        Assert.Equal("""
            {
              "signedOut": false,
              "signedInBefore": true,
              "achievements": {
                "CgkIvT0r0GmSEAIQBA": {"state":"Revealed","percent":40,"unlockedAt":null},
                "CgkIvT0r0GmSEAIQBg": {"state":"Unlocked","percent":100,"unlockedAt":"2026-12-23T09:00:00"}
              },
              "leaderboards": {
                "CgkIvT0r0GmSEAIQAQ": {"best":1300,"setAt":"2026-12-23T09:00:00"}
              },
            """.Replace("\r", "") + "\n", string.Join('\n', File.ReadAllText(dir.File(LocalGamesService.FileName)).Split('\n').SkipLast(3)) + "\n");
        // A SHA-256 digest is 256 bits, hence 64 hexadecimal digits. Only its form and its place
        // as the last member are checked here.
        Assert.Matches("\n  \"check\": \"sha256:[0-9a-f]{64}\"\n}\n$", File.ReadAllText(dir.File(LocalGamesService.FileName)));

        // A new directory, so no backup is lying there that could supply the values if the older
        // form failed to read.
        using var fresh = new TempDir();
        File.WriteAllText(fresh.File(LocalGamesService.FileName), EarlierFile);
        using var again = new ServicesFixture(dataDirectory: fresh.Path);
        var first = again.Games.StatusOf(GpgsIds.achievement_first_die);
        Assert.Equal((AchievementState.Unlocked, 100.0, new DateTime(2026, 12, 23, 9, 0, 0)), (first.State, first.Percent, first.UnlockedAt));
        var part = again.Games.StatusOf(GpgsIds.achievement_get_1000_score);
        Assert.Equal((AchievementState.Revealed, 40.0, (DateTime?)null), (part.State, part.Percent, part.UnlockedAt));
        Assert.Equal(1300, again.Games.ScoreOf(GpgsIds.leaderboard_high_score)!.Best);
        // The older form has no check member, and that must not count as damage: the service logs
        // no line about its file.
        Assert.DoesNotContain(again.Lines, l => l.StartsWith("Games service file", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_data_directory_nothing_is_written()
    {
        var (f, _) = SignedIn();
        using var __ = f;
        // Reports a score, which with a data directory would be saved, before looking at the path.
        f.Games.ReportScore(10, GpgsIds.leaderboard_high_score, _ => { });
        Assert.Null(f.Games.FilePath);
    }

    [Fact]
    public void Reports_before_activation_or_sign_in_complete_unsuccessfully_and_change_nothing()
    {
        // An empty scene has no panel, so nothing activates the service or signs the player in.
        using var f = new ServicesFixture().Scene(_ => { });
        bool? outcome = null;
        f.Games.ReportProgress(GpgsIds.achievement_first_die, 100, ok => outcome = ok);
        Assert.Null(outcome);   // completions arrive from the main loop
        f.Step();
        // Assert.False also fails on null, so this shows both that the callback ran within one
        // step and that it reported failure.
        Assert.False(outcome);
        Assert.Equal(AchievementState.Hidden, f.Games.StatusOf(GpgsIds.achievement_first_die).State);
    }

    [Fact]
    public void Identifiers_come_from_the_configuration()
    {
        var config = GameConfig.FromJson("""{"games": {"leaderboard_high_score": "CgkIcustomBoardEAIQ", "achievement_first_die": "  "}}""");
        using var f = new ServicesFixture(config);
        Assert.Equal("CgkIcustomBoardEAIQ", f.W.GamesIds.leaderboard_high_score);
        // A blank identifier in the configuration counts as missing, and the built-in one is used
        // in its place.
        Assert.Equal(GpgsIds.achievement_first_die, f.W.GamesIds.achievement_first_die);
        // The service builds its list of boards from the configured identifiers too, so a score
        // sent to the custom one finds its board.
        Assert.Contains(f.Games.Leaderboards, b => b.Id == "CgkIcustomBoardEAIQ");
        // another world with other settings keeps its own identifiers
        using var plain = new ServicesFixture();
        Assert.Equal(GpgsIds.leaderboard_high_score, plain.W.GamesIds.leaderboard_high_score);
    }
}
