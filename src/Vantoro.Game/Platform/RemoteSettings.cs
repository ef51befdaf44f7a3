using System.Globalization;
using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Engine.Net;
using Vantoro.Game.Config;

namespace Vantoro.Game.Platform;

public enum DependencyStatus { Available, UnavailableMissing, UnavailableOther }
public enum LastFetchStatus { Success, Failure, Pending }
public enum FetchFailureReason { None, Throttled, Error, Other }
public enum ValueSource { Static, Default, Remote }

/// <summary>What the service knows about the last fetch.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Failure;
    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Other;
    /// <summary>When values were last fetched successfully (the minimum date before any).</summary>
    public DateTime FetchTime { get; internal set; } = DateTime.MinValue;
    /// <summary>Until when fetches are refused (the minimum date when not throttled).</summary>
    public DateTime ThrottledEndTime { get; internal set; } = DateTime.MinValue;
}

/// <summary>One remote value, read as the type the caller wants. Conversions that don't fit throw <see cref="FormatException"/>.</summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    public long LongValue => long.Parse(StringValue.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    public double DoubleValue => double.Parse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1065", Justification = "the value type of remote settings converts on read and says so by throwing, as its callers expect")]
    public bool BooleanValue => StringValue.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" or "y" or "t" => true,
        "false" or "0" or "no" or "off" or "n" or "f" or "" => false,
        _ => throw new FormatException($"'{StringValue}' is not a yes/no value"),
    };
}

public sealed class RemoteSettingsException(string message, FetchFailureReason reason) : Exception(message)
{
    public FetchFailureReason Reason { get; } = reason;
}

public interface IRemoteConfig
{
    /// <summary>Available when a source is configured.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    void SetDefaults(IDictionary<string, object> defaults);
    /// <summary>Fetches unless values younger than <paramref name="cacheExpiration"/> are at hand.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    ConfigInfo Info { get; }
    /// <summary>Makes the fetched values the ones read; false when there was nothing new.</summary>
    bool ActivateFetched();
    ConfigValue GetValue(string key);
}

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

public sealed class MessageReceivedEventArgs(string from, IReadOnlyDictionary<string, string> data) : EventArgs
{
    public string From { get; } = from;
    public IReadOnlyDictionary<string, string> Data { get; } = data;
}

public interface IMessaging
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}

public interface IAnalytics
{
    void LogEvent(string name);
}

/// <summary>
/// Our stand-in for remote configuration: local defaults, and a fetch from a configured address
/// that answers with a JSON object of key to value (through the world's web client). It honours
/// the cache expiration, refuses fetches while throttled (the server said 429, or more than the
/// allowed fetches an hour), and keeps the status of the last fetch.
/// </summary>
public sealed class RemoteSettings : IRemoteConfig, IPlatformPump
{
    private readonly World _world;
    private readonly Dictionary<string, string> _defaults = new();
    private Dictionary<string, string> _active = new();
    private Dictionary<string, string>? _fetched;
    private bool _fetchedIsNew;
    private DateTime? _lastSuccess;
    private readonly List<DateTime> _recentFetches = new();
    private readonly List<(WebRequest request, TaskCompletionSource done)> _inFlight = new();

    public RemoteSettings(World world) { _world = world; }

    /// <summary>Where values come from; no address means the service is unavailable.</summary>
    public string SourceAddress { get; set; } = "";
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>How long a 429 answer stops fetching.</summary>
    public TimeSpan ThrottleAfterRefusal { get; set; } = TimeSpan.FromSeconds(60);
    public int FetchesPerHour { get; set; } = 5;
    public ConfigInfo Info { get; } = new();

    public static RemoteSettings From(World world, RemoteSettingsOptions o) => new(world)
    {
        SourceAddress = o.Url.Trim(),
        Timeout = TimeSpan.FromSeconds(o.TimeoutSeconds),
        ThrottleAfterRefusal = TimeSpan.FromSeconds(o.ThrottleSeconds),
        FetchesPerHour = o.FetchesPerHour,
    };

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(string.IsNullOrWhiteSpace(SourceAddress) ? DependencyStatus.UnavailableMissing : DependencyStatus.Available);

    public void SetDefaults(IDictionary<string, object> defaults)
    {
        foreach (var (k, v) in defaults) _defaults[k] = Text(v);
    }

