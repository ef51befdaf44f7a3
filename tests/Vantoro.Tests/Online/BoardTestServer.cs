using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Vantoro.Board;
using Vantoro.Board.Verify;

namespace Vantoro.Tests.Online;

/// <summary>A board on a free loopback port with its own database in a temporary folder.</summary>
public sealed class BoardTestServer : IAsyncDisposable
{
    public readonly string PrivateCode = BoardCodes.NewPrivateCode();
    public readonly string PublicCode = BoardCodes.NewPublicCode();
    public readonly string Folder = Directory.CreateTempSubdirectory("vantoro-board-").FullName;
    public readonly StringWriter Log = new();
    public BoardServer Server { get; private set; } = null!;
    readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public string DatabasePath => Path.Combine(Folder, "board.db");
    public string BaseUrl => Server.BaseUrl;

    /// <summary>The PostgreSQL database of this board, when it has one (dropped on dispose).</summary>
    public string? PostgresDatabase { get; private set; }
    TimeSpan _pageCache = TimeSpan.FromSeconds(5);
    IReplayChecker? _checker;
    Func<BoardOptions, BoardOptions>? _adjust;
    TimeProvider _time = TimeProvider.System;

    public static async Task<BoardTestServer> StartAsync(LogLevel frameworkLogLevel = LogLevel.Warning, TimeSpan? pageCache = null,
        bool postgres = false, IReplayChecker? checker = null, Func<BoardOptions, BoardOptions>? adjust = null, TimeProvider? time = null)
    {
        var board = new BoardTestServer { _checker = checker, _adjust = adjust, _time = time ?? TimeProvider.System };
        if (pageCache is { } keep)
            board._pageCache = keep;
        if (postgres)
            board.PostgresDatabase = await TestPostgres.CreateDatabaseAsync();
        await board.RestartAsync(frameworkLogLevel);
        return board;
    }

    public BoardOptions Options(LogLevel frameworkLogLevel = LogLevel.Warning)
    {
        var options = new BoardOptions
        {
            PrivateCode = PrivateCode,
            PublicCode = PublicCode,
            Store = PostgresDatabase is null ? BoardOptions.SqliteStore : BoardOptions.PostgresStore,
            DatabasePath = DatabasePath,
            ConnectionString = PostgresDatabase,
            Port = 0,
            LogWriter = Log,
            LogLevel = LogLevel.Trace,
            FrameworkLogLevel = frameworkLogLevel,
            PageCache = _pageCache,
            QueuePoll = TimeSpan.FromMilliseconds(50),
            Time = _time,
        };
        return _adjust?.Invoke(options) ?? options;
    }

    /// <summary>
    /// Stops the running server, if there is one, before starting the next on the same database.
    /// Port 0 is asked for again, so the port may change: read BaseUrl afresh after a restart.
    /// </summary>
    public async Task RestartAsync(LogLevel frameworkLogLevel = LogLevel.Warning)
    {
        if (Server is not null)
            await Server.StopAsync();
        var options = Options(frameworkLogLevel);
        Server = _checker is null ? await BoardServer.StartAsync(options) : await BoardServer.StartAsync(options, _checker);
    }

    /// <summary>
    /// The name and score go into the path as given, so the caller must have escaped the name.
    /// </summary>
    public Task<(HttpStatusCode Status, string Body)> AddAsync(string escapedName, string score, string? code = null) =>
        GetAsync($"/lb/{code ?? PrivateCode}/add-pipe/{escapedName}/{score}");

    public Task<(HttpStatusCode Status, string Body)> ListAsync(string? code = null) =>
        GetAsync($"/lb/{code ?? PublicCode}/pipe");

    /// <summary>
    /// Takes a path on this board or a full address. An error status is returned, not thrown, so
    /// tests can check refusals.
    /// </summary>
    public async Task<(HttpStatusCode Status, string Body)> GetAsync(string pathOrAddress)
    {
        string address = pathOrAddress.StartsWith("http", StringComparison.Ordinal) ? pathOrAddress : BaseUrl + pathOrAddress;
        using var response = await _http.GetAsync(address);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>Sends the path exactly as given; an HTTP client would first tidy its escapes.</summary>
    public async Task<(HttpStatusCode Status, string Body)> RawGetAsync(string path)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, Server.Port);
        await using var stream = tcp.GetStream();
        // "Connection: close" makes the server end the stream after its reply; without it, the
        // read to the end below would wait on a connection kept open.
        byte[] request = Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string response = await reader.ReadToEndAsync();
        // The status line "HTTP/1.1 404 Not Found" splits into three parts, and the second, 404,
        // is the status.
        int status = int.Parse(response.Split(' ', 3)[1], CultureInfo.InvariantCulture);
        // The first blank line ends the headers, and 4 is its length. What follows is returned
        // undecoded.
        int bodyStart = response.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4;
        return ((HttpStatusCode)status, response[bodyStart..]);
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        if (Server is not null)
            await Server.StopAsync();
        if (PostgresDatabase is not null)
            await TestPostgres.DropAsync(PostgresDatabase);
        // A file still held open must not fail a test that has otherwise passed.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// A board started afresh for each test on one store or the other (pages never cached). Where
/// PostgreSQL is missing its board is not started: those tests are skipped with the reason.
/// </summary>
public abstract class BoardOnStore : IAsyncLifetime
{
    protected BoardTestServer Board = null!;
    protected abstract bool Postgres { get; }
    /// <summary>The board's clock; null for the real one.</summary>
    protected virtual TimeProvider? Clock => null;

    public async Task InitializeAsync()
    {
        if (Postgres && TestPostgres.MissingReason is not null)
            return;
        Board = await BoardTestServer.StartAsync(pageCache: TimeSpan.Zero, postgres: Postgres, time: Clock);
    }

    public async Task DisposeAsync()
    {
        if (Board is not null)
            await Board.DisposeAsync();
    }
}
