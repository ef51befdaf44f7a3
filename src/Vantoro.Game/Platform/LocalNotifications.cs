using System.Text.Json;
using System.Text.Json.Serialization;
using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Game.Platform;

/// <summary>Importance levels of a notification channel, on the scheduler's scale.</summary>
public enum NotificationImportance { None = 0, Low = 2, Default = 3, High = 4 }

public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);

/// <summary>What the game hands the scheduler: texts, fire time and the names of its two icons.</summary>
public sealed record LocalNotification(string Title, string Text, DateTime FireTime, string SmallIcon, string LargeIcon);

/// <summary>A notification waiting for its fire time.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTime, string SmallIcon, string LargeIcon);

/// <summary>
/// The desktop's local notification scheduler: channels and scheduled notifications, kept in
/// "notifications.json" in the data directory (memory only without one). Nothing cancels a
/// notification; a due one is handed out once by <see cref="TakeDue"/> and then forgotten.
/// The file is replaced whole on every change (temp file, flush, rename, backup kept), so a crash
/// never leaves half a file; an unreadable file is set aside and its backup used.
/// </summary>
public sealed partial class LocalNotifications
{
    public const string FileName = "notifications.json";

    private readonly string? _path;
    private readonly Log _log;
    private readonly Action<DataNotice>? _tell;
    private readonly Action<bool>? _saved;
    private State _state = new();
    private bool _holdWrites;
    private bool _saveFailed;
    private long _retryAt;

    /// <param name="tell">Where a notice for the player about the file goes (the world's <see cref="DataNotices"/>).</param>
    public LocalNotifications(string? dataDirectory, Log log, Action<DataNotice>? tell = null, Action<bool>? saved = null)
    {
        _log = log;
        _tell = tell;
        _saved = saved;
        _path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        Load();
    }

    public IReadOnlyList<NotificationChannel> Channels => _state.Channels;
    /// <summary>Notifications not yet due (or due and not yet handed out), in fire-time order.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => _state.Scheduled;

    /// <summary>Registers a channel; registering the same identifier again replaces it.</summary>
    public void RegisterChannel(NotificationChannel channel)
    {
        var i = _state.Channels.FindIndex(c => c.Id == channel.Id);
        if (i >= 0 && _state.Channels[i] == channel) return;
        if (i >= 0) _state.Channels[i] = channel; else _state.Channels.Add(channel);
        Save();
    }

    /// <summary>Schedules a notification on a registered channel; the id, or -1 when refused.</summary>
    public int SendNotification(LocalNotification n, string channelId)
    {
        if (!_state.Channels.Exists(c => c.Id == channelId))
        {
            _log.Write($"Notification refused: no channel '{channelId}'");
            return -1;
        }
        var s = new ScheduledNotification(++_state.LastId, channelId, n.Title, n.Text, n.FireTime, n.SmallIcon, n.LargeIcon);
        var at = _state.Scheduled.FindIndex(x => x.FireTime > s.FireTime);
        if (at < 0) _state.Scheduled.Add(s); else _state.Scheduled.Insert(at, s);
        Save();
        return s.Id;
    }

    /// <summary>Earliest fire time waiting, if any (a cheap per-frame check).</summary>
    public DateTime? NextFireTime => _state.Scheduled.Count == 0 ? null : _state.Scheduled[0].FireTime;

    /// <summary>Hands out every notification whose fire time has come, once, and forgets it.</summary>
    public List<ScheduledNotification> TakeDue(DateTime now)
    {
        // asked every frame: a save that failed (a full disk) is tried again every few seconds
        if (_saveFailed && Environment.TickCount64 >= _retryAt) Save();
        var due = new List<ScheduledNotification>();
        while (_state.Scheduled.Count > 0 && _state.Scheduled[0].FireTime <= now)
        {
            due.Add(_state.Scheduled[0]);
            _state.Scheduled.RemoveAt(0);
        }
        if (due.Count > 0) Save();
        return due;
    }

