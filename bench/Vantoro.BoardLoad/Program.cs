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
using Vantoro.Game.online;
using Vantoro.Game.replay;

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
string? Arg(string name) { int i = argsList.IndexOf(name); return i >= 0 && i + 1 < argsList.Count ? argsList[i + 1] : null; }
string? server = Arg("--postgres") ?? Environment.GetEnvironmentVariable("VANTORO_TEST_POSTGRES");
double seconds = double.Parse(Arg("--seconds") ?? "20", CultureInfo.InvariantCulture);
int clients = int.Parse(Arg("--clients") ?? "8", CultureInfo.InvariantCulture);

Console.WriteLine($"Board load benchmark: {Environment.ProcessorCount} cores, {seconds} s per phase, {clients} clients");
string replay = PlayOneRun();
var parsed = Replay.Parse(replay);
Console.WriteLine($"replay: {replay.Length} bytes, {parsed.Ticks} ticks, score {parsed.StatedScore}");

foreach (int workers in new[] { 1, 4, 8 })
{
    string folder = Directory.CreateTempSubdirectory("vantoro-load-workers-").FullName;
    try
    {
        var options = new BoardOptions
        {
            PrivateCode = BoardCodes.NewPrivateCode(), PublicCode = BoardCodes.NewPublicCode(), Store = BoardOptions.SqliteStore,
            DatabasePath = Path.Combine(folder, "board.db"), Port = 0, Workers = workers,
        };
        await using var board = await BoardServer.StartAsync(options);
        // enough clients that every worker always has a replay waiting
        var result = await Submit([board.BaseUrl], options.PrivateCode, Math.Max(clients, 2 * workers), seconds);
        Console.WriteLine($"verified submissions, one instance with {workers} worker(s) (SQLite): {result.Ok / result.Seconds:0.0}/s, " +
                          $"{result.Ok * parsed.Ticks / 60.0 / result.Seconds:0} game-seconds checked per second " +
                          $"({result.Ok} verified, {result.Other} other answers in {result.Seconds:0.0} s); latency p50 {result.P50:0} ms, p99 {result.P99:0} ms");
    }
    finally
    {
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
    string db = await CreateDatabase(server);
    try
    {
        await using var boards = await BoardProcesses.StartAsync(instances, db);
        var result = await Submit(boards.Urls, boards.PrivateCode, clients, seconds);
        Console.WriteLine($"verified submissions, {instances} instance(s) on one PostgreSQL: {result.Ok / result.Seconds:0.0}/s " +
                          $"({result.Ok} verified, {result.Other} other answers in {result.Seconds:0.0} s); latency p50 {result.P50:0} ms, p99 {result.P99:0} ms");
        int stored = (await new PostgresBoardStore(db).TopAsync("", 1_000_000)).Count;
        Console.WriteLine($"  entries stored: {stored} (one per verified submission: {stored == result.Ok})");
    }
    finally
    {
        await DropDatabase(server, db);
    }
}
await PageFigures(BoardOptions.PostgresStore, server);
return 0;

static string PlayOneRun()
{
    string dir = Directory.CreateTempSubdirectory("vantoro-load-").FullName;
    Replay? done = null;
    GameHost.Run(new HostOptions
    {
        World = new WorldOptions { DataDirectory = dir, Log = new Log(null, console: false), Settings = Settings.Default },
        Headless = true, Seed = 5, Scene = "gameplay", Frames = 40000, ClockStart = new DateTime(2026, 12, 23, 9, 0, 0), Autoplay = true, Out = TextWriter.Null, Error = TextWriter.Null,
        AfterTick = (w, _) =>
        {
            if (RunRecorder.Of(w)?.LastFinished is { } last) { done = last; w.Quit(); }
        },
    });
    Directory.Delete(dir, recursive: true);
    return done?.Write() ?? throw new InvalidOperationException("the bot's run did not end");
}

async Task<(int Ok, int Other, double Seconds, double P50, double P99)> Submit(IReadOnlyList<string> urls, string privateCode, int clients, double seconds)
{
    // a board keeps a run under one name: every submission sends it under the same one
    var latencies = new ConcurrentBag<double>();
    int ok = 0, other = 0, next = 0;
    var clock = Stopwatch.StartNew();
    var until = TimeSpan.FromSeconds(seconds);
    using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
    await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
    {
        while (clock.Elapsed < until)
        {
            int n = Interlocked.Increment(ref next);
            string url = urls[n % urls.Count];
            var started = clock.Elapsed;
            using var content = new StringContent(replay, Encoding.UTF8, "text/plain");
            using var response = await http.PostAsync($"{url}/lb/{privateCode}/replay/load", content);
            var status = response.StatusCode;
            string body = await response.Content.ReadAsStringAsync();
            var location = response.Headers.Location?.OriginalString;
            while (status == HttpStatusCode.Accepted && location is not null)
            {
                await Task.Delay(20);
                using var poll = await http.GetAsync(url + location);
                status = poll.StatusCode;
                body = await poll.Content.ReadAsStringAsync();
            }
            latencies.Add((clock.Elapsed - started).TotalMilliseconds);
            if (status == HttpStatusCode.OK && body.StartsWith("verified", StringComparison.Ordinal)) Interlocked.Increment(ref ok);
            else Interlocked.Increment(ref other);
        }
    }));
    var sorted = latencies.OrderBy(x => x).ToArray();
    return (ok, other, clock.Elapsed.TotalSeconds, Percentile(sorted, 0.50), Percentile(sorted, 0.99));
}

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
        var rng = new Random(1);
        var names = Enumerable.Range(0, 10_000).Select(i => $"climber {i} <&> ünï").ToArray();
        foreach (var name in names)
            await board.Store.AddOrRaiseAsync("", name, rng.Next(0, 100_000), verified: rng.Next(2) == 0);

        // building: a read of 10,000 rows and both renderings, as a cache miss costs
        var build = new List<double>();
        var read = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            var sw = Stopwatch.StartNew();
            var rows = await board.Store.TopAsync("", 10_000);
            read.Add(sw.Elapsed.TotalMilliseconds);
            BoardPages.Html("", rows, DateTimeOffset.UtcNow);
            BoardPages.Json("", rows);
            build.Add(sw.Elapsed.TotalMilliseconds);
        }
        build.Sort();
        read.Sort();
        Console.WriteLine($"{store}: page of 10,000 entries built from the store (read, HTML and JSON) in median {build[build.Count / 2]:0.0} ms " +
                          $"(the read alone {read[read.Count / 2]:0.0} ms), p90 {build[build.Count * 9 / 10]:0.0} ms");

        // the front page built at start (empty) must have run out before the first measured request
        await Task.Delay(options.PageCache + TimeSpan.FromMilliseconds(500));
        using var http = new HttpClient();
        var first = Stopwatch.StartNew();
        byte[] page = await http.GetByteArrayAsync(board.BaseUrl + "/");
        Console.WriteLine($"{store}: first GET / (cache miss) {first.Elapsed.TotalMilliseconds:0.0} ms, {page.Length / 1024} KiB");

        foreach (var (what, path, gzip) in new[] { ("GET / (10,000 rows)", "/", false), ("GET / (10,000 rows), gzip", "/", true), ("GET /scores.json", "/scores.json", false),
                     ("game list /lb/{public}/pipe (100 rows)", $"/lb/{options.PublicCode}/pipe", false) })
        {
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
        if (db is not null) await DropDatabase(server!, db);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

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
            if (gzip) request.Headers.AcceptEncoding.ParseAdd("gzip");
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
            await using var body = await response.Content.ReadAsStreamAsync();
            while (await body.ReadAsync(buffer) > 0) { }
            latencies.Add((clock.Elapsed - start).TotalMilliseconds);
        }
    }));
    var sorted = latencies.OrderBy(x => x).ToArray();
    return (sorted.Length / clock.Elapsed.TotalSeconds, Percentile(sorted, 0.5), Percentile(sorted, 0.99));
}

