namespace Vantoro.Engine.Net;

/// <summary>
/// One plain-text web request. Its fields change only when the client that made it is pumped on
/// the main loop, so game code can poll <see cref="IsDone"/> from any per-frame call.
/// </summary>
public sealed class WebRequest
{
    public bool IsDone { get; private set; }

    /// <summary>The reply body; empty until done, and empty when the request failed.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Why the request failed (never holds the address), or null on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, or 0 when no reply arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Raised once, on the main loop, when the request completes.</summary>
    public event Action<WebRequest>? Done;

    /// <summary>Completes the request; for <see cref="IWebClient"/> implementations, from their pump.</summary>
    public void Complete(int statusCode, string text, string? error)
    {
        if (IsDone) throw new InvalidOperationException("request already completed");
        StatusCode = statusCode;
        Text = error == null ? text : "";
        Error = error;
        IsDone = true;
        Done?.Invoke(this);
    }
}

/// <summary>Plain GET requests for text, completed on the main loop.</summary>
public interface IWebClient
{
    /// <summary>Starts a request and returns at once; a bad address fails the request, never the caller.</summary>
    WebRequest Get(string url, TimeSpan? timeout = null);

    /// <summary>Applies the completions that arrived since the last call. Called once per tick on the main thread.</summary>
    void Pump();

    /// <summary>Requests started and not yet completed by a pump.</summary>
    int InFlight { get; }
}
