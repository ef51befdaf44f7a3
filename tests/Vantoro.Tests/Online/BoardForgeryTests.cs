using System.Globalization;
using System.Net;
using Vantoro.Board.Verify;
using Vantoro.Game;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Progress;
using Vantoro.Game.Replays;
using Vantoro.Tests.Replay;
using GameReplay = Vantoro.Game.Replays.Replay;

namespace Vantoro.Tests.Online;

/// <summary>
/// Forged replays made as an attacker with the game would make them: change the start the header
/// states, play the run again from it with the game's own simulation and write down the
/// checkpoints and the score that come out. Every checkpoint of such a replay matches.
/// </summary>
static class Forgery
{
    /// <summary>The board's clock for the daily forgeries: the day the daily replay was played.</summary>
    public static readonly DateTimeOffset DailyBoardNow = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

    static readonly Lazy<string> DailyPlayed = new(() =>
    {
        using var dir = new TempDir();
        return RunReplayTests.PlayToTheEnd(dir, 5, scene: DailyClimb.Scene).Write();
    });

    /// <summary>A real daily climb of <see cref="DailyBoardNow"/>'s date, played by the bot.</summary>
    public static string Daily => DailyPlayed.Value;

    /// <summary>The replay with its header changed by <paramref name="forge"/>, its checkpoints and score signed again.</summary>
    public static string Resign(string text, Action<GameReplay> forge)
    {
        var r = GameReplay.Parse(text);
        forge(r);
        var ticks = r.Checkpoints.Select(c => c.Tick).ToHashSet();
        r.Checkpoints.Clear();
        using (var playback = ReplayPlayback.Start(GameApp.Worlds, r))
        {
            while (playback.Step())
                if (ticks.Contains(playback.Tick))
                    r.Checkpoints.Add(new ReplayCheckpoint(playback.Tick, RunState.Hash(playback.World)));
            r.StatedScore = playback.Score;
        }
        return r.Write();
    }

    public static string Date(int daysFromBoard) => DailyBoardNow.UtcDateTime.AddDays(daysFromBoard).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Moves a daily replay to another date with everything the date decides, as a careful forger would.</summary>
    public static void MoveTo(GameReplay r, string date)
    {
        r.DailyDate = date;
        r.Seed = DailyClimb.Seed(date);
        r.Character = DailyClimb.Pick(date).character.Code;
        var day = DateTime.ParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture);
        r.StartClock = DateTime.SpecifyKind(day.Add(r.StartClock.TimeOfDay), r.StartClock.Kind);
    }
}

public abstract class BoardForgeryContract : BoardOnStore
{
    protected override TimeProvider? Clock { get; } = new ManualTime(Forgery.DailyBoardNow);

    [StoreFact]
    public async Task The_days_best_verified_run_is_served_to_anyone_as_its_replay()
    {
        string day = Forgery.Date(0);
        var none = await Board.GetAsync($"/daily/{day}/best.replay");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, none.Status);

