using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using OpenTelemetry.Metrics;
using Vantoro.Board.Page;
using Vantoro.Board.Storage;
using Vantoro.Board.Verify;

namespace Vantoro.Board;

/// <summary>
/// The web high-score board. The game's own addresses:
/// "/lb/{private}/add-pipe/{name}/{score}" adds or raises a score and answers with the list;
/// "/lb/{public}/pipe" answers with the list, one "name|score" line per entry, best first.
/// Beside them: "POST /lb/{private}/replay/{name}" takes a run's replay, plays it again and
/// records the score it derives, marked verified; "/replay-jobs/{id}" tells where a queued one
/// stands; "/", "/daily/{date}" and their "scores.json" show the board to anyone.
/// </summary>
public sealed class BoardServer : IAsyncDisposable
{
    const string Prefix = "/lb/";
    const string JobPrefix = "/replay-jobs/";
    const string PagePolicy = "pages", PageTag = "pages";

    readonly WebApplication _app;
    readonly BoardOptions _options;
    readonly IBoardStore _store;
    readonly IReplayChecker _checker;
    readonly VerificationWorkers _workers;
    readonly BoardPages _pages;
    readonly ILogger _log;
    int _stopped;
    readonly CancellationTokenSource _stopListening = new();
    readonly Task _listening;
    readonly SemaphoreSlim _uploads;
    readonly BoardMetrics _metrics;
    readonly Action<string> _changed;

    /// <summary>How long an upload waits for its turn before it is told to come back.</summary>
    static readonly TimeSpan UploadWait = TimeSpan.FromSeconds(20);

    BoardServer(WebApplication app, BoardOptions options, IBoardStore store, IReplayChecker checker, Uri address)
    {
        _app = app;
        _options = options;
        _store = store;
        _checker = checker;
        _log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Vantoro.Board");
        _uploads = new SemaphoreSlim(options.ConcurrentUploads, options.ConcurrentUploads);
        _pages = new BoardPages(store, options.PageLimit, options.PageCache, TimeProvider.System, options.VerifiedOnly);
        _metrics = app.Services.GetRequiredService<BoardMetrics>();
        var pageCache = app.Services.GetRequiredService<Microsoft.AspNetCore.OutputCaching.IOutputCacheStore>();
        void Changed(string board)
        {
            _pages.Changed(board);
            // the framework's copies of the pages go too: the next visitor sees the score
            _ = pageCache.EvictByTagAsync(PageTag, CancellationToken.None).AsTask();
        }
        _workers = new VerificationWorkers(store, checker, options.Workers, options.VerifyTimeLimit, options.QueuePoll, _log, options.LeaseGrace, options.Lease,
            stored: Changed, checkedOne: _metrics.Checked, idle: () => _metrics.Waiting(0));
        // a score stored by another instance shows here as soon as it is stored too
        _listening = store.ListenAsync(Changed, _stopListening.Token);
        _changed = Changed;
        Address = address;
    }

    /// <summary>The bound address, for example http://127.0.0.1:5080 (no trailing slash).</summary>
    public Uri Address { get; }

    /// <summary>The bound port (useful when the options asked for port 0).</summary>
    public int Port => Address.Port;

    /// <summary>The address the game's "board.url" should hold, without a trailing slash.</summary>
    public string BaseUrl => Address.GetLeftPart(UriPartial.Authority);

    /// <summary>The store this instance works off (shared with other instances when it is PostgreSQL).</summary>
    public IBoardStore Store => _store;

    /// <summary>Starts a board that checks replays with the game's own simulation.</summary>
    public static Task<BoardServer> StartAsync(BoardOptions options, CancellationToken cancel = default) =>
        StartAsync(options, new GameReplayChecker(options.MaxReplayTicks, options.VerifyTimeLimit, options.MaxScore, options.Time), cancel);

