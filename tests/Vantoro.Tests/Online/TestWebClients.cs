/*
 * Stands in for the engine's web client in tests, in two ways. One client only records each
 * request and leaves it open until the test answers it by hand. The other sends real HTTP, keeps
 * the running tasks in a pending list, and finishes the matching requests only inside Pump. A
 * reply that has already arrived therefore stays unseen by the caller until the next Pump.
 */
using Vantoro.Engine.Net;

namespace Vantoro.Tests.Online;

/// <summary>Records requests and lets the test decide when and how each one is answered.</summary>
sealed class ScriptedWebClient : IWebClient
{
    public readonly List<(string Url, WebRequest Request)> Sent = new();
    /// <summary>
    /// Answered requests stay in Sent, so the open ones have to be counted by IsDone.
    /// </summary>
    public int InFlight => Sent.Count(s => !s.Request.IsDone);
    public WebRequest Get(string url, TimeSpan? timeout = null)
    {
        var request = new WebRequest();
        Sent.Add((url, request));
        return request;
    }
    public void Pump() { }
    public WebRequest Last => Sent[^1].Request;
}

/// <summary>Real HTTP over loopback; replies are handed to the world on its own thread when it pumps.</summary>
sealed class LoopbackWebClient : IWebClient, IDisposable
{
    readonly HttpClient _http = new();
    readonly List<(string Url, WebRequest Request, Task<(int Status, string Body, string? Location)> Fetch)> _pending = new();
    public readonly List<string> Urls = new();
    /// <summary>The most list requests ever waiting at the same time.</summary>
    public int MostListsInFlight { get; private set; }

    public int InFlight => _pending.Count;

    public WebRequest Post(string url, string body, TimeSpan? timeout = null)
    {
        Urls.Add(url);
        var request = new WebRequest();
        _pending.Add((url, request, PostAsync(url, body, timeout ?? TimeSpan.FromSeconds(60))));
        return request;
    }

    async Task<(int, string, string?)> PostAsync(string url, string body, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        using var response = await _http.PostAsync(url, new StringContent(body, System.Text.Encoding.UTF8, "text/plain"), cancel.Token);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(cancel.Token), response.Headers.Location?.OriginalString);
    }

    public WebRequest Get(string url, TimeSpan? timeout = null)
    {
        Urls.Add(url);
        var request = new WebRequest();
        _pending.Add((url, request, FetchAsync(url, timeout ?? TimeSpan.FromSeconds(10))));
        // Counted after the add, so the new request includes itself. A fetch that has finished but
        // has not been pumped still counts as waiting.
        MostListsInFlight = Math.Max(MostListsInFlight, _pending.Count(p => p.Url.EndsWith("/pipe", StringComparison.Ordinal)));
        return request;
    }

    async Task<(int, string, string?)> FetchAsync(string url, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        using var response = await _http.GetAsync(url, cancel.Token);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync(cancel.Token), response.Headers.Location?.OriginalString);
    }

    public void Pump()
    {
        // Runs from the end so that RemoveAt does not shift entries still to be visited. Replies
        // ready in the same pump are therefore handed out newest first.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var (_, request, fetch) = _pending[i];
            if (!fetch.IsCompleted)
                continue;
            // A status outside 200 to 299 still completes with its body, plus an error text: 404
            // gives "HTTP 404". Fail is for fetches that threw or were cancelled. A cancelled task
            // has no Exception, which is how the "timed out" text is reached.
            if (fetch.IsCompletedSuccessfully)
                request.Complete(fetch.Result.Status, fetch.Result.Body, fetch.Result.Status is >= 200 and <= 299 ? null : $"HTTP {fetch.Result.Status}", fetch.Result.Location);
            else
                request.Fail(fetch.Exception?.GetBaseException().Message ?? "timed out");
            _pending.RemoveAt(i);
        }
    }

    public void Dispose() => _http.Dispose();
}
