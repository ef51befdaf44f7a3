using Microsoft.Data.Sqlite;
using Vantoro.Board.Storage;

namespace Vantoro.Tests.Online;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now = start;
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>What every store must do, run against each of them.</summary>
public abstract class BoardStoreContract : IAsyncLifetime
{
    protected readonly ManualTime Time = new(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
    protected IBoardStore Store = null!;

    protected abstract Task<IBoardStore> OpenAsync();
    protected virtual Task CleanUpAsync() => Task.CompletedTask;

    public async Task InitializeAsync()
    {
        // Leaves Store null when there is no Postgres to run on, which DisposeAsync allows for.
        if (this is IOnPostgres && TestPostgres.MissingReason is not null)
            return;
        Store = await OpenAsync();
        await Store.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // The store is closed before the clean-up, which deletes the folder or drops the database
        // it was using.
        if (Store is not null)
            await Store.DisposeAsync();
        await CleanUpAsync();
    }

    /// <summary>
    /// The id is 32 hex digits and new for each call, so two jobs with the same name are still
    /// different jobs.
    /// </summary>
    static QueuedReplay Job(string name) => new(Guid.NewGuid().ToString("N"), name, "replay of " + name);

    [StoreFact]
    public async Task Scores_rank_best_first_ties_by_time_and_only_rise()
    {
        await Store.AddOrRaiseAsync("", "Ann", 100, verified: false);
        Time.Advance(TimeSpan.FromSeconds(1));
        await Store.AddOrRaiseAsync("", "Bob", 300, verified: false);
        Time.Advance(TimeSpan.FromSeconds(1));
        await Store.AddOrRaiseAsync("", "Cid", 100, verified: false);
        await Store.AddOrRaiseAsync("", "Bob", 50, verified: true);          // lower: changes nothing, not even the mark
        Time.Advance(TimeSpan.FromSeconds(1));
        await Store.AddOrRaiseAsync("", "Ann", 100, verified: true);         // equal and verified: marked, keeps its time

        var rows = await Store.TopAsync("", 10);
        Assert.Equal(["Bob|300|False", "Ann|100|True", "Cid|100|False"], rows.Select(r => $"{r.Name}|{r.Score}|{r.Verified}"));
        // The clock moved three times by a second after Ann's first 100, so that is the time she
        // must still have. It also keeps her ahead of Cid, who reached 100 two seconds after her.
        Assert.Equal(Time.Now - TimeSpan.FromSeconds(3), rows[1].Set);
        Assert.Single(await Store.TopAsync("", 1));

        await Store.AddOrRaiseAsync("", "Ann", 400, verified: false);        // a higher plain score drops the mark
        Assert.Equal(("Ann", 400L, false), (await Store.TopAsync("", 1)).Select(r => (r.Name, r.Score, r.Verified)).Single());
    }

    [StoreFact]
    public async Task Boards_are_kept_apart_and_names_are_stored_as_given()
    {
        // Markup, letters outside ASCII, the list's own separator and two names that differ only
        // in case must all be kept as they are. Scores run from 10 to 14 in this order, so the
        // ranking is the array reversed.
        string[] names = ["<b>&amp;\"'", "Zoë 日本 😀", "a|b", "ann", "Ann"];
        foreach (var (name, i) in names.Select((n, i) => (n, i)))
            await Store.AddOrRaiseAsync("2026-12-24", name, 10 + i, verified: true);
        await Store.AddOrRaiseAsync("", "Ann", 5, verified: false);

        Assert.Equal(names.Reverse(), (await Store.TopAsync("2026-12-24", 10)).Select(r => r.Name));
        Assert.Equal(["Ann"], (await Store.TopAsync("", 10)).Select(r => r.Name));
        Assert.Empty(await Store.TopAsync("2026-12-25", 10));
    }

    [StoreFact]
    public async Task A_job_goes_only_to_a_worker_of_the_simulation_it_was_sent_for()
    {
        // a rolling deploy: the old build's workers and the new build's share one queue
        var newer = new QueuedReplay("job-new", "Ann", "replay of Ann", Simulation: "new-build");
        await Store.EnqueueAsync(newer);

        Assert.Null(await Store.ClaimAsync(TimeSpan.FromMinutes(1), "old-build"));
        var claimed = await Store.ClaimAsync(TimeSpan.FromMinutes(1), "new-build");
        Assert.Equal("job-new", claimed?.Id);
    }

    [StoreFact]
    public async Task The_queue_hands_out_jobs_oldest_first_and_reports_what_waits_ahead()
    {
        Assert.Null(await Store.ClaimAsync(TimeSpan.FromMinutes(1)));
        var first = Job("Ann");
        var second = Job("Bob");
        // The number returned is how many jobs wait ahead of the new one: 0 for the first, 1 for
        // the second.
        Assert.Equal(0, await Store.EnqueueAsync(first));
        Assert.Equal(1, await Store.EnqueueAsync(second));
        Assert.Equal(2, await Store.WaitingAsync());
        Assert.Equal((JobStatus.Queued, 1), await StateOf(second.Id));

        var claimed = await Store.ClaimAsync(TimeSpan.FromMinutes(1));
        Assert.Equal((first.Id, "Ann", "replay of Ann", 1), (claimed!.Id, claimed.Name, claimed.Replay, claimed.Attempts));
        // Once Ann's job runs it no longer counts as waiting, so Bob's place drops from 1 to 0.
        Assert.Equal((JobStatus.Running, 0), await StateOf(first.Id));
        Assert.Equal((JobStatus.Queued, 0), await StateOf(second.Id));
        Assert.Equal(1, await Store.WaitingAsync());
        Assert.Null(await Store.JobAsync("no-such-job"));
    }

    /// <summary>
    /// A missing job gives a pair that no stored job can have, so the assertion fails with a
    /// readable value instead of a null reference.
    /// </summary>
    async Task<(string, int)> StateOf(string id) => await Store.JobAsync(id) is { } s ? (s.State, s.Ahead) : ("missing", -1);

    [StoreFact]
    public async Task A_boards_best_replay_is_its_best_verified_runs_and_outlives_its_job()
    {
        async Task Finish(string name, long score, bool verified, string board = "2026-12-24")
        {
            await Store.EnqueueAsync(Job(name));
            var job = (await Store.ClaimAsync(TimeSpan.FromMinutes(1)))!;
            Assert.True(await Store.FinishAsync(job, new JobOutcome(verified ? 200 : 422, "x", score, board, verified)));
        }

        Assert.Null(await Store.BestReplayAsync("2026-12-24"));
        await Finish("Ann", 500, verified: true);
        await Finish("Bob", 900, verified: false);     // refused: never raced
        await Finish("Cid", 400, verified: true);      // lower: the best stays
        await Finish("Dan", 500, verified: true);      // equal: the first to reach it stays
        Assert.Equal("replay of Ann", await Store.BestReplayAsync("2026-12-24"));
        await Finish("Eve", 800, verified: true);
        await Finish("Fay", 9000, verified: true, board: "2026-12-25");
        Assert.Equal("replay of Eve", await Store.BestReplayAsync("2026-12-24"));
        Assert.Equal("replay of Fay", await Store.BestReplayAsync("2026-12-25"));

        Time.Advance(TimeSpan.FromDays(30));
        await Store.PruneAsync(TimeSpan.FromDays(1));
        Assert.Equal("replay of Eve", await Store.BestReplayAsync("2026-12-24"));
        Assert.Null(await Store.BestReplayAsync("2026-12-26"));
    }

    [StoreFact]
    public async Task Finishing_records_the_outcome_and_a_verified_score_together()
    {
        var ann = Job("Ann");
        var bob = Job("Bob");
        await Store.EnqueueAsync(ann);
        await Store.EnqueueAsync(bob);
        // Claims come oldest first, so the order of the two enqueues decides which claim belongs
        // to whom.
        var annJob = (await Store.ClaimAsync(TimeSpan.FromMinutes(1)))!;
        var bobJob = (await Store.ClaimAsync(TimeSpan.FromMinutes(1)))!;

        Assert.True(await Store.FinishAsync(annJob, new JobOutcome(200, "verified", 1234, "2026-12-24", Verified: true)));
        Assert.True(await Store.FinishAsync(bobJob, new JobOutcome(422, "checkpoint at tick 600 differs")));

        Assert.Equal(new JobOutcome(200, "verified", 1234, "2026-12-24", true), (await Store.JobAsync(ann.Id))!.Outcome);
        // Outcomes compare by value, so this also pins what a refusal stores for the parts left
        // out: score 0, no board and not verified.
        Assert.Equal(new JobOutcome(422, "checkpoint at tick 600 differs", 0, null, false), (await Store.JobAsync(bob.Id))!.Outcome);
        Assert.Equal(["Ann|1234|True"], (await Store.TopAsync("2026-12-24", 10)).Select(r => $"{r.Name}|{r.Score}|{r.Verified}"));
        Assert.Empty(await Store.TopAsync("", 10));   // the refused one stored nothing
        // Finishing a job a second time returns false and must not store the 9999 either.
        Assert.False(await Store.FinishAsync(annJob, new JobOutcome(200, "verified", 9999, null, true)));   // once only
        Assert.Empty(await Store.TopAsync("", 10));
    }

    [StoreFact]
    public async Task A_dead_workers_job_is_claimed_again_and_only_the_new_claim_can_finish_it()
    {
        var job = Job("Ann");
        await Store.EnqueueAsync(job);
        var dead = (await Store.ClaimAsync(TimeSpan.FromSeconds(30)))!;
        Assert.Null(await Store.ClaimAsync(TimeSpan.FromSeconds(30)));       // leased: nobody else gets it

        // One second past the 30 second lease, so the job is free to be claimed again and its
        // attempts go from 1 to 2.
        Time.Advance(TimeSpan.FromSeconds(31));
        var again = (await Store.ClaimAsync(TimeSpan.FromSeconds(30)))!;
        Assert.Equal((job.Id, 2), (again.Id, again.Attempts));

        // Both claims are for the same job id, so the store has to tell them apart by the claim
        // and not by the job. The late result, with score 1, must leave no trace.
        Assert.False(await Store.FinishAsync(dead, new JobOutcome(200, "verified", 1, null, true)));
        Assert.True(await Store.FinishAsync(again, new JobOutcome(200, "verified", 7, null, true)));
        Assert.Equal(["Ann|7"], (await Store.TopAsync("", 10)).Select(r => $"{r.Name}|{r.Score}"));
    }

    [StoreFact]
    public async Task Claimers_racing_each_other_never_get_the_same_job()
    {
        var ids = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            var job = Job("p" + i);
            ids.Add(job.Id);
            await Store.EnqueueAsync(job);
        }
        // Eight claimers each take jobs until the queue is empty. The clock stands still, so no
        // lease can run out and a job handed out twice would be a real double claim.
        var claims = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            var mine = new List<string>();
            while (await Store.ClaimAsync(TimeSpan.FromMinutes(5)) is { } job)
                mine.Add(job.Id);
            return mine;
        })));

        var all = claims.SelectMany(c => c).ToList();
        // The count and the set are both needed: 60 claims rule out a repeat on top of a full set,
        // and equal sets rule out a lost job.
        Assert.Equal(60, all.Count);
        Assert.Equal(ids, all.ToHashSet());
    }

    [StoreFact]
    public async Task Finished_jobs_are_pruned_after_a_while_and_waiting_ones_never()
    {
        var done = Job("Ann");
        var waiting = Job("Bob");
        await Store.EnqueueAsync(done);
        await Store.FinishAsync((await Store.ClaimAsync(TimeSpan.FromMinutes(1)))!, new JobOutcome(422, "assisted"));
        // Queued without moving the clock, so both jobs are two hours old when pruning runs and
        // only their state tells them apart.
        await Store.EnqueueAsync(waiting);
        Time.Advance(TimeSpan.FromHours(2));

        await Store.PruneAsync(TimeSpan.FromHours(1));

        Assert.Null(await Store.JobAsync(done.Id));
        Assert.NotNull(await Store.JobAsync(waiting.Id));
    }
}

