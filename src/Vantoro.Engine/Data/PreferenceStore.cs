using System.Diagnostics;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vantoro.Engine.Data;

/// <summary>
/// The key-value store that holds everything the game remembers between launches.
/// <para>
/// Reads and writes work on memory and are visible at once. A background writer puts the
/// values on disk shortly after each write (writes that arrive while it is busy are folded
/// into its next pass), so the main loop never waits on the disk. <see cref="Save"/> flushes
/// and waits; <see cref="Dispose"/> and process exit flush too.
/// </para>
/// <para>
/// The file <c>prefs.json</c> is replaced as a whole: a temp file is written and flushed to
/// the disk, the current file is kept as <c>prefs.json.bak</c> and the temp file is renamed
/// over it. A process killed at any moment leaves either the old or the new file. A file that
/// cannot be read is moved aside and the backup is used instead.
/// </para>
/// <para>
/// Each key holds one value of one type. Reading a key with another type than the one it
/// holds returns the reader's default, as for an absent key; writing a key with another type
/// replaces the old value and its type.
/// </para>
/// </summary>
/// <summary>The three types a saved key can hold.</summary>
public enum PreferenceKind { Int, Float, Text }

public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.json.bak";
    private const string TempPrefix = "prefs.json.tmp-";
    private const string DamagedSuffix = ".damaged-";
    private static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(1);

    private readonly object _data = new();          // guards _values and _version
    private readonly object _disk = new();          // one writer of the file at a time
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _path;
    private readonly string? _backupPath;
    private readonly string? _tempPath;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread? _writer;
    private long _version;        // bumped by every change
    private long _savedVersion;   // the version the file holds
    private int _wakePending;
    private volatile bool _stopping;
    private bool _disposed;
    private bool _lastWriteFailed;

    public PreferenceStore(string? directory, Log log)
    {
        _log = log;
        if (directory == null) return;

        System.IO.Directory.CreateDirectory(directory);
        DirectoryPath = Path.GetFullPath(directory);
        _path = Path.Combine(DirectoryPath, FileName);
        _backupPath = Path.Combine(DirectoryPath, BackupFileName);
        _tempPath = Path.Combine(DirectoryPath, TempPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        RemoveStaleTempFiles();
        Load();

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
        _writer.Start();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>The directory holding the file, or null for a store kept in memory only.</summary>
    public string? DirectoryPath { get; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_data)
            return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_data)
            return _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_data)
            return _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_data) return _values.ContainsKey(key);
    }

    /// <summary>The type of the value a key holds, or null when the key is absent.</summary>
    public PreferenceKind? KindOf(string key)
    {
        lock (_data)
            return _values.TryGetValue(key, out var v) ? v.Kind switch
            {
                Kind.Int => PreferenceKind.Int,
                Kind.Float => PreferenceKind.Float,
                Kind.String => PreferenceKind.Text,
                _ => null,
            } : null;
    }

    /// <summary>The keys present, in no particular order.</summary>
    public IReadOnlyList<string> Keys
    {
        get { lock (_data) return _values.Keys.ToArray(); }
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Value(Kind.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        lock (_data)
        {
            if (!_values.Remove(key)) return;
            _version++;
        }
        Changed();
    }

    public void DeleteAll()
    {
        lock (_data)
        {
            if (_values.Count == 0) return;
            _values.Clear();
            _version++;
        }
        Changed();
    }

    /// <summary>Puts every change on disk before returning. Throws nothing; a failed write is logged.</summary>
    public void Save()
    {
        if (_path == null) return;
        lock (_disk) WriteIfChanged();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (_writer != null)
        {
            _stopping = true;
            _wake.Set();
            _writer.Join();
        }
        Save();
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_data)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            _values[key] = value;
            _version++;
        }
        Changed();
    }

    private void Changed()
    {
        if (_path == null) return;
        if (_disposed) { Save(); return; }   // late writes during shutdown still reach the disk
        if (Interlocked.Exchange(ref _wakePending, 1) == 0) _wake.Set();
    }

    private void OnProcessExit(object? sender, EventArgs e) => Save();

    private void WriterLoop()
    {
        while (true)
        {
            // After a failed write, try again on our own; otherwise sleep until the next change.
            if (_lastWriteFailed) _wake.WaitOne(RetryAfterFailure);
            else _wake.WaitOne();
            if (_stopping) return;
            Interlocked.Exchange(ref _wakePending, 0);
            lock (_disk) WriteIfChanged();
        }
    }

    // Called with _disk held.
    private void WriteIfChanged()
    {
        long version;
        KeyValuePair<string, Value>[] snapshot;
        lock (_data)
        {
            version = _version;
            if (version == _savedVersion) return;
            snapshot = _values.ToArray();
        }

        try
        {
            WriteFile(Serialize(snapshot));
            _savedVersion = version;
            if (_lastWriteFailed) _log.Write("Preferences saved again after an earlier failure");
            _lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Values stay in memory and the writer tries again; one line per run of failures.
            if (!_lastWriteFailed) _log.Write($"Preferences could not be saved: {e.GetType().Name}: {e.Message}");
            _lastWriteFailed = true;
        }
    }

    private void WriteFile(byte[] bytes)
    {
        using (var temp = new FileStream(_tempPath!, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            temp.Write(bytes);
            temp.Flush(flushToDisk: true);
        }

        if (File.Exists(_path))
        {
            // Keeps the current file as the backup, then renames the temp file over it; the file
            // under the real name is never missing or half written.
            File.Replace(_tempPath!, _path!, _backupPath);
        }
        else
        {
            File.Move(_tempPath!, _path!);
        }
    }

    private void Load()
    {
        if (TryRead(_path!, out var values, out var problem))
        {
            Adopt(values);
            return;
        }

        bool mainExists = problem != null;
        if (mainExists) MoveAside(_path!);

        if (TryRead(_backupPath!, out var backup, out var backupProblem))
        {
            Adopt(backup);
            // The file under the real name is gone: write the recovered values there at once.
            _version++;
            if (mainExists) _log.Write($"Preferences file was unreadable ({problem}); restored from the backup");
            else _log.Write("Preferences file was missing; restored from the backup");
            Save();
            return;
        }

        if (backupProblem != null)
        {
            MoveAside(_backupPath!);
            _log.Write($"Preferences file and its backup were unreadable ({problem ?? "missing"}; {backupProblem}); starting with no saved values");
        }
        else if (mainExists)
        {
            _log.Write($"Preferences file was unreadable ({problem}) and there is no backup; starting with no saved values");
        }
        // Neither file exists: a fresh install, nothing to say.
    }

    private void Adopt(Dictionary<string, Value> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    /// <summary>False with a null problem when the file does not exist.</summary>
    private static bool TryRead(string path, out Dictionary<string, Value> values, out string? problem)
    {
        values = new Dictionary<string, Value>(StringComparer.Ordinal);
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {e.GetType().Name}";
            return false;
        }

        try
        {
            values = Parse(bytes);
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private void MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = Path.GetFileName(path) + DamagedSuffix + stamp;
        var target = Path.Combine(DirectoryPath!, name);
        for (int i = 1; File.Exists(target); i++) target = Path.Combine(DirectoryPath!, $"{name}-{i}");
        try
        {
            File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Unreadable preferences file could not be moved aside: {e.GetType().Name}");
        }
    }

    // Temp files of processes that died mid-write. Files of a live process (another copy of
    // the game using the same directory) are left alone.
    private void RemoveStaleTempFiles()
    {
        try
        {
            foreach (var file in System.IO.Directory.EnumerateFiles(DirectoryPath!, TempPrefix + "*"))
            {
                var pidText = Path.GetFileName(file)[TempPrefix.Length..];
                if (!int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                if (pid != Environment.ProcessId && IsAlive(pid)) continue;
                try { File.Delete(file); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
        catch (System.ComponentModel.Win32Exception) { return true; }
    }

    // ---- file format: {"int": {...}, "float": {...}, "string": {...}} ----

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    internal static byte[] Serialize(IEnumerable<KeyValuePair<string, Value>> values)
    {
        var sorted = values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject("int");
            foreach (var (k, v) in sorted) if (v.Kind == Kind.Int) w.WriteNumber(k, v.Int);
            w.WriteEndObject();
            w.WriteStartObject("float");
            foreach (var (k, v) in sorted)
            {
                if (v.Kind != Kind.Float) continue;
                // JSON has no NaN or infinities; those few are kept as text.
                if (float.IsFinite(v.Float)) w.WriteNumber(k, v.Float);
                else w.WriteString(k, v.Float.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("string");
            foreach (var (k, v) in sorted) if (v.Kind == Kind.String) w.WriteString(k, v.Text);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    internal static Dictionary<string, Value> Parse(byte[] bytes)
    {
        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");

        foreach (var section in doc.RootElement.EnumerateObject())
        {
            Kind kind = section.Name switch
            {
                "int" => Kind.Int,
                "float" => Kind.Float,
                "string" => Kind.String,
                _ => Kind.None,
            };
            if (kind == Kind.None) continue;
            if (section.Value.ValueKind != JsonValueKind.Object) throw new JsonException($"\"{section.Name}\" is not an object");

            foreach (var member in section.Value.EnumerateObject())
            {
                var value = ReadValue(kind, member.Value)
                    ?? throw new JsonException($"a value in \"{section.Name}\" has the wrong type");
                // A key in two sections means the file was not written by us: don't guess which is right.
                if (values.TryGetValue(member.Name, out var earlier) && earlier.Kind != kind)
                    throw new JsonException("a key appears under two types");
                values[member.Name] = value;
            }
        }
        return values;
    }

    private static Value? ReadValue(Kind kind, JsonElement e)
    {
        switch (kind)
        {
            case Kind.Int:
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? new Value(Kind.Int, i, 0f, null) : null;
            case Kind.Float:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f))
                    return new Value(Kind.Float, 0, f, null);
                if (e.ValueKind == JsonValueKind.String
                    && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var special)
                    && !float.IsFinite(special))
                    return new Value(Kind.Float, 0, special, null);
                return null;
            default:
                return e.ValueKind == JsonValueKind.String ? new Value(Kind.String, 0, 0f, e.GetString()) : null;
        }
    }

    internal enum Kind : byte { None, Int, Float, String }

    internal readonly record struct Value(Kind Kind, int Int, float Float, string? Text);
}