    private sealed class State
    {
        public int LastId { get; set; }
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<ScheduledNotification> Scheduled { get; set; } = new();
    }

    // One value a line and one entry a line, closed by a check (see EntryFile): a renamed member
    // is noticed and the backup used, never a notification dropped without a word.
    private static readonly EntryFile.Layout Layout = new(["LastId"], [], ["Channels", "Scheduled"],
        ["Id", "Name", "Importance", "Description", "ChannelId", "Title", "Text", "FireTime", "SmallIcon", "LargeIcon"]);
    private const long RetryMilliseconds = 3000;

    // made at build time: no reflection (nor the code it emits) when the file is read or written
    [JsonSourceGenerationOptions(UseStringEnumConverter = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(NotificationChannel))]
    [JsonSerializable(typeof(ScheduledNotification))]
    [JsonSerializable(typeof(int))]
    private sealed partial class StateJson : JsonSerializerContext;

    private static NotificationChannel? ChannelOf(JsonElement e)
    {
        try { return e.Deserialize(StateJson.Default.NotificationChannel) is { Id: not null, Name: not null } c ? c : null; }
        catch (JsonException) { return null; }
    }

    private static ScheduledNotification? ScheduledOf(JsonElement e)
    {
        try { return e.Deserialize(StateJson.Default.ScheduledNotification) is { ChannelId: not null, Title: not null, Text: not null } n ? n : null; }
        catch (JsonException) { return null; }
    }

    private static bool Sound(string section, JsonElement e) => section == "Channels" ? ChannelOf(e) != null : ScheduledOf(e) != null;

    private void Load()
    {
        if (_path == null) return;
        var load = new DurableFile(_path).ReadEntries(Layout, "Notifications", Sound);
        if (load.Warning != null) _log.Warn(load.Warning);
        if (load.Notice != null) _tell?.Invoke(load.Notice);
        _holdWrites = load.HoldWrites;
        if (load.Content is not { } c) return;
        var s = new State();
        if (c.Values.TryGetValue("LastId", out var last) && last.ValueKind == JsonValueKind.Number && last.TryGetInt32(out var id)) s.LastId = id;
        foreach (var (_, e) in c.Sections.GetValueOrDefault("Channels") ?? []) if (ChannelOf(e) is { } ch) s.Channels.Add(ch);
        foreach (var (_, e) in c.Sections.GetValueOrDefault("Scheduled") ?? []) if (ScheduledOf(e) is { } n) s.Scheduled.Add(n);
        s.Scheduled.Sort((a, b) => a.FireTime.CompareTo(b.FireTime));
        // an id never handed out twice, even when the counter was lost with a damaged line
        s.LastId = Math.Max(s.LastId, s.Scheduled.Count == 0 ? 0 : s.Scheduled.Max(n => n.Id));
        _state = s;
        if (load.RewriteNow) Save();
    }

    private void Save()
    {
        if (_path == null || _holdWrites) return;
        var bytes = EntryFile.Write(
            [("LastId", _state.LastId.ToString(System.Globalization.CultureInfo.InvariantCulture))],
            [
                ("Channels", false, _state.Channels.Select(c => ((string?)null, JsonSerializer.Serialize(c, StateJson.Default.NotificationChannel)))),
                ("Scheduled", false, _state.Scheduled.Select(n => ((string?)null, JsonSerializer.Serialize(n, StateJson.Default.ScheduledNotification)))),
            ]);
        try
        {
            new DurableFile(_path).Write(bytes);
            if (_saveFailed) _log.Write("Notifications saved again");
            _saveFailed = false;
            _saved?.Invoke(true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The scheduler refusing to keep a notification never affects the game; it tries again.
            if (!_saveFailed) _log.Warn($"Notifications not saved ({ex.GetType().Name})");
            _saveFailed = true;
            _retryAt = Environment.TickCount64 + RetryMilliseconds;
            _saved?.Invoke(false);
        }
    }
}