        var reply = await Board.SubmitAsync("Zoë", Forgery.Daily);
        Assert.Equal(System.Net.HttpStatusCode.OK, reply.Status);
        var best = await Board.GetAsync($"/daily/{day}/best.replay");
        Assert.Equal((System.Net.HttpStatusCode.OK, Forgery.Daily), best);
        // another day, a date that is none, and the all-time board (no day) have no such file
        foreach (var path in new[] { $"/daily/{Forgery.Date(-1)}/best.replay", "/daily/2026-02-30/best.replay", "/daily/../best.replay" })
            Assert.Equal(System.Net.HttpStatusCode.NotFound, (await Board.GetAsync(path)).Status);
    }

    const int Refused = 422, Malformed = 400;

    /// <summary>
    /// Each forgery the board once gave its ✓, with its refusal: 422 for a start no real game has,
    /// 400 where the value is beyond what the replay format holds at all.
    /// </summary>
    public static readonly (string Forgery, Func<string> Replay, int Status, string Reason)[] Forgeries =
    [
        ("time scale 1E+09", () => Forgery.Resign(RealReplays.Text, r => r.StartTimeScale = 1e9f), Malformed, "1E+09' is not a number from 0 to"),
        ("time scale 1E+12", () => Forgery.Resign(RealReplays.Text, r => r.StartTimeScale = 1e12f), Malformed, "1E+12' is not a number from 0 to"),
        ("time scale 8", () => Forgery.Resign(RealReplays.Text, r => r.StartTimeScale = 8), Refused, "time scale 1"),
        ("time scale 0", () => Forgery.Resign(RealReplays.Text, r => r.StartTimeScale = 0), Refused, "time scale 1"),
        ("game time 1E+15", () => Forgery.Resign(RealReplays.Text, r => r.StartGameSeconds = 1e15), Malformed, "is not a number from 0 to"),
        ("game time far ahead of its frames", () => Forgery.Resign(RealReplays.Text, r => r.StartGameSeconds = 1e8), Refused, "game time"),
        ("unscaled time apart from its frames", () => Forgery.Resign(RealReplays.Text, r => r.StartUnscaledSeconds += 3600), Refused, "frames"),
        ("a session longer than a month", () => Forgery.Resign(RealReplays.Text, r =>
        {
            r.StartFrame = RunStartRules.MaxSessionFrames + 1;
            r.StartUnscaledSeconds = r.StartFrame * (double)global::Vantoro.Engine.GameTime.TickSeconds;
        }), Refused, "thirty days"),
        ("a run started in the future", () => Forgery.Resign(RealReplays.Text, r => r.StartClock = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc)), Refused, "future"),
        ("a character the player never bought", () => Forgery.Resign(RealReplays.Text, r =>
        {
            r.Scene = "gameplay 4";
            r.Character = "04";
            r.Keys.RemoveAll(k => k.Name == SavedKeys.CharacterOwned("04").Name);
        }), Refused, "not bought"),
        ("another character's scene", () => Forgery.Resign(RealReplays.Text, r => r.Character = "04"), Refused, "played by character"),
        ("daily climb with another seed", () => Forgery.Resign(Forgery.Daily, r => r.Seed = 12345), Refused, "own seed"),
        ("daily climb with another character", () => Forgery.Resign(Forgery.Daily, r => r.Character = r.Character == "01" ? "02" : "01"), Refused, "played by character"),
        ("daily climb of 2019-03-01", () => Forgery.Resign(Forgery.Daily, r => Forgery.MoveTo(r, "2019-03-01")), Refused, "not open"),
        ("daily climb a week ahead", () => Forgery.Resign(Forgery.Daily, r => Forgery.MoveTo(r, Forgery.Date(7))), Refused, "not open"),
        ("daily climb of 9999-12-31", () => Forgery.Resign(Forgery.Daily, r => Forgery.MoveTo(r, "9999-12-31")), Malformed, "the clock is after"),
        ("daily climb of 9999-12-31 on an earlier clock", () => Forgery.Resign(Forgery.Daily, r => r.DailyDate = "9999-12-31"), Refused, "not open"),
        ("daily climb started on another date", () => Forgery.Resign(Forgery.Daily, r => r.StartClock = r.StartClock.AddDays(-1)), Refused, "another date"),
    ];

    [StoreFact]
    public async Task Every_forged_start_is_refused_with_its_reason_and_nothing_is_stored()
    {
        var failures = new List<string>();
        foreach (var (forgery, make, status, reason) in Forgeries)
        {
            var reply = await Board.SubmitAsync("Mallory", make());
            if ((int)reply.Status != status || !reply.Body.Contains(reason, StringComparison.Ordinal))
                failures.Add($"{forgery}: {(int)reply.Status} {reply.Body}");
        }
        Assert.Empty(failures);
        Assert.Empty(await Board.Server.Store.TopAsync("", 10));
        Assert.Empty(await Board.Server.Store.TopAsync(Forgery.Date(0), 10));
    }

    [StoreFact]
    public async Task The_real_runs_the_forgeries_start_from_are_verified()
    {
        var daily = await Board.SubmitAsync("Ann", Forgery.Daily);
        var plain = await Board.SubmitAsync("Ann", RealReplays.Text);

        Assert.Equal(HttpStatusCode.OK, daily.Status);
        Assert.Equal((HttpStatusCode.OK, $"verified {RealReplays.StatedScore}"), (plain.Status, plain.Body));
        Assert.Single(await Board.Server.Store.TopAsync(Forgery.Date(0), 10));
    }

    [StoreFact]
    public async Task One_run_is_one_entry_whatever_names_it_is_sent_under()
    {
        var first = await Board.SubmitAsync("Ann", RealReplays.Text);
        // the same run again: a comment of its own, then a pointer that stood elsewhere at the start
        // and an input event that changes nothing, so its bytes differ but its states don't
        string commented = "# sent again\n" + RealReplays.Text;
        string touched = Forgery.Resign(RealReplays.Text, r =>
        {
            r.StartPointer = new System.Numerics.Vector2(3, 4);
            r.Events.Insert(0, new global::Vantoro.Engine.InputLine(1, global::Vantoro.Engine.InputLineKind.Scroll, Amount: 0.5f));
        });
        var others = new List<(HttpStatusCode, string)>();
        foreach (var (name, replay) in new[] { ("Bob", commented), ("ann", commented), ("Ann.", touched), ("Mallory", touched) })
        {
            var reply = await Board.SubmitAsync(name, replay);
            others.Add((reply.Status, reply.Body));
        }
        var again = await Board.SubmitAsync("Ann", RealReplays.Text);

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.All(others, o => Assert.Equal((HttpStatusCode.Conflict, "this run is already on the board under another name"), o));
        Assert.Equal(HttpStatusCode.OK, again.Status);   // its own name may send it again: still one entry
        Assert.Equal($"Ann|{RealReplays.StatedScore}\n", (await Board.ListAsync()).Body);
    }
}

