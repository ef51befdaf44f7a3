namespace Vantoro.Engine.Net;

/// <summary>
/// One plain-text web request. Its fields change only when the client that made it is pumped on
/// the main loop, so game code can poll <see cref="IsDone"/> from any per-frame call.
/// </summary>
public sealed class WebRequest
{
    public bool IsDone { get; private set; }

    /// <summary>
    /// The reply body; empty until done and when no reply arrived. A reply with an error status
    /// keeps its body (the service may explain itself there) and also sets <see cref="Error"/>.
    /// </summary>
    public string Text { get; private set; } = "";

    /// <summary>Why the request failed (never holds the address), or null on success.
    /// <see cref="StatusCode"/> 0 with an error means no reply arrived at all.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, or 0 when no reply arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The reply's Location header (where to ask next, for a 202), or null.</summary>
    public string? Location { get; private set; }

    /// <summary>How long the server asked to be left alone (its Retry-After, on a 429 or 503), or null.</summary>
    public TimeSpan? RetryAfter { get; private set; }

    /// <summary>The <see cref="Error"/> of a reply refused for its size: asking again would only fetch it again.</summary>
    public const string TooLargeError = "reply too large";

    /// <summary>Raised once, on the main loop, when the request completes.</summary>
    public event Action<WebRequest>? Done;

    /// <summary>A reply arrived: its body and status; a non-success status also sets the error.</summary>
    public void Succeed(string text, int statusCode = 200) =>
        Complete(statusCode, text, statusCode is >= 200 and <= 299 ? null : $"HTTP {statusCode}");

    /// <summary>No reply arrived (no network, refused, timed out): empty text, status 0.</summary>
    public void Fail(string error) => Complete(0, "", error);

    /// <summary>Completes the request; for <see cref="IWebClient"/> implementations, from their pump.</summary>
    public void Complete(int statusCode, string text, string? error, string? location = null, TimeSpan? retryAfter = null)
    {
        if (IsDone) throw new InvalidOperationException("request already completed");
        StatusCode = statusCode;
        Location = location;
        RetryAfter = retryAfter;
        Text = text;
        Error = error;
        IsDone = true;
        Done?.Invoke(this);
    }
}

/// <summary>Plain requests for text, completed on the main loop.</summary>
public interface IWebClient
{
    /// <summary>Starts a request and returns at once; a bad address fails the request, never the caller.</summary>
    WebRequest Get(string url, TimeSpan? timeout = null);

    /// <summary>Sends <paramref name="body"/> as UTF-8 text and returns at once, like <see cref="Get"/>. A client that can't send fails the request.</summary>
    WebRequest Post(string url, string body, TimeSpan? timeout = null)
    {
        var request = new WebRequest();
        request.Fail("this client sends nothing");
        return request;
    }

    /// <summary>Applies the completions that arrived since the last call. Called once per tick on the main thread.</summary>
    void Pump();

    /// <summary>Requests started and not yet completed by a pump.</summary>
    int InFlight { get; }
}
