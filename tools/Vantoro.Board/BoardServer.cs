using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Vantoro.Board;

/// <summary>
/// The web high-score board. Two addresses:
/// "/lb/{private}/add-pipe/{name}/{score}" adds or raises a score and answers with the list;
/// "/lb/{public}/pipe" answers with the list. The list is one "name|score" line per entry, best first.
/// </summary>
public sealed class BoardServer : IAsyncDisposable
{
    const string Prefix = "/lb/";

    readonly WebApplication _app;
    readonly BoardOptions _options;
    readonly BoardStore _store;
    readonly ILogger _log;
    int _stopped;

    BoardServer(WebApplication app, BoardOptions options, BoardStore store, Uri address)
    {
        _app = app;
        _options = options;
        _store = store;
        _log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Vantoro.Board");
        Address = address;
    }

    /// <summary>The bound address, for example http://127.0.0.1:5080 (no trailing slash).</summary>
    public Uri Address { get; }

    /// <summary>The bound port (useful when the options asked for port 0).</summary>
    public int Port => Address.Port;

    /// <summary>The address the game's "board.url" should hold, without a trailing slash.</summary>
    public string BaseUrl => Address.GetLeftPart(UriPartial.Authority);

    public static async Task<BoardServer> StartAsync(BoardOptions options, CancellationToken cancel = default)
    {
        options.Validate();
        var store = new BoardStore(options.DatabasePath);
        store.Initialize();

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            // never the developer error page, whatever the environment says
            EnvironmentName = Environments.Production,
            ApplicationName = typeof(BoardServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        if (options.LogWriter is not null)
            builder.Logging.AddProvider(new BoardLogProvider(options.LogWriter, [options.PrivateCode]));
        builder.Logging.SetMinimumLevel(options.LogLevel);
        builder.Logging.AddFilter("Microsoft", options.FrameworkLogLevel);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 0;
            kestrel.Limits.MaxRequestLineSize = 4096;
            kestrel.Listen(options.BindAddress, options.Port);
        });

        var app = builder.Build();
        BoardServer? server = null;
        app.MapGet(Prefix + "{**rest}", (RequestDelegate)(context => server!.HandleAsync(context)));
        app.MapFallback((RequestDelegate)(context => ReplyAsync(context, StatusCodes.Status404NotFound, "not found")));

        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new BoardServer(app, options, store, new Uri(bound.Replace("[::]", "127.0.0.1", StringComparison.Ordinal)));
        server._log.LogInformation("Board listening on {Address}", server.BaseUrl);
        return server;
    }

    /// <summary>Completes when the server is asked to stop (Ctrl+C when run from the command line).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    async Task HandleAsync(HttpContext context)
    {
        try
        {
            // Request.Path is already percent-decoded (all but "%2F"); decoding the name from it
            // would turn an escaped "%" into a second round of escapes. Take the path as sent.
            string path = RawPath(context);
            if (!path.StartsWith(Prefix, StringComparison.Ordinal))
            {
                await ReplyAsync(context, StatusCodes.Status404NotFound, "not found");
                return;
            }
            string[] parts = path[Prefix.Length..].Split('/');
            if (parts is [var publicCode, "pipe"])
                await ListAsync(context, publicCode);
            else if (parts is [var privateCode, "add-pipe", var name, var score])
                await AddAsync(context, privateCode, name, score);
            else
                await ReplyAsync(context, StatusCodes.Status404NotFound, "not found");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // the caller went away; nothing to answer
        }
        catch (Exception e)
        {
            _log.LogError(e, "Request failed");
            if (!context.Response.HasStarted)
                await ReplyAsync(context, StatusCodes.Status500InternalServerError, "server error");
        }
    }

    async Task ListAsync(HttpContext context, string code)
    {
        if (!BoardCodes.Matches(_options.PublicCode, code))
        {
            _log.LogWarning("List refused: wrong public code");
            await ReplyAsync(context, StatusCodes.Status403Forbidden, "wrong code");
            return;
        }
        await ReplyListAsync(context);
    }

    async Task AddAsync(HttpContext context, string code, string rawName, string rawScore)
    {
        if (!BoardCodes.Matches(_options.PrivateCode, code))
        {
            _log.LogWarning("Submit refused: wrong private code");
            await ReplyAsync(context, StatusCodes.Status403Forbidden, "wrong code");
            return;
        }
        if (!BoardNames.TryUnescape(rawName, out string name))
        {
            await BadRequestAsync(context, "name is not escaped correctly");
            return;
        }
        if (BoardNames.Problem(name, _options.MaxNameLength) is { } problem)
        {
            await BadRequestAsync(context, problem);
            return;
        }
        if (!TryParseScore(rawScore, _options.MaxScore, out long score))
        {
            await BadRequestAsync(context, $"score must be a whole number from 0 to {_options.MaxScore}");
            return;
        }
        await _store.AddOrRaiseAsync(name, score, context.RequestAborted);
        _log.LogInformation("Score {Score} submitted for {Name}", score, name);
        await ReplyListAsync(context);
    }

    async Task ReplyListAsync(HttpContext context)
    {
        var entries = await _store.TopAsync(_options.ListLimit, context.RequestAborted);
        await ReplyAsync(context, StatusCodes.Status200OK, BoardStore.FormatReply(entries));
    }

    Task BadRequestAsync(HttpContext context, string reason)
    {
        _log.LogInformation("Bad submit: {Reason}", reason);
        return ReplyAsync(context, StatusCodes.Status400BadRequest, reason);
    }

    /// <summary>Digits only (no sign, no fraction), at most <paramref name="max"/>.</summary>
    public static bool TryParseScore(string raw, long max, out long score)
    {
        score = 0;
        if (raw.Length is 0 or > 18 || !raw.All(char.IsAsciiDigit))
            return false;
        score = long.Parse(raw, NumberStyles.None, CultureInfo.InvariantCulture);
        return score <= max;
    }

    static string RawPath(HttpContext context)
    {
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        int query = target.IndexOfAny(['?', '#']);
        if (query >= 0)
            target = target[..query];
        // absolute form ("http://host:port/lb/..."), sent through proxies
        int scheme = target.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0 && !target.StartsWith('/'))
        {
            int slash = target.IndexOf('/', scheme + 3);
            target = slash >= 0 ? target[slash..] : "/";
        }
        return target;
    }

    static Task ReplyAsync(HttpContext context, int status, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.ContentLength = bytes.Length;
        context.Response.Headers.CacheControl = "no-store";
        return context.Response.Body.WriteAsync(bytes, context.RequestAborted).AsTask();
    }
}
