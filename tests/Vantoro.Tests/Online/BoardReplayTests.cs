/*
 * Tests the leaderboard's replay path: a replay is posted, queued, claimed by a worker and
 * checked, and its score is stored and listed. The contract class sends a real bot-played run
 * through the game's own simulation on SQLite and on Postgres. The queue and recovery tests put
 * CountingChecker in its place, so they can hold a check at a gate and count checks. SubmitAsync
 * posts a replay, and AwaitAsync polls the address it returns. A test that holds a worker closes
 * the gate before it submits, and later opens it or stops the board.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using Vantoro.Board;
using Vantoro.Board.Storage;
using Vantoro.Board.Verify;
using Vantoro.Game.Core;
using Vantoro.Tests.Replay;

namespace Vantoro.Tests.Online;

/// <summary>Real replays for the board's tests: runs the bot played to the end in the real host.</summary>
static class RealReplays
{
    /// <summary>
    /// Playing a whole run is slow, so it happens once, on first use, and the tests share the text.
    /// The temporary directory can go as soon as Write has returned, since only the string is kept.
    /// </summary>
    static readonly Lazy<string> Played = new(() =>
    {
        using var dir = new TempDir();
        return RunReplayTests.PlayToTheEnd(dir, 5).Write();
    });

    public static string Text => Played.Value;

    /// <summary>The replay with one header line replaced (the line that starts with <paramref name="key"/>).</summary>
    public static string WithLine(string key, string line) =>
        string.Join("\n", Text.Split('\n').Select(l => l.StartsWith(key + " ", StringComparison.Ordinal) ? line : l));

    public static long StatedScore => Game.Replays.Replay.Parse(Text).StatedScore;
}

static class ReplayPost
{
    /// <summary>
    /// The name is escaped here, so callers pass it raw. A null code means the board's own private
    /// code; the wrong-code test passes another. Location comes back as the server wrote it, which
    /// lets a test compare its path or hand it to a different instance.
    /// </summary>
    public static async Task<(HttpStatusCode Status, string Body, string? Location)> SubmitAsync(this BoardTestServer board, string name, string replay, string? code = null)
    {
        // The reply to a submission can be held until its check is done, so the client waits far
        // longer than a plain request would need.
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(3) };
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{board.BaseUrl}/lb/{code ?? board.PrivateCode}/replay/{BoardProtocol.EscapeName(name)}")
        {
            Content = new StringContent(replay, Encoding.UTF8, "text/plain"),
        };
        // lets the board refuse a replay by its size before the body is sent
        request.Headers.ExpectContinue = true;
        using var response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers.Location?.OriginalString);
    }

    /// <summary>Asks the status address until it gives its final answer.</summary>
    public static async Task<(HttpStatusCode Status, string Body)> AwaitAsync(this BoardTestServer board, string location)
    {
        // When two minutes pass without a final answer, the last Accepted reply is returned
        // instead of an exception, and the caller's own assertion then fails showing the status
        // and body it got.
        var until = DateTime.UtcNow.AddMinutes(2);
        while (true)
        {
            var reply = await board.GetAsync(location);
            if (reply.Status != HttpStatusCode.Accepted || DateTime.UtcNow > until)
                return reply;
            await Task.Delay(20);
        }
    }
}

/// <summary>A real run's replay, checked by the game's own simulation over loopback, on each store.</summary>
public abstract class BoardReplayContract : BoardOnStore
{

    /// <summary>
    /// The name holds a non-ASCII letter and a less-than sign because each output treats it
    /// differently: the pipe list and the parsed JSON must give it back unchanged, while the HTML
    /// page must show the sign as an entity.
    /// </summary>
    [StoreFact]
    public async Task A_real_run_is_verified_end_to_end_and_shown_with_its_mark()
    {
        var reply = await Board.SubmitAsync("Zoë <3", RealReplays.Text);

        Assert.Equal((HttpStatusCode.OK, $"verified {RealReplays.StatedScore}"), (reply.Status, reply.Body));
        Assert.Equal($"Zoë <3|{RealReplays.StatedScore}\n", (await Board.ListAsync()).Body);
        using var json = JsonDocument.Parse((await Board.GetAsync("/scores.json")).Body);
        var row = json.RootElement.GetProperty("entries")[0];
        Assert.Equal(("Zoë <3", RealReplays.StatedScore, true), (row.GetProperty("name").GetString(), row.GetProperty("score").GetInt64(), row.GetProperty("verified").GetBoolean()));
        Assert.Contains("Zoë &lt;3<span class=\"v\"", (await Board.GetAsync("/")).Body);
    }

    /// <summary>
    /// The first column names the tampering and selects a case in the test's switch, the second is
    /// the expected status, and the third is a piece of text the reason must contain. A new row
    /// needs its own case there, or it sends the untouched replay.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> Refusals() => new()
    {
        { "stated score raised", HttpStatusCode.UnprocessableEntity, "not the" },
        { "checkpoint changed", HttpStatusCode.UnprocessableEntity, "checkpoint" },
        { "other simulation", HttpStatusCode.Conflict, "simulation" },
        { "assisted", HttpStatusCode.UnprocessableEntity, "assist" },
        { "too large", HttpStatusCode.RequestEntityTooLarge, "larger than" },
        { "not a replay", HttpStatusCode.BadRequest, "not a replay" },
        { "wrong code", HttpStatusCode.Forbidden, "wrong code" },
    };

    [StoreFact]
    public async Task Every_refusal_has_its_status_and_a_short_reason_and_stores_nothing()
    {
        foreach (var row in Refusals())
        {
            string why = (string)row[0];
            // Each case spoils one thing in an otherwise valid run, so the refusal can only come
            // from that. The padding for "too large" is as long as the whole limit, so the total
            // exceeds it however short the run is. "wrong code" takes the default case: its replay
            // is good and only the code differs.
            string replay = why switch
            {
                "stated score raised" => RealReplays.WithLine("score", $"score {RealReplays.StatedScore + 500}"),
                "checkpoint changed" => ChangeFirstCheckpoint(RealReplays.Text),
                "other simulation" => RealReplays.WithLine("simulation", "simulation 0-0000000000000000"),
                "assisted" => RealReplays.WithLine("assist", "assist speed=80 shield=off flashing=off outlines=off"),
                "too large" => RealReplays.Text + new string('#', ReplayLimitsDefaults.MaxBytes),
                "not a replay" => "hello",
                _ => RealReplays.Text,
            };
            var reply = await Board.SubmitAsync("Eve", replay, why == "wrong code" ? BoardCodes.NewPrivateCode() : null);

            Assert.True(reply.Status == (HttpStatusCode)row[1], $"{why}: {(int)reply.Status} {reply.Body}");
            Assert.Contains((string)row[2], reply.Body);
            Assert.InRange(reply.Body.Length, 1, 160);
            // Looked at after each row, not just at the end, so that a refusal which did store a
            // score fails next to the case that caused it.
            Assert.Equal("", (await Board.ListAsync()).Body);
        }
        Assert.Empty(await Board.Server.Store.TopAsync("", 10));
    }

    [StoreFact]
    public async Task Control_bytes_in_a_replay_are_refused_alike_on_every_store_and_kept_out_of_the_log()
    {
        // A NUL, terminal escape sequences and a control character above ASCII. Postgres text
        // cannot hold a NUL while SQLite can, so the refusal has to come before the store for both
        // to answer alike.
        foreach (string bytes in new[] { "\0", "\u001b[2J\u001b]0;owned\u0007", "\u0085" })
        {
            // in a comment, where the replay's own reader would pass them by
            var reply = await Board.SubmitAsync("Eve", "# " + bytes + "\n" + RealReplays.Text);
            Assert.Equal((HttpStatusCode.BadRequest, "replay holds control characters"), (reply.Status, reply.Body));
        }
        // a name quoted in the log is quoted with its control characters escaped
        var line = await Board.SubmitAsync("Eve", "# x\n" + RealReplays.Text.Replace("\nscene ", "\nscene \u001b[31m", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.BadRequest, line.Status);
        Assert.Empty(await Board.Server.Store.TopAsync("", 10));
        // Read after all the submissions above, so it covers the escape bytes sent in comments as
        // well as the one in the scene line.
        Assert.DoesNotContain('\u001b', Board.Log.ToString());
    }

    /// <summary>
    /// Alters the first line made of exactly three space-separated parts with "check" in the
    /// middle, and leaves the rest as they are. The first character of the hash becomes 1 if it was
    /// 0, otherwise 0, so "60 check 0abc" turns into "60 check 1abc": the same shape with a value
    /// that cannot match. The changed flag works because Join walks the lines once, in order.
    /// </summary>
    static string ChangeFirstCheckpoint(string text)
    {
        bool changed = false;
        return string.Join("\n", text.Split('\n').Select(line =>
        {
            var parts = line.Split(' ');
            if (changed || parts is not [_, "check", var hash])
                return line;
            changed = true;
            return $"{parts[0]} check {(hash[0] == '0' ? '1' : '0')}{hash[1..]}";
        }));
    }
}

/// <summary>
/// Adds the time and tick limits to the contract's tests. Neither depends on the store, so they
/// stand here and run once instead of once per store.
/// </summary>
public sealed class SqliteBoardReplayTests : BoardReplayContract
{
    protected override bool Postgres => false;

    [Fact]
    public async Task A_run_longer_than_the_tick_budget_is_refused_as_too_long()
    {
        // The options are rebuilt by hand, and one that is not named takes its default instead of
        // the value in o. Port 0 lets the system pick a free port, so boards running side by side
        // do not collide.
        await using var board = await BoardTestServer.StartAsync(adjust: o => new BoardOptions
        {
            PrivateCode = o.PrivateCode, PublicCode = o.PublicCode, DatabasePath = o.DatabasePath, Port = 0, LogWriter = o.LogWriter,
            MaxReplayTicks = 600,
        });
        var reply = await board.SubmitAsync("Ann", RealReplays.Text);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.Status);
        Assert.Contains("at most 600", reply.Body);
    }

    [Fact]
    public void A_check_that_runs_out_of_time_is_refused_as_too_long()
    {
        // A zero time limit is used up before the simulation can finish, and the default token is
        // never cancelled, so the time limit alone ends the check. It must give 413, the same
        // status as a run over the tick budget.
        var outcome = new GameReplayChecker(ReplayLimitsDefaults.MaxTicks, TimeSpan.Zero).Check(RealReplays.Text, default);
        Assert.Equal(413, outcome.Status);
        Assert.False(outcome.Verified);
    }
}

public sealed class PostgresBoardReplayTests : BoardReplayContract, IOnPostgres
{
    protected override bool Postgres => true;
}

/// <summary>
/// A stand-in for the simulation where the queue itself is under test: "replay N" scores N;
/// <see cref="Gate"/> holds every check until the test lets it go; every check is counted.
/// </summary>
sealed class CountingChecker(string instance, ConcurrentDictionary<string, ConcurrentBag<string>>? checks = null) : IReplayChecker
{
    /// <summary>
    /// Starts open, so a test that never calls Reset has its checks run straight through.
    /// </summary>
    public readonly ManualResetEventSlim Gate = new(true);
    /// <summary>Holds at the gate even when told to stop, as a check stuck in native code would.</summary>
    public bool Deaf;
    /// <summary>
    /// Released once per check before the gate is reached, so a test can wait until a worker really
    /// holds a job instead of guessing with a delay.
    /// </summary>
    public readonly SemaphoreSlim Entered = new(0);
    /// <summary>Which checkers checked each replay: the checkers of one test share it (tests run side by side).</summary>
    public readonly ConcurrentDictionary<string, ConcurrentBag<string>> ChecksByReplay = checks ?? new();

    /// <summary>
    /// Null lets the replay go on to Check; an outcome refuses it at once. Requiring the "replay "
    /// prefix here is what lets Check cut off that many characters and parse the rest.
    /// </summary>
    public JobOutcome? Precheck(string replay) => replay.StartsWith("replay ", StringComparison.Ordinal) ? null : new JobOutcome(400, "not a replay");

    /// <summary>
    /// Signals Entered, waits at the gate, and only then records the check. A wait cancelled at the
    /// gate throws, so a check that was stopped there is not counted. When Deaf is set the token is
    /// ignored, and only opening the gate ends the wait.
    /// </summary>
    public JobOutcome Check(string replay, CancellationToken cancel)
    {
        Entered.Release();
        if (Deaf)
            Gate.Wait(CancellationToken.None);
        else
            Gate.Wait(cancel);
        // A bag keeps duplicates, so a replay checked twice shows two entries even when the same
        // instance did both.
        ChecksByReplay.GetOrAdd(replay, _ => new()).Add(instance);
        Thread.Sleep(5);
        // The score is the number after the prefix: "replay 700" gives 700. Text that is not a
        // number would throw here, since Precheck looks at the prefix alone.
        return new JobOutcome(200, "checked", long.Parse(replay["replay ".Length..]), "", Verified: true);
    }
}

/// <summary>The tests whose checks <see cref="CountingChecker.ChecksByReplay"/> counts: one at a time, so no test counts another's.</summary>
[CollectionDefinition(Name)]
public sealed class CountedChecksCollection
{
    public const string Name = "counted checks";
}

[Collection(CountedChecksCollection.Name)]
public class BoardQueueTests
{
    [Fact]
    public async Task With_the_worker_busy_a_submission_waits_in_the_queue_and_its_address_tells_the_outcome()
    {
        var checker = new CountingChecker("one");
        await using var board = await BoardTestServer.StartAsync(checker: checker, adjust: o => Limit(o, maxQueue: 2));
        // Closed after the board is up but before anything is submitted, so the first job is
        // certain to be held.
        checker.Gate.Reset();

        var first = board.SubmitAsync("Ann", "replay 100");           // taken by the only worker, which is held
        // Ann's job must have left the queue before Bob's is sent. If it were still waiting it
        // would take one of the two places, and the numbers asserted below would be off by one.
        Assert.True(await checker.Entered.WaitAsync(TimeSpan.FromSeconds(20)));
        var second = await board.SubmitAsync("Bob", "replay 200");
        var third = await board.SubmitAsync("Cid", "replay 300");
        var fourth = await board.SubmitAsync("Dan", "replay 400");     // the queue holds two

        // The number in the body is how many waiting jobs are ahead: none for Bob, one for Cid.
        // Dan finds two waiting, which is the limit, and is turned away with 503.
        Assert.Equal((HttpStatusCode.Accepted, "queued 0"), (second.Status, second.Body));
        Assert.Equal((HttpStatusCode.Accepted, "queued 1"), (third.Status, third.Body));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, fourth.Status);
        Assert.StartsWith("/replay-jobs/", second.Location);
        Assert.Equal((HttpStatusCode.Accepted, "queued 1"), await board.GetAsync(third.Location!));

        checker.Gate.Set();
        // Ann's submission was never answered with an address: its request stayed open while the
        // worker was held and now brings the verdict itself. The other two have to be polled.
        Assert.Equal((HttpStatusCode.OK, "verified 100"), ((await first).Status, (await first).Body));
        Assert.Equal((HttpStatusCode.OK, "verified 200"), await board.AwaitAsync(second.Location!));
        Assert.Equal((HttpStatusCode.OK, "verified 300"), await board.AwaitAsync(third.Location!));
        Assert.Equal("Cid|300\nBob|200\nAnn|100\n", (await board.ListAsync()).Body);
        // An id of the right form that no job has must give 404, not an outage or a server error.
        Assert.Equal(HttpStatusCode.NotFound, (await board.GetAsync("/replay-jobs/0123456789abcdef0123456789abcdef")).Status);
    }

    [PostgresFact]
    public async Task Two_instances_share_one_queue_and_no_job_is_checked_twice()
    {
        var checks = new ConcurrentDictionary<string, ConcurrentBag<string>>();
        // One's workers are woken by its own submissions, two's find the jobs at their next look:
        // left alone, one's workers checked all 40 (5 ms each) before two looked. So one has two
        // workers and holds them at the gate with a job each; the other jobs can only be checked
        // by two, and once they are, one's are let go.
        var oneChecker = new CountingChecker("one", checks);
        // Closed before instance one starts, so neither of its workers can finish a check early.
        oneChecker.Gate.Reset();
        await using var one = await BoardTestServer.StartAsync(postgres: true, checker: oneChecker, adjust: o => WithWorkers(o, 2));
        var twoChecker = new CountingChecker("two", checks);
        await using var two = await BoardTestServer.StartAsync(checker: twoChecker, adjust: o => SameDatabase(o, one));

        // every submission goes to one instance while both instances' workers take from the queue
        var submitting = Task.WhenAll(Enumerable.Range(1, 40).Select(i => one.SubmitAsync("p" + i, "replay " + i)));
        // Of the 40 jobs, two are held at one's gate and not yet recorded, which leaves 38 for
        // instance two. The deadline keeps a broken queue from hanging the test; the assertions
        // below then report it.
        for (var until = DateTime.UtcNow.AddMinutes(1); checks.Count < 38 && DateTime.UtcNow < until;)
            await Task.Delay(20);
        oneChecker.Gate.Set();
        var replies = await submitting;
        // A submission may bring its verdict directly or only an address, depending on how soon
        // its job was checked. Both are brought to the same pair of status and body before they
        // are compared.
        var outcomes = await Task.WhenAll(replies.Select(r => r.Status == HttpStatusCode.Accepted ? one.AwaitAsync(r.Location!) : Task.FromResult((r.Status, r.Body))));

        Assert.All(outcomes, o => Assert.Equal(HttpStatusCode.OK, o.Item1));
        // Together these show that no job was lost and none was done twice: 40 different replays
        // were checked, each has a single entry, and 40 scores were stored. The limit of 100
        // leaves room for surplus rows to show up.
        Assert.Equal(40, checks.Count);
        Assert.All(checks.Values, c => Assert.Single(c));
        Assert.Contains("two", checks.Values.SelectMany(c => c));
        Assert.Equal(40, (await two.Server.Store.TopAsync("", 100)).Count);
    }

    [Fact]
    public Task A_job_whose_worker_hangs_is_taken_back_and_recorded_once_on_sqlite() => HungWorker(postgres: false);

    [PostgresFact]
    public Task A_job_whose_worker_hangs_is_taken_back_and_recorded_once_on_postgres() => HungWorker(postgres: true);

    /// <summary>
    /// Runs the same story on either store: a worker takes a job and ignores the order to stop, its
    /// lease runs out, a second instance checks the job, and the late result of the first must
    /// change nothing.
    /// </summary>
    static async Task HungWorker(bool postgres)
    {
        var checks = new ConcurrentDictionary<string, ConcurrentBag<string>>();
        var hung = new CountingChecker("hung", checks) { Deaf = true };
        hung.Gate.Reset();
        // Time limit, grace and lease are all cut to fractions of a second, so the hung worker
        // loses its job quickly. Store, path and connection string are carried over because the
        // test runs on both stores.
        BoardOptions Quick(BoardOptions o) => new()
        {
            PrivateCode = o.PrivateCode, PublicCode = o.PublicCode, Store = o.Store, DatabasePath = o.DatabasePath,
            ConnectionString = o.ConnectionString, Port = 0, LogWriter = o.LogWriter, QueuePoll = o.QueuePoll,
            VerifyTimeLimit = TimeSpan.FromMilliseconds(100), LeaseGrace = TimeSpan.FromMilliseconds(300), Lease = TimeSpan.FromMilliseconds(300),
            Workers = 1,   // the one worker hangs: nothing of this instance takes the job back
        };
        await using var first = await BoardTestServer.StartAsync(postgres: postgres, checker: hung, adjust: Quick);
        var submitted = await first.SubmitAsync("Ann", "replay 700");
        Assert.True(await hung.Entered.WaitAsync(TimeSpan.FromSeconds(20)));
        // No verdict can exist while the gate is shut, so the submission is answered with an
        // address. That address is then asked on the other instance, which works because the job
        // lives in the shared store.
        Assert.Equal(HttpStatusCode.Accepted, submitted.Status);

        // A second instance on the same store takes the job once the hung worker's lease runs out.
        // It keeps the usual time limits: only the hung instance needs short ones, and a check held
        // to 0.4 s can be cut short as "too long" on a loaded machine before its thread has run.
        await using var rescuer = await BoardTestServer.StartAsync(checker: new CountingChecker("rescuer", checks), adjust: o => new BoardOptions
        {
            PrivateCode = first.PrivateCode, PublicCode = first.PublicCode, Store = first.Options().Store, DatabasePath = first.DatabasePath,
            ConnectionString = first.PostgresDatabase, Port = 0, LogWriter = o.LogWriter, QueuePoll = o.QueuePoll, Workers = 1,
        });
        Assert.Equal((HttpStatusCode.OK, "verified 700"), await rescuer.AwaitAsync(submitted.Location!));

        // the hung worker gave the job up (on a loaded machine its last look at the clock may come late)
        for (var until = DateTime.UtcNow.AddSeconds(30); !first.Log.ToString().Contains("would not stop", StringComparison.Ordinal) && DateTime.UtcNow < until;)
            await Task.Delay(20);
        // Opened only after the rescuer's verdict and the log line, so the old check ends when the
        // job is already someone else's. Opening it sooner could let the hung worker finish in the
        // ordinary way.
        hung.Gate.Set();   // the hung worker wakes up late: its result is dropped
        await first.Server.StopAsync();
        // The woken check adds "hung" to the bag at a moment the test does not control, so that
        // entry is left out. What remains must be exactly one check by the rescuer.
        Assert.Equal(["rescuer"], checks["replay 700"].Where(c => c != "hung"));
        Assert.Contains("would not stop; it is left for another worker", first.Log.ToString());
        Assert.Equal("Ann|700\n", (await rescuer.ListAsync(first.PublicCode)).Body);
    }

    /// <summary>
    /// Store and ConnectionString are not carried over here, unlike in WithWorkers, so this fits
    /// only a board that runs on its database file.
    /// </summary>
    static BoardOptions Limit(BoardOptions o, int maxQueue) => new()
    {
        PrivateCode = o.PrivateCode, PublicCode = o.PublicCode, DatabasePath = o.DatabasePath, Port = 0, LogWriter = o.LogWriter,
        QueuePoll = o.QueuePoll, MaxQueue = maxQueue,
        Workers = 1,   // the only worker is held, so the rest wait in the queue
    };

    static BoardOptions WithWorkers(BoardOptions o, int workers) => new()
    {
        PrivateCode = o.PrivateCode, PublicCode = o.PublicCode, Store = o.Store, DatabasePath = o.DatabasePath,
        ConnectionString = o.ConnectionString, Port = 0, LogWriter = o.LogWriter, QueuePoll = o.QueuePoll, Workers = workers,
    };

    /// <summary>
    /// Codes and connection come from the other board, so both serve the same scores and jobs,
    /// while the log and the polling interval stay this board's own.
    /// </summary>
    static BoardOptions SameDatabase(BoardOptions o, BoardTestServer other) => new()
    {
        PrivateCode = other.PrivateCode, PublicCode = other.PublicCode, Store = BoardOptions.PostgresStore,
        ConnectionString = other.PostgresDatabase, Port = 0, LogWriter = o.LogWriter, QueuePoll = o.QueuePoll,
    };
}

/// <summary>How the board behaves while its database is away, and as it stops.</summary>
[Collection(CountedChecksCollection.Name)]
public class BoardRecoveryTests
{
    [PostgresFact]
    public async Task With_the_database_gone_pages_come_from_the_last_rendering_and_writes_answer_503_with_retry_after()
    {
        // With no page caching, a page asked for again has to be rendered from the store. That way
        // the equal pages after the drop come from the fallback and not from a cache that is still
        // fresh.
        await using var board = await BoardTestServer.StartAsync(postgres: true, pageCache: TimeSpan.Zero, checker: new CountingChecker("one"));
        await board.AddAsync("Ann", "120");
        var page = await board.GetAsync("/");
        var json = await board.GetAsync("/scores.json");
        // Submitted after the pages were fetched, so the expected pages do not show Bob. Its OK
        // also means the check is over and no job is under way when the database goes.
        var queued = await board.SubmitAsync("Bob", "replay 5");
        Assert.Equal(HttpStatusCode.OK, queued.Status);

        await TestPostgres.DropAsync(board.PostgresDatabase!);   // the outage: the database is gone

        Assert.Equal(page, await board.GetAsync("/"));
        Assert.Equal(json, await board.GetAsync("/scores.json"));
        using var http = new HttpClient();
        // One request for each kind of store access: a plain score, the list, a job's status and a
        // replay. "replay 7" passes the precheck, so its 503 comes from the store and not from a
        // refusal.
        foreach (var (method, path) in new[]
        {
            (HttpMethod.Get, $"/lb/{board.PrivateCode}/add-pipe/Cid/5"),
            (HttpMethod.Get, $"/lb/{board.PublicCode}/pipe"),
            (HttpMethod.Get, "/replay-jobs/0123456789abcdef0123456789abcdef"),
            (HttpMethod.Post, $"/lb/{board.PrivateCode}/replay/Dan"),
        })
        {
            using var request = new HttpRequestMessage(method, board.BaseUrl + path) { Content = method == HttpMethod.Post ? new StringContent("replay 7") : null };
            using var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(5), response.Headers.RetryAfter?.Delta);
            Assert.Contains("unavailable", await response.Content.ReadAsStringAsync());
        }
        Assert.DoesNotContain("Request failed", board.Log.ToString());
    }

    [PostgresFact]
    public async Task A_board_started_before_its_database_is_up_waits_for_it()
    {
        // The random part is 16 lower-case hex digits, so parallel runs do not clash and the name
        // can stand unquoted in the CREATE DATABASE statement below.
        string database = "vantoro_test_" + Guid.NewGuid().ToString("N")[..16];
        string connection = new Npgsql.NpgsqlConnectionStringBuilder(TestPostgres.Server) { Database = database }.ConnectionString;
        var log = new StringWriter();
        var options = new BoardOptions
        {
            PrivateCode = BoardCodes.NewPrivateCode(), PublicCode = BoardCodes.NewPublicCode(), Store = BoardOptions.PostgresStore,
            ConnectionString = connection, Port = 0, LogWriter = TextWriter.Synchronized(log), StartRetryCap = TimeSpan.FromMilliseconds(200),
        };
        var starting = BoardServer.StartAsync(options, new CountingChecker("late"));
        // The database is created only after a failed try has been logged. Without this wait the
        // first try might already succeed, and the retrying would go untested.
        while (!log.ToString().Contains("trying again", StringComparison.Ordinal))
            await Task.Delay(20);
        Assert.False(starting.IsCompleted);

        await using (var admin = new Npgsql.NpgsqlConnection(TestPostgres.Server))
        {
            await admin.OpenAsync();
            await using var create = new Npgsql.NpgsqlCommand($"CREATE DATABASE {database}", admin);
            await create.ExecuteNonQueryAsync();
        }
        await using var server = await starting;
        await server.Store.AddOrRaiseAsync("", "Ann", 3, verified: false);
        Assert.Single(await server.Store.TopAsync("", 10));
        Assert.DoesNotContain(new Npgsql.NpgsqlConnectionStringBuilder(connection).Password!, log.ToString());
        await server.StopAsync();
        // The test created this database itself, so it also drops it, once the server using it has
        // stopped.
        await TestPostgres.DropAsync(connection);
    }

    [Fact]
    public async Task A_board_that_never_reaches_its_database_gives_up_after_its_tries()
    {
        // With two tries, the first failure logs the wait and the second is thrown to the caller.
        // The cap of 10 ms is what gives the 0.01 s in the log.
        var options = new BoardOptions
        {
            PrivateCode = BoardCodes.NewPrivateCode(), PublicCode = BoardCodes.NewPublicCode(), Store = BoardOptions.PostgresStore,
            // nothing listens on port 1
            ConnectionString = "Host=127.0.0.1;Port=1;Username=board;Password=unused-password;Database=board;Timeout=2", Port = 0, StartAttempts = 2,
            StartRetryCap = TimeSpan.FromMilliseconds(10), LogWriter = new StringWriter(),
        };
        var e = await Assert.ThrowsAnyAsync<Exception>(() => BoardServer.StartAsync(options, new CountingChecker("never")));
        Assert.True(StoreOutage.IsOutage(e), e.ToString());
        Assert.Contains("The store is unavailable (", options.LogWriter.ToString());
        Assert.Contains("trying again in 0.01 s", options.LogWriter.ToString());
    }

    [Fact]
    public async Task A_stopping_board_hands_its_unfinished_check_back_to_the_queue_for_the_next_instance()
    {
        var stopping = new CountingChecker("stopping");
        stopping.Gate.Reset();
        var board = await BoardTestServer.StartAsync(checker: stopping);
        var submitted = board.SubmitAsync("Ann", "replay 42");
        Assert.True(await stopping.Entered.WaitAsync(TimeSpan.FromSeconds(20)));

        // The check is held at the gate but is not deaf, so stopping cancels its wait. The
        // submitter must still get an answer: Accepted, with an address that stays good for the
        // next instance.
        await board.Server.StopAsync();
        var reply = await submitted;

        Assert.Equal(HttpStatusCode.Accepted, reply.Status);
        string id = reply.Location!["/replay-jobs/".Length..];
        // Opens the stopped board's database file directly, in the place of the next instance, to
        // see what was left in the queue.
        var store = new SqliteBoardStore(board.DatabasePath);
        Assert.Equal(JobStatus.Queued, (await store.JobAsync(id))!.State);
        var next = (await store.ClaimAsync(TimeSpan.FromSeconds(10)))!;
        // Claiming a job counts an attempt. The stopped board's claim was taken off again when it
        // gave the job back, so this second claim reads 1 and not 2.
        Assert.Equal((id, 1), (next.Id, next.Attempts));   // handed back uncounted
        await store.DisposeAsync();
        await board.DisposeAsync();
        Assert.Contains("handed back", board.Log.ToString());
    }

    [Fact]
    public async Task The_operator_sees_submissions_checks_queue_depth_and_check_time_at_metrics()
    {
        await using var board = await BoardTestServer.StartAsync(checker: new CountingChecker("metrics"));
        await board.AddAsync("Ann", "12");
        await board.AddAsync("Bob", "not a score");
        var checkedReply = await board.SubmitAsync("Cid", "replay 9001");
        Assert.Equal(HttpStatusCode.OK, checkedReply.Status);

        var (status, metrics) = await board.GetAsync("/metrics");

        Assert.Equal(HttpStatusCode.OK, status);
        // The pattern stays inside one pair of braces, so kind and status must belong to the same
        // sample. Other labels may stand around them, but kind has to come before status.
        Assert.Matches("vantoro_board_submissions_total\\{[^}]*kind=\"plain\"[^}]*status=\"200\"", metrics);
        Assert.Matches("vantoro_board_submissions_total\\{[^}]*kind=\"plain\"[^}]*status=\"400\"", metrics);
        Assert.Matches("vantoro_board_submissions_total\\{[^}]*kind=\"replay\"[^}]*status=\"200\"", metrics);
        Assert.Matches("vantoro_board_checks_total\\{[^}]*status=\"200\"", metrics);
        Assert.Contains("vantoro_board_check_duration_seconds_bucket", metrics);
        Assert.Contains("vantoro_board_queue_depth", metrics);
        // The private code is part of every submission's address, so a label built from the raw
        // path would give it away on this page.
        Assert.DoesNotContain(board.PrivateCode, metrics);
    }
}