    private static string Text(object v) => v switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        PlatformHost.For(_world).Register(this);
        var now = _world.Clock.Now;
        if (string.IsNullOrWhiteSpace(SourceAddress))
            return Fail(new RemoteSettingsException("No remote settings address is configured", FetchFailureReason.Other));
        // Values younger than the expiration need no server at all, throttled or not.
        if (_lastSuccess is { } last && now - last < cacheExpiration && now >= last)
        {
            Info.LastFetchStatus = LastFetchStatus.Success;
            Info.LastFetchFailureReason = FetchFailureReason.None;
            return Task.CompletedTask;
        }
        if (Info.ThrottledEndTime > now)
            return Fail(new RemoteSettingsException("Fetch throttled", FetchFailureReason.Throttled));
        _recentFetches.RemoveAll(t => now - t >= TimeSpan.FromHours(1) || t > now);
        if (_recentFetches.Count >= FetchesPerHour)
        {
            Info.ThrottledEndTime = _recentFetches.Min() + TimeSpan.FromHours(1);
            return Fail(new RemoteSettingsException("Too many fetches; throttled", FetchFailureReason.Throttled));
        }
        _recentFetches.Add(now);
        Info.LastFetchStatus = LastFetchStatus.Pending;
        var done = new TaskCompletionSource();
        _inFlight.Add((_world.Web.Get(SourceAddress, Timeout), done));
        return done.Task;
    }

    private Task Fail(RemoteSettingsException ex)
    {
        Info.LastFetchStatus = LastFetchStatus.Failure;
        Info.LastFetchFailureReason = ex.Reason;
        return Task.FromException(ex);
    }

    public void Pump(double realSeconds)
    {
        if (_inFlight.Count == 0) return;
        foreach (var f in _inFlight.ToArray())
        {
            if (!f.request.IsDone) continue;
            _inFlight.Remove(f);
            Finish(f.request, f.done);
        }
    }

    private void Finish(WebRequest r, TaskCompletionSource done)
    {
        var now = _world.Clock.Now;
        if (r.StatusCode == 429)
        {
            Info.ThrottledEndTime = now + ThrottleAfterRefusal;
            FailFetch(done, new RemoteSettingsException("The server asked us to slow down", FetchFailureReason.Throttled));
            return;
        }
        if (r.Error != null || r.StatusCode is not (0 or (>= 200 and < 300)))
        {
            FailFetch(done, new RemoteSettingsException(r.Error ?? $"HTTP {r.StatusCode}", FetchFailureReason.Error));
            return;
        }
        Dictionary<string, string> values;
        try { values = Parse(r.Text); }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            FailFetch(done, new RemoteSettingsException("The answer is not a JSON object of values: " + ex.Message, FetchFailureReason.Error));
            return;
        }
        _fetched = values;
        _fetchedIsNew = true;
        _lastSuccess = now;
        Info.FetchTime = now;
        Info.LastFetchStatus = LastFetchStatus.Success;
        Info.LastFetchFailureReason = FetchFailureReason.None;
        done.TrySetResult();
    }

    private void FailFetch(TaskCompletionSource done, RemoteSettingsException ex)
    {
        Info.LastFetchStatus = LastFetchStatus.Failure;
        Info.LastFetchFailureReason = ex.Reason;
        done.TrySetException(ex);
    }

    /// <summary>A JSON object whose values are text, numbers, yes/no or null; nested values keep their JSON text.</summary>
    internal static Dictionary<string, string> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var values = new Dictionary<string, string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString() ?? "",
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Null => "",
                _ => p.Value.GetRawText(),
            };
        }
        return values;
    }

    public bool ActivateFetched()
    {
        if (_fetched == null || !_fetchedIsNew) return false;
        _active = new Dictionary<string, string>(_fetched);
        _fetchedIsNew = false;
        return true;
    }

    /// <summary>The active remote value, else the local default, else an empty static value.</summary>
    public ConfigValue GetValue(string key)
    {
        if (_active.TryGetValue(key, out var v)) return new ConfigValue(v, ValueSource.Remote);
        if (_defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ValueSource.Default);
        return new ConfigValue("", ValueSource.Static);
    }
}

/// <summary>Push messaging stand-in: nothing on the desktop sends messages, so only tests raise these.</summary>
public sealed class LocalMessaging : IMessaging
{
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public int Subscribers => (TokenReceived?.GetInvocationList().Length ?? 0) + (MessageReceived?.GetInvocationList().Length ?? 0);

    public void RaiseTokenReceived(string token) => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));

    public void RaiseMessageReceived(string from, IReadOnlyDictionary<string, string>? data = null) =>
        MessageReceived?.Invoke(this, new MessageReceivedEventArgs(from, data ?? new Dictionary<string, string>()));
}

/// <summary>Analytics stand-in: it keeps the events the game logged, in order.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string EventLogin = "login";
    public List<string> Events { get; } = new();
    public void LogEvent(string name) => Events.Add(name);
}

public static class MainLoopTasks
{
    /// <summary>Runs <paramref name="then"/> on the world's main loop once the task has ended.</summary>
    public static Task ContinueWithOnMainThread(this Task task, World world, Action<Task> then) =>
        PlatformHost.For(world).ContinueOnMainLoop(task, then);

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, World world, Action<Task<T>> then) =>
        PlatformHost.For(world).ContinueOnMainLoop(task, t => then((Task<T>)t));
}
