using Vantoro.Engine.Net;

namespace Vantoro.Engine;

/// <summary>A web client with no network: every request fails on the next tick with an empty text.</summary>
public sealed class NoWebClient : IWebClient
{
    private readonly List<WebRequest> _pending = new();
    public int InFlight => _pending.Count;

    public WebRequest Get(string url, TimeSpan? timeout = null)
    {
        var r = new WebRequest();
        _pending.Add(r);
        return r;
    }

    public WebRequest Post(string url, string body, TimeSpan? timeout = null) => Get(url, timeout);

    public void Pump()
    {
        foreach (var r in _pending) r.Fail("no network");
        _pending.Clear();
    }
}

/// <summary>A machine with no local network: pings never answer.</summary>
public sealed class NoNetwork : INetworkProbe
{
    private readonly List<PingRequest> _pending = new();
    public bool IsLocalNetworkUp => false;
    public PingRequest Ping(string address, int timeoutMs) { var p = new PingRequest(); _pending.Add(p); return p; }
    public void Pump() { foreach (var p in _pending) p.Complete(-1); _pending.Clear(); }
}
