namespace Vantoro.Engine.Net;

/// <summary>
/// A web client for tests: replies are registered per address prefix (the longest matching
/// prefix wins, the latest registration among equals) and a request completes on the next
/// <see cref="Pump"/>, like a real one completes on a later tick. An address with no reply
/// registered fails as if nothing were listening.
/// </summary>
public sealed class FakeWebClient : IWebClient
{
    private readonly List<Rule> _rules = new();
    private readonly List<string> _requested = new();
    private readonly List<(WebRequest Request, Rule? Rule)> _pending = new();

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Requested => _requested;

    /// <summary>The bodies sent with <see cref="Post"/>, with their addresses, in order.</summary>
    public List<(string Url, string Body)> Posted { get; } = new();

    public int InFlight => _pending.Count;

    /// <summary>Replies with this text and status (and Location header). A non-success status also sets the error, as a real client does.</summary>
    public void Respond(string urlPrefix, string text, int statusCode = 200, string? location = null) =>
        _rules.Add(new Rule(urlPrefix, statusCode, text, null, Hold: false, location));

    /// <summary>Fails with this error, as a broken connection or a timeout would.</summary>
    public void Fail(string urlPrefix, string error = "network error: ConnectionRefused") =>
        _rules.Add(new Rule(urlPrefix, 0, "", error, Hold: false));

    /// <summary>Never completes: a request that is still on its way.</summary>
    public void Hold(string urlPrefix) => _rules.Add(new Rule(urlPrefix, 0, "", null, Hold: true));

    public WebRequest Get(string url, TimeSpan? timeout = null)
    {
        _requested.Add(url);
        var request = new WebRequest();
        _pending.Add((request, Match(url)));
        return request;
    }

    public WebRequest Post(string url, string body, TimeSpan? timeout = null)
    {
        Posted.Add((url, body));
        return Get(url, timeout);
    }

    public void Pump()
    {
        var due = _pending.Where(p => p.Rule is not { Hold: true }).ToArray();
        foreach (var p in due) _pending.Remove(p);
        foreach (var (request, rule) in due)
        {
            if (rule == null) request.Fail("network error: ConnectionRefused");
            else if (rule.Error != null) request.Fail(rule.Error);
            else request.Complete(rule.Status, rule.Text, rule.Status is >= 200 and <= 299 ? null : $"HTTP {rule.Status}", rule.Location);
        }
    }

    private Rule? Match(string url)
    {
        Rule? best = null;
        foreach (var r in _rules)
            if (url.StartsWith(r.Prefix, StringComparison.Ordinal) && (best == null || r.Prefix.Length >= best.Prefix.Length))
                best = r;
        return best;
    }

    private sealed record Rule(string Prefix, int Status, string Text, string? Error, bool Hold, string? Location = null);
}
