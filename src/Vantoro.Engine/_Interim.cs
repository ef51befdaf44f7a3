// Interim minimal versions; replaced by the full data/net layer.
using System.Collections.Concurrent;
namespace Vantoro.Engine
{
    /// <summary>
    /// Holds small in-memory versions of engine services: a line log, clocks, a platform shell,
    /// preferences, configuration and the result objects of network calls. Log filters nothing;
    /// each written line can go to the console, a captured list and event listeners, independently
    /// of one another. Preferences live only in their store's dictionary, while Configuration
    /// answers with the caller's defaults. A request or ping object starts unfinished, is completed
    /// through its own methods, and is read by whoever holds it once IsDone is true.
    /// </summary>
    public sealed class Log
    {
        private readonly List<string> _lines = new();
        public Log(string? filePath = null, bool console = true) { Console_ = console; }
        private bool Console_ { get; }
        public bool Capture { get; set; }
        /// <summary>
        /// Copies the list under the lock, so a reader can enumerate the result while other threads
        /// write; lines added later don't appear in it.
        /// </summary>
        public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
        public event Action<string>? LineWritten;
        /// <summary>
        /// The event is raised outside the lock and on the writer's thread, even with console and
        /// capture both off. A handler that calls Write re-enters this method.
        /// </summary>
        public void Write(string line) { if (Console_) Console.WriteLine(line); if (Capture) lock (_lines) _lines.Add(line); LineWritten?.Invoke(line); }
        public void Clear() { lock (_lines) _lines.Clear(); }
    }
    public interface IClock { DateTime Now { get; } }
    public sealed class SystemClock : IClock { public DateTime Now => DateTime.Now; }
    /// <summary>
    /// Time stands still until set or advanced: from the 9:00 start, advancing 90 minutes gives
    /// 10:30, and a negative span goes back.
    /// </summary>
    public sealed class ManualClock : IClock { public DateTime Now { get; set; } = new(2026, 1, 1, 9, 0, 0); public void Advance(TimeSpan t) => Now += t; }
    public interface IPlatformShell { void OpenAddress(string address); string DeviceName { get; } }
    public sealed class RecordingShell : IPlatformShell { public List<string> Opened { get; } = new(); public void OpenAddress(string a) => Opened.Add(a); public string DeviceName { get; set; } = "Tester"; }
}
namespace Vantoro.Engine.Data
{
    public sealed class PreferenceStore : IDisposable
    {
        private readonly Dictionary<string, object> _v = new();
        public PreferenceStore(string? directory, Log log) { }
        /// <summary>
        /// The stored type must match exactly, as nothing is converted: after SetFloat("a", 2f),
        /// GetInt("a", 7) returns 7 although HasKey("a") is true.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => _v.TryGetValue(key, out var o) && o is int i ? i : defaultValue;
        public float GetFloat(string key, float defaultValue = 0f) => _v.TryGetValue(key, out var o) && o is float f ? f : defaultValue;
        public string GetString(string key, string defaultValue = "") => _v.TryGetValue(key, out var o) && o is string s ? s : defaultValue;
        public void SetInt(string key, int value) => _v[key] = value;
        public void SetFloat(string key, float value) => _v[key] = value;
        public void SetString(string key, string value) => _v[key] = value;
        public bool HasKey(string key) => _v.ContainsKey(key);
        public void DeleteKey(string key) => _v.Remove(key);
        public void DeleteAll() => _v.Clear();
        public void Save() { }
        public void Dispose() { }
    }
    public sealed class Configuration
    {
        public static Configuration Empty { get; } = new();
        public string GetString(string path, string defaultValue = "") => defaultValue;
        public long GetLong(string path, long d) => d;
        public double GetDouble(string path, double d) => d;
        public bool GetBool(string path, bool d) => d;
        public bool Has(string path) => false;
        public IReadOnlyList<Configuration> GetList(string path) => Array.Empty<Configuration>();
    }
}
namespace Vantoro.Engine.Net
{
    /// <summary>
    /// Success shows as a null Error, whatever the code: Succeed("x", 404) leaves Error null, so
    /// callers that care must read StatusCode too.
    /// </summary>
    public sealed class WebRequest { public bool IsDone { get; internal set; } public string Text { get; internal set; } = ""; public string? Error { get; internal set; } public int StatusCode { get; internal set; } public void Fail(string e) { IsDone = true; Error = e; Text = ""; } public void Succeed(string t, int code = 200) { IsDone = true; Text = t; StatusCode = code; } }
    public interface IWebClient { WebRequest Get(string url, TimeSpan? timeout = null); void Pump(); int InFlight { get; } }
    /// <summary>
    /// Time is -1 until Complete runs, which keeps an unanswered ping distinct from a 0 ms one.
    /// </summary>
    public sealed class PingRequest { public bool IsDone { get; internal set; } public int Time { get; internal set; } = -1; public void Complete(int ms) { IsDone = true; Time = ms; } }
    public interface INetworkProbe { bool IsLocalNetworkUp { get; } PingRequest Ping(string address, int timeoutMs); void Pump(); }
}