    public static async Task<BoardServer> StartAsync(BoardOptions options, IReplayChecker checker, CancellationToken cancel = default)
    {
        options.Validate();
        var store = BoardStores.Create(options);
        try
        {
            await InitializeWithRetriesAsync(store, options, cancel);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }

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
            builder.Logging.AddProvider(new BoardLogProvider(options.LogWriter, Secrets(options)));
        builder.Logging.SetMinimumLevel(options.LogLevel);
        builder.Logging.AddFilter("Microsoft", options.FrameworkLogLevel);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        // a start that fails (a port in use) is said once, by the caller, with the reason
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // one byte over the limit, so an oversized body is seen and refused by us with a clear 413
            kestrel.Limits.MaxRequestBodySize = options.MaxReplayBytes + 1L;
            kestrel.Limits.MaxRequestLineSize = 4096;
            // what the server reads ahead of the board on each connection: with 100 uploads at once,
            // the default (1 MiB each) would hold 100 MiB of bodies not yet asked for
            kestrel.Limits.MaxRequestBufferSize = 64 * 1024;
            kestrel.Listen(options.BindAddress, options.Port);
        });

        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.GlobalLimiter = ClientLimits(options);
            limiter.OnRejected = async (rejected, cancel) =>
            {
                var response = rejected.HttpContext.Response;
                response.StatusCode = StatusCodes.Status429TooManyRequests;
                response.Headers.RetryAfter = (rejected.Lease.TryGetMetadata(System.Threading.RateLimiting.MetadataName.RetryAfter, out var after)
                    ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 60).ToString(CultureInfo.InvariantCulture);
                await ReplyAsync(rejected.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests from this address; try again shortly");
            };
        });

        builder.Services.AddResponseCompression(compression =>
        {
            // the page and its JSON; the short plain-text answers aren't worth packing
            compression.MimeTypes = ["text/html", "application/json"];
            compression.Providers.Add<Microsoft.AspNetCore.ResponseCompression.GzipCompressionProvider>();
        });
        builder.Services.Configure<Microsoft.AspNetCore.ResponseCompression.GzipCompressionProviderOptions>(gzip => gzip.Level = System.IO.Compression.CompressionLevel.Fastest);
        builder.Services.AddOutputCache(cache =>
        {
            // only the pages are kept: every other answer is built for its request
            cache.AddBasePolicy(policy => policy.NoCache());
            cache.AddPolicy(PagePolicy, policy => policy.Expire(options.PageCache > TimeSpan.Zero ? options.PageCache : TimeSpan.FromTicks(1))
                .SetVaryByHeader("Accept-Encoding").Tag(PageTag));
        });
        builder.Services.AddMetrics();
        builder.Services.AddSingleton<BoardMetrics>();
        builder.Services.AddOpenTelemetry().WithMetrics(metrics =>
        {
            metrics.AddMeter(BoardMetrics.MeterName).AddPrometheusExporter();
            // a collector named the standard way gets the same figures pushed to it
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("OTEL_EXPORTER_OTLP_ENDPOINT")))
                metrics.AddOtlpExporter();
        });

        // SIGTERM stops the board within seconds: requests get this long to finish, the workers hand back their jobs
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));

        var app = builder.Build();
        BoardServer? server = null;
        app.Use(async (context, next) =>
        {
            await next(context);
            // every answer to a submission counts, refusals and limits too
            string path = context.Request.Path.Value ?? "";
            if (path.StartsWith(Prefix, StringComparison.Ordinal) && (HttpMethods.IsPost(context.Request.Method) || path.Contains("/add-pipe/", StringComparison.Ordinal)))
                context.RequestServices.GetRequiredService<BoardMetrics>().Submitted(HttpMethods.IsPost(context.Request.Method) ? "replay" : "plain", context.Response.StatusCode);
        });
        app.UseRateLimiter();
        if (options.PageCache > TimeSpan.Zero)
            app.UseOutputCache();
        app.UseResponseCompression();
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (Exception e) when (StoreOutage.IsOutage(e) && !context.Response.HasStarted)
            {
                // the database is away: say so, and when to come back, rather than fail
                server?._log.LogWarning("The store is unavailable: {Reason}", e.GetBaseException().Message);
                context.Response.Headers.RetryAfter = StoreOutage.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
                await ReplyAsync(context, StatusCodes.Status503ServiceUnavailable, "the board's store is unavailable; try again shortly");
            }
        });
        app.MapGet(Prefix + "{**rest}", (RequestDelegate)(context => server!.HandleAsync(context)));
        app.MapPost(Prefix + "{**rest}", (RequestDelegate)(context => server!.HandleAsync(context)));
        app.MapGet(JobPrefix + "{id}", (RequestDelegate)(context => server!.JobStatusAsync(context, (string)context.Request.RouteValues["id"]!)));
        app.MapGet("/", (RequestDelegate)(context => server!.PageAsync(context, IBoardStore.AllTime, json: false))).CacheOutput(PagePolicy);
        app.MapGet("/scores.json", (RequestDelegate)(context => server!.PageAsync(context, IBoardStore.AllTime, json: true))).CacheOutput(PagePolicy);
        app.MapGet("/daily/{date}", (RequestDelegate)(context => server!.DailyAsync(context, json: false))).CacheOutput(PagePolicy);
        app.MapGet("/daily/{date}/scores.json", (RequestDelegate)(context => server!.DailyAsync(context, json: true))).CacheOutput(PagePolicy);
        app.MapGet("/daily/{date}/best.replay", (RequestDelegate)(context => server!.BestReplayAsync(context)));
        app.MapGet("/" + PixelFontFile.Name, (RequestDelegate)(context => ServeFontAsync(context)));
        app.MapGet("/healthz", (RequestDelegate)HealthAsync);
        app.MapPrometheusScrapingEndpoint("/metrics");
        app.MapGet("/readyz", (RequestDelegate)(context => server!.ReadyAsync(context)));
        app.MapFallback((RequestDelegate)(context => ReplyAsync(context, StatusCodes.Status404NotFound, "not found")));

        try
        {
            await app.StartAsync(cancel);
        }
        catch
        {
            await app.DisposeAsync();
            await store.DisposeAsync();
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new BoardServer(app, options, store, checker, new Uri(bound.Replace("[::]", "127.0.0.1", StringComparison.Ordinal)));
        // build the front page once now, so the first visitor doesn't wait for it
        _ = server._pages.GetAsync(IBoardStore.AllTime, CancellationToken.None).ContinueWith(
            t => server._log.LogWarning("The public page could not be built yet: {Reason}", t.Exception?.GetBaseException().Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        server._log.LogInformation("Board listening on {Address} ({Store} store, {Workers} verification workers)",
            server.BaseUrl, options.Store, options.Workers);
        return server;
    }

    /// <summary>
    /// Makes the tables, waiting out a database that is not up yet (instances and their database
    /// often start together): tries again after 1, 2, 4 ... up to 30 seconds until it answers or
    /// the start is cancelled.
    /// </summary>
    static async Task InitializeWithRetriesAsync(IBoardStore store, BoardOptions options, CancellationToken cancel)
    {
        var wait = TimeSpan.FromTicks(Math.Min(TimeSpan.TicksPerSecond, options.StartRetryCap.Ticks));
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await store.InitializeAsync(cancel);
                return;
            }
            catch (Exception e) when (StoreOutage.IsOutage(e) && attempt < options.StartAttempts && !cancel.IsCancellationRequested)
            {
                options.LogWriter?.WriteLine(BoardLogProvider.Redact(Secrets(options),
                    $"{DateTimeOffset.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z Warning Vantoro.Board: The store is unavailable ({BoardLogProvider.Escape(e.GetBaseException().Message)}); trying again in {wait.TotalSeconds:0.###} s"));
                options.LogWriter?.Flush();
                await Task.Delay(wait, cancel);
                wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, options.StartRetryCap.Ticks));
            }
        }
    }

    /// <summary>
    /// Per client address and minute: submissions (a score, a replay) and reads apart, so a client
    /// refreshing the page doesn't use up its submissions. Health checks are never limited.
    /// </summary>
    static System.Threading.RateLimiting.PartitionedRateLimiter<HttpContext> ClientLimits(BoardOptions options) =>
        System.Threading.RateLimiting.PartitionedRateLimiter.Create<HttpContext, (bool Submit, string Client)>(context =>
        {
            string path = context.Request.Path.Value ?? "";
            bool submit = HttpMethods.IsPost(context.Request.Method) || path.Contains("/add-pipe/", StringComparison.Ordinal);
            int perMinute = submit ? options.SubmitsPerMinute : options.ReadsPerMinute;
            string client = context.Connection.RemoteIpAddress?.ToString() ?? "";
            if (perMinute == 0 || path is "/healthz" or "/readyz")
                return System.Threading.RateLimiting.RateLimitPartition.GetNoLimiter((submit, ""));
            return System.Threading.RateLimiting.RateLimitPartition.GetFixedWindowLimiter((submit, client), _ => new System.Threading.RateLimiting.FixedWindowRateLimiterOptions
            {
                PermitLimit = perMinute,
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            });
        });

    /// <summary>What the log must never show: the private code, and the database password if there is one.</summary>
    static string[] Secrets(BoardOptions options)
    {
        var secrets = new List<string> { options.PrivateCode };
        // Looks at the connection string whatever store is chosen, so a password left in the
        // settings is hidden under sqlite as well.
        if (options.ConnectionString is { Length: > 0 } connection)
        {
            try
            {
                // The password is taken out by itself, because it could turn up in a log line
                // without the rest of the string around it.
                var password = new Npgsql.NpgsqlConnectionStringBuilder(connection).Password;
                if (!string.IsNullOrEmpty(password))
                    secrets.Add(password);
            }
            catch (ArgumentException)
            {
                // the store refuses a malformed string before anything is logged
            }
        }
        return secrets.ToArray();
    }

    /// <summary>Completes when the server is asked to stop (Ctrl+C when run from the command line).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        // the workers hand their jobs back while the last requests finish
        await Task.WhenAll(_app.StopAsync(), _workers.DisposeAsync().AsTask());
        _stopListening.Cancel();
        await _listening;
        await _app.DisposeAsync();
        await _store.DisposeAsync();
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
            bool post = HttpMethods.IsPost(context.Request.Method);
            if (!post && parts is [var publicCode, "pipe"])
                await ListAsync(context, publicCode);
            else if (!post && parts is [var privateCode, "add-pipe", var name, var score])
                await AddAsync(context, privateCode, name, score);
            else if (post && parts is [var replayCode, "replay", var replayName])
                await SubmitReplayAsync(context, replayCode, replayName, _checker, _workers);
            else
                await ReplyAsync(context, StatusCodes.Status404NotFound, "not found");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // the caller went away; nothing to answer
        }
        catch (Exception e) when (!StoreOutage.IsOutage(e))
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
            // Logs that the code was wrong, not the text that was tried.
            _log.LogWarning("List refused: wrong public code");
            await ReplyAsync(context, StatusCodes.Status403Forbidden, "wrong code");
            return;
        }
        await ReplyListAsync(context);
    }

    async Task AddAsync(HttpContext context, string code, string rawName, string rawScore)
    {
        if (!await PrivateCodeAsync(context, code, "Submit"))
            return;
        if (_options.VerifiedOnly)
        {
            await ReplyAsync(context, StatusCodes.Status403Forbidden, "this board keeps verified runs only: send the run's replay instead");
            return;
        }
        if (await NameAsync(context, rawName) is not { } name)
            return;
        if (!TryParseScore(rawScore, _options.MaxScore, out long score))
        {
            await BadRequestAsync(context, $"score must be a whole number from 0 to {_options.MaxScore}");
            return;
        }
        await _store.AddOrRaiseAsync(IBoardStore.AllTime, name, score, verified: false, context.RequestAborted);
        _changed(IBoardStore.AllTime);
        _log.LogInformation("Score {Score} submitted for {Name}", score, name);
        await ReplyListAsync(context);
    }

    /// <summary>
    /// False means the 403 has been sent. The last argument only names the action in the log line.
    /// </summary>
    async Task<bool> PrivateCodeAsync(HttpContext context, string code, string what)
    {
        if (BoardCodes.Matches(_options.PrivateCode, code))
            return true;
        _log.LogWarning("{What} refused: wrong private code", what);
        await ReplyAsync(context, StatusCodes.Status403Forbidden, "wrong code");
        return false;
    }

    async Task<string?> NameAsync(HttpContext context, string rawName)
    {
        if (!BoardNames.TryUnescape(rawName, out string escaped))
        {
            await BadRequestAsync(context, "name is not escaped correctly");
            return null;
        }
        string name = BoardNames.Normalize(escaped);
        if (BoardNames.Problem(name, _options.MaxNameLength) is { } problem)
        {
            await BadRequestAsync(context, problem);
            return null;
        }
        return name;
    }

    async Task ReplyListAsync(HttpContext context)
    {
        var entries = await _store.TopAsync(IBoardStore.AllTime, _options.ListLimit, _options.VerifiedOnly, context.RequestAborted);
        await ReplyAsync(context, StatusCodes.Status200OK, SqlBoardStore.FormatPipe(entries));
    }

    /// <summary>
    /// Takes a replay: refuses at once what needs no playing to refuse, queues the rest, and
    /// waits for the verdict when a worker is free and nothing waits ahead; otherwise answers 202.
    /// </summary>
    async Task SubmitReplayAsync(HttpContext context, string code, string rawName, IReplayChecker checker, VerificationWorkers workers)
    {
        if (!await PrivateCodeAsync(context, code, "Replay"))
            return;
        if (await NameAsync(context, rawName) is not { } name)
            return;
        // Reading, parsing and storing a large replay takes several times its size in memory: a few
        // at a time keep a crowd of uploads from taking the machine's memory; the rest wait their turn.
        if (!await _uploads.WaitAsync(UploadWait, context.RequestAborted))
        {
            context.Response.Headers.RetryAfter = "5";
            await ReplyAsync(context, StatusCodes.Status503ServiceUnavailable, "too many replays arriving at once; try again shortly");
            return;
        }
        string id = System.Security.Cryptography.RandomNumberGenerator.GetHexString(32, lowercase: true);
        int ahead;
        bool canWait;
        Task? finishedHere;
        try
        {
            if (await ReadReplayAsync(context) is not { } replay)
                return;
            if (checker.Precheck(replay) is { } refused)
            {
                _log.LogInformation("Replay refused ({Status}): {Reason}", refused.Status, refused.Message);
                await ReplyAsync(context, refused.Status, refused.Message);
                return;
            }
            string runKey = checker.RunKey(replay);
            if (await _store.RunOwnerAsync(runKey, context.RequestAborted) is { } owner && owner != name)
            {
                _log.LogInformation("Replay refused (409): already stored under another name");
                await ReplyAsync(context, StatusCodes.Status409Conflict, SqlBoardStore.SentBefore.Message);
                return;
            }
            int waiting = await _store.WaitingAsync(context.RequestAborted);
            _metrics.Waiting(waiting);
            if (waiting >= _options.MaxQueue)
            {
                context.Response.Headers.RetryAfter = "10";
                await ReplyAsync(context, StatusCodes.Status503ServiceUnavailable, "too many replays waiting; try again shortly");
                return;
            }
            canWait = workers.Busy < workers.Count;
            finishedHere = canWait ? workers.FinishedHere(id) : null;
            ahead = await _store.EnqueueAsync(new QueuedReplay(id, name, replay, checker.SimulationVersion, runKey), context.RequestAborted);
        }
        finally
        {
            _uploads.Release();
        }

        try
        {
            workers.Wake();
            if (canWait && ahead == 0)
            {
                var deadline = DateTime.UtcNow + _options.VerifyTimeLimit + TimeSpan.FromSeconds(2);
                var stopping = _app.Lifetime.ApplicationStopping;
                // a stopping instance answers 202 at once: the job stays in the store for the status address
                while (DateTime.UtcNow < deadline && !stopping.IsCancellationRequested)
                {
                    // another instance's worker may take the job: look at the store now and then too
                    await Task.WhenAny(finishedHere!, Task.Delay(TimeSpan.FromMilliseconds(50), context.RequestAborted));
                    context.RequestAborted.ThrowIfCancellationRequested();
                    var status = await _store.JobAsync(id, context.RequestAborted);
                    if (status?.Outcome is { } outcome)
                    {
                        await ReplyOutcomeAsync(context, outcome);
                        return;
                    }
                }
            }
            var now = await _store.JobAsync(id, context.RequestAborted);
            if (now?.Outcome is { } done)
            {
                await ReplyOutcomeAsync(context, done);
                return;
            }
            context.Response.Headers.Location = JobPrefix + id;
            await ReplyAsync(context, StatusCodes.Status202Accepted, Waiting(now));
        }
        finally
        {
            workers.Forget(id);
        }
    }

    /// <summary>The body as UTF-8 text, or null after answering 413 (too large) or 400 (not text).</summary>
    async Task<string?> ReadReplayAsync(HttpContext context)
    {
        int max = _options.MaxReplayBytes;
        if (context.Request.ContentLength > max)
        {
            await ReplyAsync(context, StatusCodes.Status413PayloadTooLarge, $"replay is larger than {max} bytes");
            return null;
        }
        // sized once from the declared length: a growing buffer would hold twice the replay at its last doubling
        var buffer = new MemoryStream(context.Request.ContentLength is { } declared and > 0 ? (int)declared : 16384);
        var chunk = new byte[16384];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                if (buffer.Length + read > max)
                {
                    await ReplyAsync(context, StatusCodes.Status413PayloadTooLarge, $"replay is larger than {max} bytes");
                    return null;
                }
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await ReplyAsync(context, StatusCodes.Status413PayloadTooLarge, $"replay is larger than {max} bytes");
            return null;
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (DecoderFallbackException)
        {
            await BadRequestAsync(context, "replay is not UTF-8 text");
            return null;
        }
        // A replay is lines of printable text. A NUL would be cut by one store and refused by the
        // other, and other control bytes would reach terminals that show the log.
        if (text.AsSpan().IndexOfAnyExcept(PrintableOrLineBreak) >= 0 && text.Any(c => char.IsControl(c) && c is not ('\n' or '\r' or '\t')))
        {
            await BadRequestAsync(context, "replay holds control characters");
            return null;
        }
        return text;
    }

    static readonly System.Buffers.SearchValues<char> PrintableOrLineBreak =
        System.Buffers.SearchValues.Create("\n\r\t !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    /// <summary>
    /// Throws on invalid bytes. Encoding.UTF8 would replace them silently, and the replay checked
    /// would not be the one sent.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// An unknown id gives 404, a finished job its verdict with the verdict's own status, an
    /// unfinished one 202 with the address to ask again.
    /// </summary>
    async Task JobStatusAsync(HttpContext context, string id)
    {
        var status = await _store.JobAsync(id, context.RequestAborted);
        if (status is null)
            await ReplyAsync(context, StatusCodes.Status404NotFound, "no such replay job");
        else if (status.Outcome is { } outcome)
            await ReplyOutcomeAsync(context, outcome);
        else
        {
            context.Response.Headers.Location = JobPrefix + id;
            await ReplyAsync(context, StatusCodes.Status202Accepted, Waiting(status));
        }
    }

    /// <summary>
    /// Gives "playing" for a running job, else for example "queued 3" with three ahead. A missing
    /// status reads as "queued 0".
    /// </summary>
    static string Waiting(JobStatus? status) =>
        status?.State == JobStatus.Running ? "playing" : "queued " + (status?.Ahead ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The worker's verdict supplies the HTTP status; a verified score of 1200 is sent as "verified
    /// 1200", anything else as its message.
    /// </summary>
    static Task ReplyOutcomeAsync(HttpContext context, JobOutcome outcome) =>
        ReplyAsync(context, outcome.Status, outcome.Verified ? "verified " + outcome.Score.ToString(CultureInfo.InvariantCulture) : outcome.Message);

    Task DailyAsync(HttpContext context, bool json)
    {
        string date = (string)context.Request.RouteValues["date"]!;
        // The date becomes the name of the board to read, so text that is no date stops here with
        // a 404.
        if (!BoardPages.IsDate(date))
            return ReplyAsync(context, StatusCodes.Status404NotFound, "not found");
        return PageAsync(context, date, json);
    }

    // The day's best replay as last read, per date, for as long as a page is kept: every player
    // who starts the day's climb asks for it.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, (DateTimeOffset Read, byte[]? Replay)> _bestReplays = new();

    /// <summary>`GET /daily/{date}/best.replay`: the day's best verified run, for anyone to race; 404 while there is none.</summary>
    async Task BestReplayAsync(HttpContext context)
    {
        string date = (string)context.Request.RouteValues["date"]!;
        if (!BoardPages.IsDate(date))
        {
            await ReplyAsync(context, StatusCodes.Status404NotFound, "not found");
            return;
        }
        try
        {
            var now = _options.Time.GetUtcNow();
            if (!_bestReplays.TryGetValue(date, out var cached) || now - cached.Read >= _options.PageCache)
            {
                string? text = await _store.BestReplayAsync(date, context.RequestAborted);
                cached = (now, text is null ? null : Encoding.UTF8.GetBytes(text));
                // anyone may ask for any date: the dates kept are bounded
                if (_bestReplays.Count >= BoardPages.MaxCachedBoards)
                    _bestReplays.Clear();
                _bestReplays[date] = cached;
            }
            if (cached.Replay is not { } body)
            {
                await ReplyAsync(context, StatusCodes.Status404NotFound, "no verified run that day yet");
                return;
            }
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "text/plain; charset=utf-8";
            context.Response.ContentLength = body.Length;
            context.Response.Headers.CacheControl = $"public, max-age={(int)_options.PageCache.TotalSeconds}";
            context.Response.Headers.XContentTypeOptions = "nosniff";
            await context.Response.Body.WriteAsync(body, context.RequestAborted);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            _log.LogError(e, "Best replay failed");
            if (!context.Response.HasStarted)
                await ReplyAsync(context, StatusCodes.Status500InternalServerError, "server error");
        }
    }

    async Task PageAsync(HttpContext context, string board, bool json)
    {
        // the page's links are relative: "/daily/{date}/" would resolve them against the wrong folder
        string path = context.Request.Path.Value ?? "/";
        if (path.Length > 1 && path.EndsWith('/'))
        {
            string last = path.TrimEnd('/');
            context.Response.StatusCode = StatusCodes.Status301MovedPermanently;
            context.Response.Headers.Location = "../" + last[(last.LastIndexOf('/') + 1)..];
            return;
        }
        try
        {
            var page = await _pages.GetAsync(board, context.RequestAborted);
            // packed (a board of 10,000 names is 2.4 MB of HTML, a tenth of that gzipped) and kept
            // for a few seconds by the framework's compression and output cache
            byte[] body = json ? page.Json : page.Html;
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = json ? "application/json; charset=utf-8" : "text/html; charset=utf-8";
            context.Response.ContentLength = body.Length;
            var headers = context.Response.Headers;
            headers.CacheControl = $"public, max-age={(int)_options.PageCache.TotalSeconds}";
            headers.XContentTypeOptions = "nosniff";
            // the page needs no script: a browser that finds one in it must not run it
            headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; font-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
            headers["Referrer-Policy"] = "no-referrer";
            await context.Response.Body.WriteAsync(body, context.RequestAborted);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception e) when (!StoreOutage.IsOutage(e))
        {
            _log.LogError(e, "Page failed");
            if (!context.Response.HasStarted)
                await ReplyAsync(context, StatusCodes.Status500InternalServerError, "server error");
        }
    }

    /// <summary>Alive: the process answers. Says nothing of the store (that is /readyz).</summary>
    static Task HealthAsync(HttpContext context) => ReplyAsync(context, StatusCodes.Status200OK, "ok");

    /// <summary>Ready for traffic: the store answers. A load balancer sends nothing here while it doesn't.</summary>
    async Task ReadyAsync(HttpContext context)
    {
        try
        {
            using var quick = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
            quick.CancelAfter(TimeSpan.FromSeconds(2));
            await _store.WaitingAsync(quick.Token);
            await ReplyAsync(context, StatusCodes.Status200OK, "ready");
        }
        catch (Exception e) when (StoreOutage.IsOutage(e) || e is OperationCanceledException && !context.RequestAborted.IsCancellationRequested)
        {
            context.Response.Headers.RetryAfter = StoreOutage.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
            await ReplyAsync(context, StatusCodes.Status503ServiceUnavailable, "not ready: the board's store is unavailable");
        }
    }

    /// <summary>
    /// Needs no server instance. The font may be cached for 86400 seconds, one day, unlike the
    /// pages, which change with the scores.
    /// </summary>
    static Task ServeFontAsync(HttpContext context)
    {
        byte[] font = PixelFontFile.Bytes;
        context.Response.ContentType = "font/ttf";
        context.Response.ContentLength = font.Length;
        context.Response.Headers.CacheControl = "public, max-age=86400";
        return context.Response.Body.WriteAsync(font, context.RequestAborted).AsTask();
    }

    /// <summary>
    /// The reason goes to the caller and into the log, so it must not quote a code.
    /// </summary>
    Task BadRequestAsync(HttpContext context, string reason)
    {
        _log.LogInformation("Bad submit: {Reason}", reason);
        return ReplyAsync(context, StatusCodes.Status400BadRequest, reason);
    }

    /// <summary>Digits only (no sign, no fraction), at most <paramref name="max"/>.</summary>
    public static bool TryParseScore(string raw, long max, out long score)
    {
        score = 0;
        // Eighteen digits always fit in a long, whose maximum has nineteen, so the parse can't
        // overflow. Leading zeros count towards the length: "007" is 7, but nineteen zeros are
        // refused.
        if (raw.Length is 0 or > 18 || !raw.All(char.IsAsciiDigit))
            return false;
        score = long.Parse(raw, NumberStyles.None, CultureInfo.InvariantCulture);
        return score <= max;
    }

    static string RawPath(HttpContext context)
    {
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        // Cut first, so that a "://" inside the query isn't taken for a scheme below.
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

    /// <summary>
    /// Sets status and headers before the body, because the first write sends them. The length is
    /// in bytes, not characters: "é" counts as two. Nothing may be cached, since lists and job
    /// states change.
    /// </summary>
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