public sealed class SqliteBoardStoreTests : BoardStoreContract
{
    /// <summary>
    /// A folder of its own for each test, because xUnit creates the class anew every time.
    /// </summary>
    readonly string _folder = Directory.CreateTempSubdirectory("vantoro-store-").FullName;

    string DatabasePath => Path.Combine(_folder, "board.db");

    protected override Task<IBoardStore> OpenAsync() => Task.FromResult<IBoardStore>(new SqliteBoardStore(DatabasePath, Time));

    protected override Task CleanUpAsync()
    {
        // A file that is still in use makes the delete fail; the folder is then left behind rather
        // than failing a test that passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        return Task.CompletedTask;
    }

    [Fact]
    public async Task A_board_file_of_the_earlier_layout_keeps_its_scores()
    {
        string path = Path.Combine(_folder, "old.db");
        // With pooling off, disposing the connection really closes the file, so the store opens it
        // with no other handle in the way.
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // This layout has neither a board column nor a verified mark, so the store must fill
            // in both for the old rows.
            command.CommandText = """
                CREATE TABLE scores (name TEXT NOT NULL PRIMARY KEY, score INTEGER NOT NULL, updated INTEGER NOT NULL);
                INSERT INTO scores VALUES ('Ann', 120, 1000), ('Bob', 300, 2000);
                """;
            command.ExecuteNonQuery();
        }

