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

    public int InFlight => _pending.Count;

    /// <summary>Replies with this text and status. A non-success status also sets the error, as a real client does.</summary>
    public void Respond(string urlPrefix, string text, int statusCode = 200) =>
        _rules.Add(new Rule(urlPrefix, statusCode, text, null, Hold: false));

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

    public void Pump()
    {
        var due = _pending.Where(p => p.Rule is not { Hold: true }).ToArray();
        foreach (var p in due) _pending.Remove(p);
        foreach (var (request, rule) in due)
        {
            if (rule == null) request.Fail("network error: ConnectionRefused");
            else if (rule.Error != null) request.Fail(rule.Error);
            else request.Succeed(rule.Text, rule.Status);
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

    private sealed record Rule(string Prefix, int Status, string Text, string? Error, bool Hold);
}
