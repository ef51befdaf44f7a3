using System.Text.Json;
using System.Text.Json.Serialization;
using Vantoro.Engine;

namespace Vantoro.Game.platform;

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
    private State _state = new();

    public LocalNotifications(string? dataDirectory, Log log)
    {
        _log = log;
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

    // made at build time: no reflection (nor the code it emits) when the file is read or written
    [JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
    [JsonSerializable(typeof(State))]
    private sealed partial class StateJson : JsonSerializerContext;

    private void Load()
    {
        if (_path == null) return;
        var (state, note) = new DurableFile(_path).Read(bytes =>
        {
            var s = JsonSerializer.Deserialize(bytes, StateJson.Default.State) ?? throw new JsonException("empty");
            s.Channels ??= new();
            s.Scheduled ??= new();
            s.Channels.RemoveAll(c => c == null || c.Id == null);
            s.Scheduled.RemoveAll(n => n == null || n.ChannelId == null || n.Title == null || n.Text == null);
            s.Scheduled.Sort((a, b) => a.FireTime.CompareTo(b.FireTime));
            return s;
        });
        if (note != null) _log.Write("Notifications file " + note);
        if (state != null) _state = state;
    }

    private void Save()
    {
        if (_path == null) return;
        try { new DurableFile(_path).Write(JsonSerializer.SerializeToUtf8Bytes(_state, StateJson.Default.State)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The scheduler refusing to keep a notification never affects the game.
            _log.Write($"Notifications not saved ({ex.GetType().Name})");
        }
    }
}