public sealed class SqliteBoardForgeryTests : BoardForgeryContract
{
    protected override bool Postgres => false;

    [Fact]
    public void A_forged_start_that_could_slip_past_the_board_still_earns_no_point_more()
    {
        // The start values the board lets the submitter choose, pushed as far as the format lets
        // them go, re-signed: the game itself sets each of them as the run begins.
        var limits = new ReplayLimits(ReplayLimits.Default.MaxTicks, TimeSpan.FromMinutes(2));
        var forged = Forgery.Resign(RealReplays.Text, r =>
        {
            r.StartTimeScale = 8;
            r.StartShared = new RunValues { health = 1, isStopGame = false, score = 1e6f, scrollingSpeed = new System.Numerics.Vector3(0, -900, 0), transitionState = 2 };
            r.StartPointer = new System.Numerics.Vector2(270, 480);
            r.StartPointerHeld = true;
        });

        var verdict = ReplayVerifier.Verify(forged, limits);

        Assert.True(verdict.Passed, verdict.Message);
        Assert.Equal(RealReplays.StatedScore, verdict.DerivedScore);
    }

    [Fact]
    public async Task A_long_run_checked_only_at_its_end_is_refused_before_it_is_played()
    {
        // 432,000 ticks with one final checkpoint: the replay that once kept a worker busy for minutes
        var r = GameReplay.Parse(RealReplays.Text);
        r.Ticks = 432_000;
        r.Checkpoints.Clear();
        r.Checkpoints.Add(new ReplayCheckpoint(r.Ticks, 0x0123456789abcdef));

        var reply = await Board.SubmitAsync("Mallory", r.Write());

        Assert.True(reply.Status is HttpStatusCode.BadRequest or HttpStatusCode.UnprocessableEntity, $"{(int)reply.Status} {reply.Body}");
        Assert.Contains("checkpoint", reply.Body);
        Assert.Equal(0, await Board.Server.Store.WaitingAsync());
    }

    [Fact]
    public void A_wrong_checkpoint_stops_the_check_at_that_checkpoint_not_at_the_end()
    {
        // a long run whose checkpoints are all made up: the check ends at the first one
        var r = GameReplay.Parse(RealReplays.Text);
        r.Ticks = 432_000;
        r.Checkpoints.Clear();
        for (int tick = 300; tick <= r.Ticks; tick += 300)
            r.Checkpoints.Add(new ReplayCheckpoint(tick, (ulong)tick));

        var outcome = new GameReplayChecker(432_000, TimeSpan.FromMinutes(2)).Check(r.Write(), default);

        Assert.Equal(422, outcome.Status);
        Assert.Contains("checkpoint at tick 300 ", outcome.Message);
    }

    [Theory]
    [InlineData(300, 10.3)]
    [InlineData(6_000, 16)]
    [InlineData(110_000, 120)]
    [InlineData(432_000, 120)]
    public void A_checks_time_follows_the_runs_length_up_to_the_limit(int ticks, double seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), new GameReplayChecker(432_000, TimeSpan.FromMinutes(2)).TimeFor(ticks));

    [Fact]
    public void A_check_told_to_stop_stops_within_its_tick_loop()
    {
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => ReplayVerifier.Verify(RealReplays.Text, ReplayLimits.Default, cancelled.Token));
    }
}

public sealed class PostgresBoardForgeryTests : BoardForgeryContract, IOnPostgres
{
    protected override bool Postgres => true;
}
