using System.Collections.Concurrent;
using System.Net.Sockets;

namespace Vantoro.Engine.Net;

/// <summary>
/// Web requests over <see cref="HttpClient"/>. The transfer runs in the background; its result
/// waits in a queue until <see cref="Pump"/> applies it on the main loop. A failed transfer gives
/// empty text, status 0 and an error; a reply with a non-success status keeps its body and status
/// and sets an error too. Addresses are never logged or put in error texts: they can carry a
/// secret code.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Replies beyond this size are refused; the game only ever reads short text.</summary>
    public const int MaxReplyBytes = 4 * 1024 * 1024;

    // The HTTP stack is a good deal of code and memory that many runs never need: the client is
    // made on the first request (on a worker, like the rest of the transfer), not at start. The
    // two fields are typed loosely so that even disposing a client that never sent anything
    // doesn't bring the HTTP library in.
    private readonly object _gate = new();
    private readonly IDisposable? _handler;   // the caller's HttpMessageHandler; null for the default one
    private IDisposable? _http;               // the HttpClient, once made
    private bool _disposed;
    private readonly ConcurrentQueue<Completion> _completed = new();
    private readonly CancellationTokenSource _shutdown = new();
    private int _inFlight;

    public HttpWebClient() { }

    public HttpWebClient(HttpMessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handler = handler;
    }

    public int InFlight => _inFlight;

    /// <summary>Completions waiting for the next pump.</summary>
    internal int WaitingForPump => _completed.Count;

    public WebRequest Get(string url, TimeSpan? timeout = null) => Send(url, null, timeout);

    /// <summary>Asks the server to look at the size first (Expect: 100-continue), so a refused body is never sent.</summary>
    public WebRequest Post(string url, string body, TimeSpan? timeout = null) => Send(url, body, timeout);

    private WebRequest Send(string url, string? body, TimeSpan? timeout)
    {
        var request = new WebRequest();
        _inFlight++;
        // The path goes out exactly as the caller built it: a tidied one would, for one, turn the
        // lowercase escapes a protocol asks for into uppercase ones.
        if (!Uri.TryCreate(url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }, out var uri)
            || !uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _completed.Enqueue(new Completion(request, 0, "", "not an http or https address"));
            return request;
        }
        var limit = timeout is { } t && t > TimeSpan.Zero ? t : DefaultTimeout;
        // Off the caller's thread from the first instruction: even setting up a connection must not hitch a frame.
        _ = Task.Run(() => Fetch(request, uri, body, limit));
        return request;
    }

    public void Pump()
    {
        // Only what is queued now: a completion handler that starts a request sees it done on a later tick.
        for (int n = _completed.Count; n > 0 && _completed.TryDequeue(out var c); n--)
        {
            _inFlight--;
            c.Request.Complete(c.Status, c.Text, c.Error, c.Location, c.RetryAfter);
        }
    }

    public void Dispose()
    {
        _shutdown.Cancel();
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // A handler the caller gave is ours to dispose, made into a client or not.
            (_http ?? _handler)?.Dispose();
        }
    }

    /// <summary>The client, made on first use; null once disposed.</summary>
    private HttpClient? Client()
    {
        lock (_gate)
        {
            if (_disposed) return null;
            return (HttpClient)(_http ??= Make((HttpMessageHandler?)_handler));
        }
    }

    private static HttpClient Make(HttpMessageHandler? handler)
    {
        var http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = DefaultTimeout })
        {
            Timeout = Timeout.InfiniteTimeSpan,   // each request carries its own
            MaxResponseContentBufferSize = MaxReplyBytes,
        };
        http.DefaultRequestHeaders.UserAgent.ParseAdd("Vantoro/1.0");
        return http;
    }

    private async Task Fetch(WebRequest request, Uri uri, string? body, TimeSpan timeout)
    {
        Completion result;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        cts.CancelAfter(timeout);
        try
        {
            using var message = new HttpRequestMessage(body == null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (body != null)
            {
                message.Content = new StringContent(body, System.Text.Encoding.UTF8, "text/plain");
                message.Headers.ExpectContinue = true;
            }
            var http = Client() ?? throw new OperationCanceledException();   // disposed meanwhile
            using var response = await http.SendAsync(message, cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            var wait = response.Headers.RetryAfter is { } ra ? ra.Delta ?? (ra.Date is { } at ? at - DateTimeOffset.UtcNow : null) : null;
            result = new Completion(request, status, text, response.IsSuccessStatusCode ? null : $"HTTP {status}", response.Headers.Location?.OriginalString,
                wait is { } w && w < TimeSpan.Zero ? TimeSpan.Zero : wait);
        }
        catch (OperationCanceledException)
        {
            result = new Completion(request, 0, "", _shutdown.IsCancellationRequested ? "cancelled" : "timed out");
        }
        catch (HttpRequestException e)
        {
            result = new Completion(request, (int?)e.StatusCode ?? 0, "", Describe(e));
        }
        catch (Exception e)
        {
            result = new Completion(request, 0, "", "request failed: " + e.GetType().Name);
        }
        _completed.Enqueue(result);
    }

    // Our own words only: the exception's message can name the address.
    private static string Describe(HttpRequestException e)
    {
        for (Exception? inner = e.InnerException; inner != null; inner = inner.InnerException)
            if (inner is SocketException s) return "network error: " + s.SocketErrorCode;
        return e.HttpRequestError switch
        {
            HttpRequestError.ConfigurationLimitExceeded => WebRequest.TooLargeError,
            HttpRequestError.Unknown => "network error",
            var kind => "network error: " + kind,
        };
    }

    private readonly record struct Completion(WebRequest Request, int Status, string Text, string? Error, string? Location = null, TimeSpan? RetryAfter = null);
}
