using System.Collections.Concurrent;
using System.Net.NetworkInformation;

namespace Vantoro.Engine.Net;

/// <summary>One ping; its fields change only when the probe is pumped on the main loop.</summary>
public sealed class PingRequest
{
    public bool IsDone { get; private set; }

    /// <summary>Round trip in milliseconds, or -1 when the ping failed (or is not done).</summary>
    public int Time { get; private set; } = -1;

    /// <summary>For <see cref="INetworkProbe"/> implementations, from their pump.</summary>
    public void Complete(int timeMs)
    {
        if (IsDone) throw new InvalidOperationException("ping already completed");
        Time = timeMs < 0 ? -1 : timeMs;
        IsDone = true;
    }
}

/// <summary>Network reachability as the game asks for it: is there a local network, and does an address answer.</summary>
public interface INetworkProbe
{
    /// <summary>True when some interface other than loopback is up.</summary>
    bool IsLocalNetworkUp { get; }

    /// <summary>Starts a ping and returns at once; it never throws, a failure completes with -1.</summary>
    PingRequest Ping(string address, int timeoutMs);

    /// <summary>Applies the pings that finished since the last call. Called once per tick on the main thread.</summary>
    void Pump();
}

/// <summary>The machine's own interfaces and ICMP echo.</summary>
public sealed class SystemNetworkProbe : INetworkProbe
{
    // Looking at the interfaces reads system files: do it at most this often.
    private const long InterfaceCacheMs = 1000;
    private const int MaxAddressLength = 253;

    private readonly ConcurrentQueue<(PingRequest Request, int Time)> _finished = new();
    private long _checkedAt = long.MinValue;
    private bool _lastAnswer;

    public bool IsLocalNetworkUp
    {
        get
        {
            long now = Environment.TickCount64;
            if (now - _checkedAt >= InterfaceCacheMs || _checkedAt == long.MinValue)
            {
                _lastAnswer = LookAtInterfaces();
                _checkedAt = now;
            }
            return _lastAnswer;
        }
    }

    public PingRequest Ping(string address, int timeoutMs)
    {
        var request = new PingRequest();
        if (!IsPingableAddress(address))
        {
            _finished.Enqueue((request, -1));
            return request;
        }
        int timeout = Math.Clamp(timeoutMs, 1, 60_000);
        _ = Task.Run(() => Send(request, address.Trim(), timeout));
        return request;
    }

    public void Pump()
    {
        for (int n = _finished.Count; n > 0 && _finished.TryDequeue(out var f); n--)
            f.Request.Complete(f.Time);
    }

    /// <summary>Pings still to be applied by a pump (for tests).</summary>
    internal int WaitingForPump => _finished.Count;

    internal static bool IsPingableAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        var a = address.Trim();
        // Nothing that a ping tool could take for an option, and nothing that is not a host.
        return a.Length <= MaxAddressLength && a[0] != '-' && a.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':' or '_');
    }

    internal static bool HasLocalNetwork(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces) =>
        interfaces.Any(i => i.Type != NetworkInterfaceType.Loopback && i.Status == OperationalStatus.Up);

    private static bool LookAtInterfaces()
    {
        try
        {
            return HasLocalNetwork(NetworkInterface.GetAllNetworkInterfaces().Select(i => (i.NetworkInterfaceType, i.OperationalStatus)));
        }
        catch (Exception e) when (e is NetworkInformationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    private async Task Send(PingRequest request, string address, int timeoutMs)
    {
        int time = -1;
        try
        {
            // The name lookup is not covered by the ping's own timeout; the token covers both.
            using var cts = new CancellationTokenSource(timeoutMs + 1000);
            using var ping = new Ping();
            var reply = await ping.SendPingAsync(address, TimeSpan.FromMilliseconds(timeoutMs), null, null, cts.Token).ConfigureAwait(false);
            if (reply.Status == IPStatus.Success) time = (int)Math.Min(reply.RoundtripTime, int.MaxValue);
        }
        catch (Exception)
        {
            // No network, no permission, no such host, cancelled: all mean "no answer".
            time = -1;
        }
        _finished.Enqueue((request, time));
    }
}

/// <summary>A probe for tests: the network state and each address's answer are set by the test.</summary>
public sealed class FakeNetworkProbe : INetworkProbe
{
    private readonly Dictionary<string, int> _answers = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<(PingRequest Request, int Time)> _pending = new();
    private readonly List<string> _pinged = new();

    public bool IsLocalNetworkUp { get; set; } = true;

    /// <summary>Every address pinged, in order.</summary>
    public IReadOnlyList<string> Pinged => _pinged;

    /// <summary>The address answers in this many milliseconds; unknown addresses fail with -1.</summary>
    public void Answer(string address, int timeMs) => _answers[address] = timeMs;

    public PingRequest Ping(string address, int timeoutMs)
    {
        _pinged.Add(address);
        var request = new PingRequest();
        int time = IsLocalNetworkUp && _answers.TryGetValue(address, out var t) && t <= timeoutMs ? t : -1;
        _pending.Add((request, time));
        return request;
    }

    public void Pump()
    {
        var due = _pending.ToArray();
        _pending.Clear();
        foreach (var (request, time) in due) request.Complete(time);
    }
}
