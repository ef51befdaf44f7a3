/*
 * Measures a running board through its HTTP interface and prints the figures to the console. The
 * top-level statements first play distinct bot runs into one shared queue, then run the phases in
 * turn; a run taken by one phase is gone for the later ones, so their order and the amounts they
 * take matter. Submit and Hammer produce the load for submissions and reads. The SQLite phases and
 * PageFigures host the board inside this process, while the others use BoardProcesses, whose child
 * processes can be killed, signalled and measured on their own. Phases work in temporary folders
 * or databases that finally blocks remove.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Npgsql;
using Vantoro.Board;
using Vantoro.Board.Page;
using Vantoro.Board.Storage;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Replays;

// The board's load benchmark, all over loopback: verified submissions per second of one instance
// with 1, 4 and 8 verification workers (SQLite), with one and with three board instances on one
// PostgreSQL, lists per second with p99 latency, and how long the public page of a 10,000-entry
// board takes to build and to serve.
//
//   dotnet run -c Release --project bench/Vantoro.BoardLoad -- [--postgres CONNECTION] [--seconds N] [--clients N]
//
// CONNECTION names a PostgreSQL server where the benchmark may create and drop databases
// (default: $VANTORO_TEST_POSTGRES, as .ci/run sets it). Without one only the SQLite parts run.

var argsList = args.ToList();
// Returns the word after the named option, or null when the option is missing or stands last, so
// the caller's default applies through ??.
string? Arg(string name) { int i = argsList.IndexOf(name); return i >= 0 && i + 1 < argsList.Count ? argsList[i + 1] : null; }
string? server = Arg("--postgres") ?? Environment.GetEnvironmentVariable("VANTORO_TEST_POSTGRES");
// The invariant culture makes "0.5" mean one half whatever the machine's locale.
double seconds = double.Parse(Arg("--seconds") ?? "20", CultureInfo.InvariantCulture);
int clients = int.Parse(Arg("--clients") ?? "8", CultureInfo.InvariantCulture);

Console.WriteLine($"Board load benchmark: {Environment.ProcessorCount} cores, {seconds} s per phase, {clients} clients");
// This sample run is never submitted. Its tick count stands for the typical run when the worker
// phases turn submissions into game-seconds.
string replay = PlayOneRun(5);
var parsed = Replay.Parse(replay);
Console.WriteLine($"replay: {replay.Length} bytes, {parsed.Ticks} ticks, score {parsed.StatedScore}");
// one run is one entry on the board: every submission sends a run of its own, played by the bot from its own seed
var clock0 = Stopwatch.StartNew();
// "--only uploads" measures the uploads alone
bool uploadsOnly = Arg("--only") == "uploads";
// "--only pages" measures the page phases alone
if (Arg("--only") == "pages")
{
    // A null server keeps PageFigures from creating a database.
    await PageFigures(BoardOptions.SqliteStore, null);
    if (server is not null) await PageFigures(BoardOptions.PostgresStore, server);
    return 0;
}
// The full run needs up to 2967 runs: 3 x 600 for the worker phases, 2 x 500 for the instance
// phases, 36 for Takeover, 30 for Sigterm and 101 for UploadMemory. Raise 3400 when a phase is
// given more. Seeds start at 100, clear of the sample's seed 5.
var runs = new ConcurrentQueue<string>(Enumerable.Range(100, uploadsOnly ? 110 : 3400).AsParallel().Select(PlayOneRun));
Console.WriteLine($"{runs.Count} distinct runs played for the submissions in {clock0.Elapsed.TotalSeconds:0.0} s");
// each phase takes at most this many, so the later phases have runs of their own
ConcurrentQueue<string> Take(int count) => new(Enumerable.Range(0, count).Select(_ => runs.TryDequeue(out var r) ? r : null).OfType<string>());

if (uploadsOnly && server is not null)
{
    await UploadMemory(server, runs);
    return 0;
}

foreach (int workers in new[] { 1, 4, 8 })
{
    // A new folder for each worker count means that no phase starts with the entries of the one
    // before.
    string folder = Directory.CreateTempSubdirectory("vantoro-load-workers-").FullName;
    try
    {
        // Port 0 has the system pick a free port, so the address must be read from board.BaseUrl
        // after the start.
        var options = new BoardOptions
        {
            PrivateCode = BoardCodes.NewPrivateCode(), PublicCode = BoardCodes.NewPublicCode(), Store = BoardOptions.SqliteStore,
            DatabasePath = Path.Combine(folder, "board.db"), Port = 0, Workers = workers,
        };
        await using var board = await BoardServer.StartAsync(options);
        // enough clients that every worker always has a replay waiting
        var result = await Submit([board.BaseUrl], options.PrivateCode, Take(600), Math.Max(clients, 2 * workers), seconds);
        // Game-seconds are ticks divided by 60. With a sample of 3600 ticks, 10 verified runs in
        // 20 s give 10 x 3600 / 60 / 20 = 30 game-seconds per second.
        Console.WriteLine($"verified submissions, one instance with {workers} worker(s) (SQLite): {result.Ok / result.Seconds:0.0}/s, " +
                          $"{result.Ok * parsed.Ticks / 60.0 / result.Seconds:0} game-seconds checked per second " +
                          $"({result.Ok} verified, {result.Other} other answers in {result.Seconds:0.0} s); latency p50 {result.P50:0} ms, p99 {result.P99:0} ms");
    }
    finally
    {
        // The board is disposed on leaving the try block, before this runs, so the folder is
        // deleted after the board has shut down. A folder that still can't be deleted must not end
        // the benchmark.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

var sqlitePage = await PageFigures(BoardOptions.SqliteStore, null);
if (server is null)
{
    Console.WriteLine("no PostgreSQL given: skipping the PostgreSQL phases");
    return 0;
}

foreach (int instances in new[] { 1, 3 })
{
    // Each instance count gets an empty database, which the comparison of stored entries with
    // verified answers below depends on.
    string db = await CreateDatabase(server);
    try
    {
        await using var boards = await BoardProcesses.StartAsync(instances, db);
        // The number of clients is the same for one and for three instances, so the two results
        // differ by the instances and not by the load offered.
        var result = await Submit(boards.Urls, boards.PrivateCode, Take(500), clients, seconds);
        Console.WriteLine($"verified submissions, {instances} instance(s) on one PostgreSQL: {result.Ok / result.Seconds:0.0}/s " +
                          $"({result.Ok} verified, {result.Other} other answers in {result.Seconds:0.0} s); latency p50 {result.P50:0} ms, p99 {result.P99:0} ms");
        // Reads the database directly instead of asking a board. The limit is far above the 500
        // runs the phase can send, so it can't cut the count short.
        int stored = (await new PostgresBoardStore(db).TopAsync("", 1_000_000)).Count;
        Console.WriteLine($"  entries stored: {stored} (one per verified submission: {stored == result.Ok})");
    }
    finally
    {
        await DropDatabase(server, db);
    }
}
// From here on a server is certain, because the null case has returned above.
await PageFigures(BoardOptions.PostgresStore, server);
await Takeover(server, runs);
await Sigterm(server, runs);
await UploadMemory(server, runs);
return 0;

// Lets the bot play without a window until its first run finishes and returns that run's replay as
// text. It is called from many threads at once, so each call has its own data directory, and the
// seed and start time are passed in instead of being taken from the machine.
static string PlayOneRun(int seed)
{
    string dir = Directory.CreateTempSubdirectory("vantoro-load-").FullName;
    Replay? done = null;
    GameHost.Run(new HostOptions
    {
        World = new WorldOptions { DataDirectory = dir, Log = new Log(null, console: false), Settings = Settings.Default },
        Headless = true, Seed = seed, Scene = "gameplay", Frames = 40000, ClockStart = new DateTime(2026, 12, 23, 9, 0, 0), Autoplay = true, Out = TextWriter.Null, Error = TextWriter.Null,
        AfterTick = (w, _) =>
        {
            // LastFinished is null until a run ends. The replay is kept in a local because the
            // world is gone once the host returns.
            if (RunRecorder.Of(w)?.LastFinished is { } last) { done = last; w.Quit(); }
        },
    });
    Directory.Delete(dir, recursive: true);
    // When the host comes back without a finished run, done is still null and the benchmark stops
    // here, since a missing replay would leave the phases short.
    return done?.Write() ?? throw new InvalidOperationException("the bot's run did not end");
}

// Runs a fixed number of clients, each sending its next replay only when the last one has its
// final answer, so at most that many submissions are open at a time. It ends when the time is up
// or the queue is empty. Submissions open at the deadline are still finished and counted, which is
// why the measured time is returned for working out rates.
static async Task<(int Ok, int Other, double Seconds, double P50, double P99)> Submit(IReadOnlyList<string> urls, string privateCode, ConcurrentQueue<string> runs, int clients, double seconds)
{
    // a board keeps a run under one name: every submission sends it under the same one
    var latencies = new ConcurrentBag<double>();
    // Shared by all the clients, whose continuations run on different threads, so these are
    // changed only through Interlocked.
    int ok = 0, other = 0, next = 0;
    var clock = Stopwatch.StartNew();
    var until = TimeSpan.FromSeconds(seconds);
    using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
    await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
    {
        // The time is tested first, so no run is taken from the queue after the deadline and lost
        // to later phases.
        while (clock.Elapsed < until && runs.TryDequeue(out var replay))
        {
            // Increment returns the new value, so counting starts at 1: with three addresses the
            // submissions go to urls[1], urls[2], urls[0] and so on in turn.
            int n = Interlocked.Increment(ref next);
            string url = urls[n % urls.Count];
            var started = clock.Elapsed;
            using var content = new StringContent(replay, Encoding.UTF8, "text/plain");
            using var response = await http.PostAsync($"{url}/lb/{privateCode}/replay/load", content);
            var status = response.StatusCode;
            string body = await response.Content.ReadAsStringAsync();
            var location = response.Headers.Location?.OriginalString;
            // An Accepted answer means the check is still to come, and Location names where to ask
            // for the result. Location is joined to the instance's address, so it has to be a
            // path. Polling goes on until the status changes.
            while (status == HttpStatusCode.Accepted && location is not null)
            {
                // The pause keeps polling from becoming a load of its own, at the price of
                // latencies that can read about 20 ms too long.
                await Task.Delay(20);
                using var poll = await http.GetAsync(url + location);
                status = poll.StatusCode;
                body = await poll.Content.ReadAsStringAsync();
            }
            latencies.Add((clock.Elapsed - started).TotalMilliseconds);
            // Only a final OK whose text starts with "verified" counts as a success; a refusal or
            // an error status goes to other.
            if (status == HttpStatusCode.OK && body.StartsWith("verified", StringComparison.Ordinal)) Interlocked.Increment(ref ok);
            else Interlocked.Increment(ref other);
        }
    }));
    var sorted = latencies.OrderBy(x => x).ToArray();
    return (ok, other, clock.Elapsed.TotalSeconds, Percentile(sorted, 0.50), Percentile(sorted, 0.99));
}

// Nearest-rank percentile of an ascending array, 0 when it is empty. For 150 values and p = 0.99,
// 148.5 rounds up to 149, so the result is index 148, the second largest.
static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

// A 10,000-entry board: building the page from the store, then serving it (cached) and the game's list.
static async Task<int> PageFigures(string store, string? server)
{
    string folder = Directory.CreateTempSubdirectory("vantoro-load-page-").FullName;
    string? db = server is null ? null : await CreateDatabase(server);
    try
    {
        var options = new BoardOptions
        {
            PrivateCode = BoardCodes.NewPrivateCode(), PublicCode = BoardCodes.NewPublicCode(), Store = store,
            DatabasePath = Path.Combine(folder, "board.db"), ConnectionString = db, Port = 0,
        };
        await using var board = await BoardServer.StartAsync(options);
        // The fixed seed gives the same scores and verified marks for both stores, so their pages
        // can be compared.
        var rng = new Random(1);
        // The names hold markup characters and letters outside ASCII, so the renderings pay for
        // escaping and multi-byte text.
        var names = Enumerable.Range(0, 10_000).Select(i => $"climber {i} <&> ünï").ToArray();
        foreach (var name in names)
            await board.Store.AddOrRaiseAsync("", name, rng.Next(0, 100_000), verified: rng.Next(2) == 0);

        // building: a read of 10,000 rows and both renderings, as a cache miss costs
        var build = new List<double>();
        var read = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            // One stopwatch covers both figures: read is taken midway and build at the end, so
            // build includes the read.
            var sw = Stopwatch.StartNew();
            var rows = await board.Store.TopAsync("", 10_000);
            read.Add(sw.Elapsed.TotalMilliseconds);
            // The results are dropped, as only the time to render them counts.
            BoardPages.Html("", rows, DateTimeOffset.UtcNow);
            BoardPages.Json("", rows);
            build.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Sorting turns positions into ranks: of 30 samples, index 15 is printed as the median and
        // index 27 as p90.
        build.Sort();
        read.Sort();
        Console.WriteLine($"{store}: page of 10,000 entries built from the store (read, HTML and JSON) in median {build[build.Count / 2]:0.0} ms " +
                          $"(the read alone {read[read.Count / 2]:0.0} ms), p90 {build[build.Count * 9 / 10]:0.0} ms");

        // the front page built at start (empty) must have run out before the first measured request
        await Task.Delay(options.PageCache + TimeSpan.FromMilliseconds(500));
        using var http = new HttpClient();
        // The client is new, so this figure also includes opening the connection.
        var first = Stopwatch.StartNew();
        byte[] page = await http.GetByteArrayAsync(board.BaseUrl + "/");
        Console.WriteLine($"{store}: first GET / (cache miss) {first.Elapsed.TotalMilliseconds:0.0} ms, {page.Length / 1024} KiB");

        foreach (var (what, path, gzip) in new[] { ("GET / (10,000 rows)", "/", false), ("GET / (10,000 rows), gzip", "/", true), ("GET /scores.json", "/scores.json", false),
                     ("game list /lb/{public}/pipe (100 rows)", $"/lb/{options.PublicCode}/pipe", false) })
        {
            // Sixteen clients share one HttpClient, whose pool keeps connections open between
            // requests.
            var result = await Hammer(http, board.BaseUrl + path, 16, TimeSpan.FromSeconds(5), gzip);
            Console.WriteLine($"{store}: {what}: {result.PerSecond:0}/s, p50 {result.P50:0.00} ms, p99 {result.P99:0.00} ms");
        }

        // every answer built afresh: a second instance on the same store with no page cache, one client
        await using var uncachedBoard = await BoardServer.StartAsync(new BoardOptions
        {
            PrivateCode = options.PrivateCode, PublicCode = options.PublicCode, Store = store, DatabasePath = options.DatabasePath,
            ConnectionString = db, Port = 0, PageCache = TimeSpan.Zero,
        });
        foreach (var (what, gzip) in new[] { ("GET / (10,000 rows), never cached", false), ("GET / (10,000 rows), never cached, gzip", true) })
        {
            var result = await Hammer(http, uncachedBoard.BaseUrl + "/", 1, TimeSpan.FromSeconds(5), gzip);
            Console.WriteLine($"{store}: {what}: {result.PerSecond:0}/s, p50 {result.P50:0.0} ms, p99 {result.P99:0.0} ms");
        }
        return 0;
    }
    finally
    {
        // Both boards have been disposed by now, so neither is still using the database. A
        // non-null db implies a non-null server.
        if (db is not null) await DropDatabase(server!, db);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

// Sends GET requests from a fixed number of clients, each waiting for its whole answer before
// asking again. Requests begun before the time is up are finished and counted, and the rate is
// divided by the time really taken.
static async Task<(double PerSecond, double P50, double P99)> Hammer(HttpClient http, string url, int clients, TimeSpan length, bool gzip)
{
    var latencies = new ConcurrentBag<double>();
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
    {
        var buffer = new byte[65536];
        while (clock.Elapsed < length)
        {
            var start = clock.Elapsed;
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            // The default handler doesn't unpack gzip, so the compressed bytes are read as they
            // come and the client adds no unpacking time.
            if (gzip) request.Headers.AcceptEncoding.ParseAdd("gzip");
            // Returning at the headers avoids buffering a whole page in memory for each request.
            // The loop below must then read to the end, so that the latency covers the full
            // transfer and the connection can be used again.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            await using var body = await response.Content.ReadAsStreamAsync();
            while (await body.ReadAsync(buffer) > 0) { }
            latencies.Add((clock.Elapsed - start).TotalMilliseconds);
        }
    }));
    var sorted = latencies.OrderBy(x => x).ToArray();
    return (sorted.Length / clock.Elapsed.TotalSeconds, Percentile(sorted, 0.5), Percentile(sorted, 0.99));
}

// Two instances share the queue; one is killed (SIGKILL) while it plays a replay: how long until
// the job it held is finished by the other.
static async Task Takeover(string server, ConcurrentQueue<string> runs)
{
    string db = await CreateDatabase(server);
    try
    {
        await using var boards = await BoardProcesses.StartAsync(2, db);
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        var figures = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            // keep the victim busy: a queue of runs sent to it
            var sent = new List<Task>();
            for (int i = 0; i < 12 && runs.TryDequeue(out var run); i++)
                sent.Add(http.PostAsync($"{boards.Urls[0]}/lb/{boards.PrivateCode}/replay/takeover{round}x{i}", new StringContent(run, Encoding.UTF8, "text/plain")));
            // The posts above are left unawaited, because the instance has to be killed while they
            // are open.
            await using var source = NpgsqlDataSource.Create(db);
            // wait until some job is being played, then kill the first instance outright
            string? held = null;
            // Polls without a pause, so that the kill follows closely on a job being seen as
            // running.
            while (held is null)
            {
                await using var command = source.CreateCommand("SELECT id FROM jobs WHERE state = 'running' ORDER BY seq LIMIT 1");
                held = await command.ExecuteScalarAsync() as string;
            }
            var killedAt = Stopwatch.StartNew();
            boards.Processes[0].Kill(entireProcessTree: true);
            await using (var running = source.CreateCommand("SELECT id FROM jobs WHERE state = 'running'"))
            {
                var ids = new List<string>();
                await using (var reader = await running.ExecuteReaderAsync())
                    while (await reader.ReadAsync()) ids.Add(reader.GetString(0));
                // the last of the jobs running at the kill to be finished is the one the dead instance held
                while (true)
                {
                    // Only the jobs noted after the kill are counted, so work started later can't
                    // lengthen the figure. The 50 ms pause limits how finely it is measured.
                    await using var left = source.CreateCommand($"SELECT COUNT(*) FROM jobs WHERE state <> 'done' AND id = ANY(@ids)");
                    left.Parameters.AddWithValue("ids", ids.ToArray());
                    if (Convert.ToInt64(await left.ExecuteScalarAsync()) == 0) break;
                    await Task.Delay(50);
                }
            }
            figures.Add(killedAt.Elapsed.TotalSeconds);
            // Posts to the killed instance can fail. The empty continuation absorbs that, so this
            // waits for them all to end without throwing.
            await Task.WhenAll(sent.Select(t => t.ContinueWith(_ => { }, TaskScheduler.Default)));
            // Puts a new instance at index 0, so the next round again has two instances and the
            // same index to send to and kill.
            await boards.RestartFirstAsync(db);
        }
        Console.WriteLine($"takeover after kill -9 of an instance mid-check: the job it held finished by the other in {string.Join(", ", figures.Select(f => f.ToString("0.0", CultureInfo.InvariantCulture)))} s");
    }
    finally
    {
        await DropDatabase(server, db);
    }
}

// An instance with work in hand is sent SIGTERM: how long it takes to exit, and whether its jobs are back in the queue.
static async Task Sigterm(string server, ConcurrentQueue<string> runs)
{
    string db = await CreateDatabase(server);
    try
    {
        await using var boards = await BoardProcesses.StartAsync(1, db);
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        var sent = new List<Task>();
        // Thirty runs are sent at once, so that jobs are still waiting when the signal arrives.
        for (int i = 0; i < 30 && runs.TryDequeue(out var run); i++)
            sent.Add(http.PostAsync($"{boards.Urls[0]}/lb/{boards.PrivateCode}/replay/sigterm{i}", new StringContent(run, Encoding.UTF8, "text/plain")));
        await using var source = NpgsqlDataSource.Create(db);
        while (true)
        {
            await using var command = source.CreateCommand("SELECT COUNT(*) FROM jobs WHERE state = 'running'");
            if (Convert.ToInt64(await command.ExecuteScalarAsync()) > 0) break;
        }
        var clock = Stopwatch.StartNew();
        // Process.Kill would end the board outright, so the signal is sent with the system's kill
        // command. WaitForExit here waits for that command; the board's own exit is awaited on the
        // next line.
        Process.Start("kill", ["-TERM", boards.Processes[0].Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        await boards.Processes[0].WaitForExitAsync();
        double exit = clock.Elapsed.TotalSeconds;
        await Task.WhenAll(sent.Select(t => t.ContinueWith(_ => { }, TaskScheduler.Default)));
        // Asked after the process has gone, so the counts show the states it left behind.
        await using var states = source.CreateCommand("SELECT state, COUNT(*) FROM jobs GROUP BY state ORDER BY state");
        var counts = new List<string>();
        await using (var reader = await states.ExecuteReaderAsync())
            while (await reader.ReadAsync()) counts.Add($"{reader.GetInt64(1)} {reader.GetString(0)}");
        Console.WriteLine($"SIGTERM with a check running and jobs waiting: exited in {exit:0.00} s (code {boards.Processes[0].ExitCode}); jobs afterwards: {string.Join(", ", counts)}");
    }
    finally
    {
        await DropDatabase(server, db);
    }
}

// 100 uploads of a 4 MiB replay at once to one instance: its peak memory before and after.
static async Task UploadMemory(string server, ConcurrentQueue<string> runs)
{
    string db = await CreateDatabase(server);
    try
    {
        await using var boards = await BoardProcesses.StartAsync(1, db);
        var process = boards.Processes[0];
        // Reads one figure of the board process from Linux's /proc in MB: "VmRSS: 204800 kB" gives
        // 204800 / 1024 = 200. VmRSS is the memory resident now, VmHWM its highest value since the
        // process started.
        long Field(string name) => long.Parse(File.ReadAllLines($"/proc/{process.Id}/status").First(l => l.StartsWith(name, StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(10) };
        // warm: one page and one replay, so the figure before is of a board that has done its work once
        await http.GetStringAsync(boards.Urls[0] + "/");
        runs.TryDequeue(out var warm);
        await http.PostAsync($"{boards.Urls[0]}/lb/{boards.PrivateCode}/replay/warm", new StringContent(warm!, Encoding.UTF8, "text/plain"));
        long before = Field("VmRSS:");
        // 100 runs of their own, each padded with comment lines to just under 4 MiB
        string comment = "# " + new string('x', 97) + "\n";
        var bodies = new List<byte[]>();
        for (int i = 0; i < 100 && runs.TryDequeue(out var run); i++)
        {
            // Padding stops before the text would reach 4 MiB less 1024, which is 4,193,280
            // characters. A run of 20,000 characters gets 41,732 comment lines, 4,193,200
            // characters in all. The run comes last, after the comments.
            var padded = new StringBuilder(4 * 1024 * 1024);
            while (padded.Length + comment.Length + run.Length < 4 * 1024 * 1024 - 1024) padded.Append(comment);
            bodies.Add(Encoding.UTF8.GetBytes(padded.Append(run).ToString()));
        }
        // The bodies are built before the clock starts, so preparing them isn't timed. They take
        // up this process's memory, not that of the board being measured.
        var clock = Stopwatch.StartNew();
        // WhenAll goes through the whole sequence at once, which starts the uploads together. The
        // index gives each its own name.
        var statuses = await Task.WhenAll(bodies.Select(async (body, i) =>
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("text/plain");
            using var response = await http.PostAsync($"{boards.Urls[0]}/lb/{boards.PrivateCode}/replay/upload{i}", content);
            // The first answer is taken as it is; unlike Submit, nothing here polls for the result
            // of the check.
            return (int)response.StatusCode;
        }));
        Console.WriteLine($"{bodies.Count} parallel uploads of {bodies[0].Length / 1024} KiB: RSS {before} MB before, peak {Field("VmHWM:")} MB, {Field("VmRSS:")} MB after; " +
                          $"{clock.Elapsed.TotalSeconds:0.0} s; answers " + string.Join(", ", statuses.GroupBy(s => s).OrderBy(g => g.Key).Select(g => $"{g.Count()}x {g.Key}")));
    }
    finally
    {
        await DropDatabase(server, db);
    }
}

static async Task<string> CreateDatabase(string server)
{
    // CREATE DATABASE takes no parameters, so the name goes into the statement as text. A fixed
    // prefix and 12 hex digits need no quoting, and the random part keeps benchmarks on the same
    // server apart.
    string name = "vantoro_load_" + Guid.NewGuid().ToString("N")[..12];
    await using var connection = new NpgsqlConnection(server);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
    await command.ExecuteNonQueryAsync();
    // Returns the server's connection string pointed at the new database; DropDatabase expects
    // this string, not the bare name.
    return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
}

static async Task DropDatabase(string server, string database)
{
    // Closes this process's idle pooled connections first; FORCE then ends sessions that others
    // still hold. The connection below goes to the server's own database, because PostgreSQL can't
    // drop the one in use.
    NpgsqlConnection.ClearAllPools();
    await using var connection = new NpgsqlConnection(server);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {new NpgsqlConnectionStringBuilder(database).Database} WITH (FORCE)", connection);
    await command.ExecuteNonQueryAsync();
}

/// <summary>Board instances as separate processes on free loopback ports, sharing one PostgreSQL database.</summary>
sealed class BoardProcesses : IAsyncDisposable
{
    /// <summary>
    /// All instances get the same codes, so a submission path is valid at whichever instance it is
    /// sent to.
    /// </summary>
    public readonly string PrivateCode = BoardCodes.NewPrivateCode();
    public readonly string PublicCode = BoardCodes.NewPublicCode();
    /// <summary>
    /// Urls[i] is the address of _processes[i]; code that changes one list must change the other
    /// the same way.
    /// </summary>
    public readonly List<string> Urls = new();
    readonly List<Process> _processes = new();
    public IReadOnlyList<Process> Processes => _processes;

    /// <summary>
    /// Starts the instances one after another and returns when the last has reported its address,
    /// so callers can send requests at once.
    /// </summary>
    public static async Task<BoardProcesses> StartAsync(int count, string connection)
    {
        var boards = new BoardProcesses();
        for (int i = 0; i < count; i++)
            await boards.StartOneAsync(connection);
        return boards;
    }

    /// <summary>Starts the first instance again after it was killed (at the same place in the lists).</summary>
    public async Task RestartFirstAsync(string connection)
    {
        // Dispose only releases the handle and stops nothing, so the caller must have killed the
        // process already.
        _processes[0].Dispose();
        _processes.RemoveAt(0);
        Urls.RemoveAt(0);
        // StartOneAsync appends, so the new entry is then moved to the front: from [A, B],
        // removing A and starting C gives [B, C], and the move gives [C, B].
        await StartOneAsync(connection);
        // back in front
        _processes.Insert(0, _processes[^1]); _processes.RemoveAt(_processes.Count - 1);
        Urls.Insert(0, Urls[^1]); Urls.RemoveAt(Urls.Count - 1);
    }

    async Task StartOneAsync(string connection)
    {
        var boards = this;
        // The board's assembly has to lie next to the benchmark's own output.
        string dll = Path.Combine(AppContext.BaseDirectory, "Vantoro.Board.dll");
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--port", "0", "--config", Path.Combine(Path.GetTempPath(), "vantoro-load-no-config.json") })
                start.ArgumentList.Add(a);
            start.Environment["VANTORO_BOARD__PRIVATECODE"] = boards.PrivateCode;
            start.Environment["VANTORO_BOARD__PUBLICCODE"] = boards.PublicCode;
            start.Environment["VANTORO_BOARDSERVER__STORE"] = "postgres";
            start.Environment["VANTORO_BOARDSERVER__CONNECTIONSTRING"] = connection;
            // every client here comes from one address: the per-client limits would measure themselves
            start.Environment["VANTORO_BOARDSERVER__SUBMITSPERMINUTE"] = "0";
            start.Environment["VANTORO_BOARDSERVER__READSPERMINUTE"] = "0";
            var process = Process.Start(start)!;
            boards._processes.Add(process);
            // Standard error is redirected, so it has to be read; a full pipe would block the
            // board.
            _ = process.StandardError.ReadToEndAsync();
            // The 60 s cover the whole start, not each line. When they run out, the read is
            // cancelled and throws.
            var ready = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (true)
            {
                string? line = await process.StandardOutput.ReadLineAsync(ready.Token);
                if (line is null) throw new InvalidOperationException("a board instance stopped while starting");
                if (line.StartsWith("Board at ", StringComparison.Ordinal))
                {
                    // With port 0 only the child knows its port, so the address comes from its
                    // output: the text between "Board at " and the first semicolon.
                    boards.Urls.Add(line["Board at ".Length..line.IndexOf(';')]);
                    break;
                }
            }
            // Keeps emptying standard output after the start, for the same reason as standard
            // error above.
            _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync() is not null) { } });
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in _processes)
        {
            // A process that has already ended must not keep the remaining ones from being
            // stopped.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            // Waiting for the exit means the instances are gone before the caller's finally block
            // drops their database.
            await p.WaitForExitAsync();
            p.Dispose();
        }
    }
}