static async Task<string> CreateDatabase(string server)
{
    string name = "vantoro_load_" + Guid.NewGuid().ToString("N")[..12];
    await using var connection = new NpgsqlConnection(server);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
    await command.ExecuteNonQueryAsync();
    return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
}

static async Task DropDatabase(string server, string database)
{
    NpgsqlConnection.ClearAllPools();
    await using var connection = new NpgsqlConnection(server);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {new NpgsqlConnectionStringBuilder(database).Database} WITH (FORCE)", connection);
    await command.ExecuteNonQueryAsync();
}

/// <summary>Board instances as separate processes on free loopback ports, sharing one PostgreSQL database.</summary>
sealed class BoardProcesses : IAsyncDisposable
{
    public readonly string PrivateCode = BoardCodes.NewPrivateCode();
    public readonly string PublicCode = BoardCodes.NewPublicCode();
    public readonly List<string> Urls = new();
    readonly List<Process> _processes = new();

    public static async Task<BoardProcesses> StartAsync(int count, string connection)
    {
        var boards = new BoardProcesses();
        string dll = Path.Combine(AppContext.BaseDirectory, "Vantoro.Board.dll");
        for (int i = 0; i < count; i++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--port", "0", "--config", Path.Combine(Path.GetTempPath(), "vantoro-load-no-config.json") })
                start.ArgumentList.Add(a);
            start.Environment["VANTORO_BOARD__PRIVATECODE"] = boards.PrivateCode;
            start.Environment["VANTORO_BOARD__PUBLICCODE"] = boards.PublicCode;
            start.Environment["VANTORO_BOARDSERVER__STORE"] = "postgres";
            start.Environment["VANTORO_BOARDSERVER__CONNECTIONSTRING"] = connection;
            var process = Process.Start(start)!;
            boards._processes.Add(process);
            _ = process.StandardError.ReadToEndAsync();
            var ready = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (true)
            {
                string? line = await process.StandardOutput.ReadLineAsync(ready.Token);
                if (line is null) throw new InvalidOperationException("a board instance stopped while starting");
                if (line.StartsWith("Board at ", StringComparison.Ordinal))
                {
                    boards.Urls.Add(line["Board at ".Length..line.IndexOf(';')]);
                    break;
                }
            }
            _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync() is not null) { } });
        }
        return boards;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in _processes)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            await p.WaitForExitAsync();
            p.Dispose();
        }
    }
}