        await using var store = new SqliteBoardStore(path, Time);
        await store.InitializeAsync();
        await store.InitializeAsync();   // a second start finds nothing left to move

        Assert.Equal(["Bob|300|False", "Ann|120|False"], (await store.TopAsync("", 10)).Select(r => $"{r.Name}|{r.Score}|{r.Verified}"));
        // The old number is read as Unix milliseconds, so 1000 is one second after the start of
        // 1970.
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(1000), (await store.TopAsync("", 10))[1].Set);
    }
}

public sealed class PostgresBoardStoreTests : BoardStoreContract, IOnPostgres
{
    /// <summary>
    /// Null until a database has been created, so clean-up drops nothing when the tests were
    /// skipped or the creation failed.
    /// </summary>
    string? _database;

    protected override async Task<IBoardStore> OpenAsync()
    {
        _database = await TestPostgres.CreateDatabaseAsync();
        return new PostgresBoardStore(_database, Time);
    }

    protected override async Task CleanUpAsync()
    {
        if (_database is not null)
            await TestPostgres.DropAsync(_database);
    }

    [PostgresFact]
    public async Task Instances_starting_together_make_the_tables_once()
    {
        // Four separate stores on one database stand for four instances; the score written through
        // the first is read through the last.
        var stores = Enumerable.Range(0, 4).Select(_ => new PostgresBoardStore(_database!, Time)).ToList();
        await Task.WhenAll(stores.Select(s => s.InitializeAsync()));
        await stores[0].AddOrRaiseAsync("", "Ann", 1, verified: false);
        Assert.Single(await stores[3].TopAsync("", 10));
        // All are closed before CleanUpAsync drops the database they share.
        foreach (var s in stores)
            await s.DisposeAsync();
    }

    [Fact]
    public void A_malformed_connection_string_is_refused_without_repeating_it()
    {
        // The constructor itself must throw, before any connection is made, so this runs without a
        // Postgres server.
        var error = Assert.Throws<ArgumentException>(() => new PostgresBoardStore("Host=x;Password=hunter2;NoSuchKey=1"));
        Assert.DoesNotContain("hunter2", error.Message);
    }
}
