using System.Diagnostics;
using System.Globalization;
using System.Text;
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
/// the disk, a copy of the current file is renamed over <c>prefs.json.bak</c>, and the temp
/// file is renamed over the real name. A process killed at any moment leaves the old or the new
/// file, and from the first save on a backup. The file ends with a check of its content: a file
/// that is damaged in any way (a flipped bit, bytes that are not UTF-8, cut short) is moved
/// aside and the backup is used instead, with one log line.
/// </para>
/// <para>
/// An entry that can't be ours in a file that is otherwise sound (a string where an int
/// belongs, a number out of range, a key under two types) is left out alone: that key reads as
/// its default, every other key keeps its value, and one log line names what was left out.
/// </para>
/// <para>
/// Each key holds one value of one type. Reading a key with another type than the one it
/// holds returns the reader's default, as for an absent key; writing a key with another type
/// replaces the old value and its type.
/// </para>
/// </summary>
/// <summary>The three types a saved key can hold.</summary>
public enum PreferenceKind { Int, Float, Text }

/// <summary>Something the player should learn about their saved data, in plain words.</summary>
public sealed record DataNotice(string Title, string Detail);

public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.json.bak";
    private const string TempPrefix = "prefs.json.tmp-";
    private const string BackupTempPrefix = "prefs.json.bak.tmp-";
    private const string DamagedSuffix = ".damaged-";
    private static readonly TimeSpan RetryAfterFailure = TimeSpan.FromSeconds(1);
    /// <summary>A real file is a few kilobytes; anything past this is not ours (or never ends, as /dev/zero).</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    private readonly object _data = new();          // guards _values and _version
    private readonly object _disk = new();          // one writer of the file at a time
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string? _path;
    private readonly string? _backupPath;
    private readonly string? _tempPath;
    private readonly string? _backupTempPath;
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread? _writer;
    private long _version;        // bumped by every change
    private long _savedVersion;   // the version the file holds
    private int _wakePending;
    private volatile bool _stopping;
    private bool _disposed;
    private volatile bool _lastWriteFailed;
    // The file is there but may not be read: it is left exactly as it is, so nothing is written over it.
    private bool _holdWrites;
    private readonly System.Collections.Concurrent.ConcurrentQueue<DataNotice> _notices = new();
    private readonly Func<string, Exception?>? _readFault;

    public PreferenceStore(string? directory, Log log) : this(directory, log, null) { }

    /// <summary>Tests pass <paramref name="readFault"/> to stand in for a file the game may not read (a test run as root reads everything).</summary>
    internal PreferenceStore(string? directory, Log log, Func<string, Exception?>? readFault)
    {
        _log = log;
        _readFault = readFault;
        if (directory == null) return;

        System.IO.Directory.CreateDirectory(directory);
        DirectoryPath = Path.GetFullPath(directory);
        _path = Path.Combine(DirectoryPath, FileName);
        _backupPath = Path.Combine(DirectoryPath, BackupFileName);
        var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        _tempPath = Path.Combine(DirectoryPath, TempPrefix + pid);
        _backupTempPath = Path.Combine(DirectoryPath, BackupTempPrefix + pid);
        RemoveStaleTempFiles();
        Load();

        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
        _writer.Start();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>The directory holding the file, or null for a store kept in memory only.</summary>
    public string? DirectoryPath { get; }

    /// <summary>
    /// The last attempt to put the values on disk failed (a full or read-only disk); the writer
    /// keeps trying. Also true while the file can't be read and so is not written over.
    /// </summary>
    public bool SaveFailing => _lastWriteFailed || _holdWrites;

    /// <summary>The file could not be read and is left as it is: nothing is saved this session.</summary>
    public bool HoldingWrites => _holdWrites;

    /// <summary>What the player should be told about the saved data, in plain words; each is taken once.</summary>
    public bool TryTakeNotice(out DataNotice notice) => _notices.TryDequeue(out notice!);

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
        Set(key, new Value(Kind.String, 0, 0f, WellFormed(value)));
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

    // The file holds UTF-8, which has no lone surrogates: they become U+FFFD here already, so
    // what is read now is what is read after a restart.
    private static string WellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        }
        return text;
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

    private void Tell(string title, string detail) => _notices.Enqueue(new DataNotice(title, detail));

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
        if (_holdWrites) return;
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
            // Half-written temp files would only take more of a full disk.
            foreach (var temp in new[] { _tempPath!, _backupTempPath! })
            {
                try { File.Delete(temp); }
                catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            }
            // Values stay in memory and the writer tries again; one line per run of failures.
            if (!_lastWriteFailed) _log.Error($"Preferences could not be saved: {e.GetType().Name}: {e.Message}");
            _lastWriteFailed = true;
        }
    }

    /// <summary>Tests stand in for a full or read-only disk: a failure to raise instead of writing.</summary>
    internal Func<Exception?>? WriteFault { get; set; }

    private void WriteFile(byte[] bytes)
    {
        if (WriteFault?.Invoke() is { } fault) throw fault;
        SafeFile.ReplaceKeepingBackup(_path!, _tempPath!, _backupPath!, _backupTempPath!, bytes, MaxFileBytes);
    }

    private void Load()
    {
        var main = ReadFile(_path!);
        if (main.State == FileState.Unreadable)
        {
            // Nothing says the file is damaged: it is kept exactly as it is and never written over.
            // The game plays on from the backup when that can be read, and saves nothing this session.
            _holdWrites = true;
            var fromBackup = ReadFile(_backupPath!);
            var usable = fromBackup.State is FileState.Good or FileState.Partial;
            if (usable) Adopt(fromBackup.Values);
            _log.Warn($"Preferences file can't be read ({main.Problem}); it is left as it is and nothing is saved this session" +
                      (usable ? "; playing on from the backup" : ""));
            Tell("Saved progress can't be read",
                $"The game may not read {_path} ({main.Problem}). It was left exactly as it is, and this session's progress " +
                "will not be saved over it. " + (usable ? "You are playing from the backup copy. " : "") +
                "Let the game read that file, then start it again.");
            return;
        }
        if (main.State == FileState.Good)
        {
            Adopt(main.Values);
            return;
        }
        if (main.State == FileState.Partial)
        {
            // Written by hand or by another program: keep what can be read, and a copy of the rest.
            Adopt(main.Values);
            var copy = CopyAside(_path!);
            _log.Warn($"Preferences file: {main.Problem}; those entries read as their defaults, the others are kept");
            Tell("Some saved progress could not be read", $"{FileName} held entries the game can't read ({main.Problem}). " +
                $"Everything else was kept; a copy of the file as it was is in {copy ?? _path}.");
            // Written back clean at once, so the same entries are not reported at every start.
            _version++;
            Save();
            return;
        }

        bool mainExists = main.State == FileState.Damaged;
        var keptAs = mainExists ? MoveAside(_path!) : null;

        var backup = ReadFile(_backupPath!);
        var what = mainExists ? $"was unreadable ({main.Problem})" : "was missing";
        if (backup.State is FileState.Good or FileState.Partial)
        {
            Adopt(backup.Values);
            // The file under the real name is gone: write the recovered values there at once.
            _version++;
            var partly = backup.State == FileState.Partial ? $"; in the backup, {backup.Problem} (read as defaults)" : "";
            _log.Warn($"Preferences file {what}; restored from the backup{partly}");
            if (mainExists)
                Tell("Saved progress was damaged", $"{FileName} could not be read back as it was written. The game went on from its backup; " +
                    $"the damaged file was kept as {keptAs ?? _path}.");
            Save();
            return;
        }

        if (backup.State == FileState.Unreadable)
        {
            // The main file is damaged or gone and the backup can't be read: keep the backup as it
            // is (a save would replace it) and play on with what the main file still held.
            _holdWrites = true;
            Adopt(main.Values);
            _log.Warn($"Preferences file {what} and its backup can't be read ({backup.Problem}); the backup is left as it is and nothing is saved this session");
            Tell("Saved progress can't be read",
                $"The game may not read {_backupPath} ({backup.Problem}). It was left exactly as it is, and this session's progress " +
                "will not be saved over it. Let the game read that file, then start it again.");
            return;
        }

        if (backup.State == FileState.Damaged)
        {
            var backupKeptAs = MoveAside(_backupPath!);
            // A damaged file that still parses keeps the values it holds: better than an empty wallet.
            var salvage = main.Values.Count > 0 ? main.Values : backup.Values;
            Adopt(salvage);
            if (salvage.Count > 0) _version++;
            var kept = salvage.Count > 0 ? $"kept the {salvage.Count} values that could still be read" : "starting with no saved values";
            _log.Warn($"Preferences file and its backup were unreadable ({main.Problem ?? "missing"}; {backup.Problem}); the backup could not be restored, {kept}");
            Tell("Saved progress was damaged", $"{FileName} and its backup could not be read back as they were written. " +
                (salvage.Count > 0 ? $"The game kept the {salvage.Count} values it could still read. " : "The game starts with no saved progress. ") +
                $"The damaged files were kept as {keptAs ?? _path} and {backupKeptAs ?? _backupPath}.");
            if (salvage.Count > 0) Save();
        }
        else if (mainExists)
        {
            Adopt(main.Values);
            if (main.Values.Count > 0) _version++;
            var kept = main.Values.Count > 0 ? $"kept the {main.Values.Count} values that could still be read" : "starting with no saved values";
            _log.Warn($"Preferences file {what} and there is no backup; {kept}");
            Tell("Saved progress was damaged", $"{FileName} could not be read back as it was written and there is no backup. " +
                (main.Values.Count > 0 ? $"The game kept the {main.Values.Count} values it could still read. " : "The game starts with no saved progress. ") +
                $"The damaged file was kept as {keptAs ?? _path}.");
            if (main.Values.Count > 0) Save();
        }
        // Neither file exists: a fresh install, nothing to say.
    }

    private void Adopt(Dictionary<string, Value> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    private FileContent ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            // A folder under the file's name is no file of ours either: it is kept aside like one.
            if (!File.Exists(path) && !System.IO.Directory.Exists(path)) return new FileContent(FileState.Missing, [], null);
            if (_readFault?.Invoke(path) is { } fault) throw fault;
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException) { return new FileContent(FileState.Missing, [], null); }
        catch (UnsafeFileException e)
        {
            // A pipe, a device or something far too large where the file belongs: not ours, so kept aside.
            return new FileContent(FileState.Damaged, [], e.Message);
        }
        catch (UnauthorizedAccessException)
        {
            return new FileContent(FileState.Unreadable, [], "permission denied");
        }
        catch (IOException e)
        {
            return new FileContent(FileState.Unreadable, [], $"the disk would not give it: {OneLine(e.Message)}");
        }
        return Read(bytes);
    }

    private string? MoveAside(string path) => KeepAside(path, move: true);

    private string? CopyAside(string path) => KeepAside(path, move: false);

    // Nothing unreadable is ever deleted: it is kept under a name of its own for a person to look at.
    // Returns where it went, or null when it could not be kept aside (it is then left where it was).
    private string? KeepAside(string path, bool move)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = SafeFile.KeepAside(path, Path.Combine(DirectoryPath!, Path.GetFileName(path) + DamagedSuffix + stamp), move, out var failure);
        if (failure != null) _log.Warn($"Unreadable preferences file could not be kept aside: {failure.GetType().Name}");
        return target;
    }

    // Temp files of processes that died mid-write. Files of a live process (another copy of
    // the game using the same directory) are left alone.
    private void RemoveStaleTempFiles()
    {
        foreach (var prefix in new[] { TempPrefix, BackupTempPrefix })
        {
            try
            {
                foreach (var file in System.IO.Directory.EnumerateFiles(DirectoryPath!, prefix + "*"))
                {
                    var pidText = Path.GetFileName(file)[prefix.Length..];
                    if (!int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                    if (pid != Environment.ProcessId && IsAlive(pid)) continue;
                    try { File.Delete(file); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // Never inlined: the process library it needs is otherwise not loaded by a start with no stale files.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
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

    // ---- file format ----
    // {"int": {...}, "float": {...}, "string": {...}, "check": "sha256:HEX"}
    // The check is the SHA-256 of every byte before its own member, so a bit that flipped on the
    // disk is noticed even where it leaves valid JSON (a digit of the wallet, a letter of a key).
    // A file without a check (written by hand, or by an older build) is read as it is.

    private const string CheckMember = ContentCheck.Member;
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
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

        // Open the object again after the last section and close it with the check.
        var body = buffer.ToArray().AsSpan();
        int close = body.LastIndexOf((byte)'}');
        var head = new List<byte>(body.Length + 96);
        head.AddRange(body[..close].TrimEnd("\n\r\t "u8));
        head.AddRange(",\n  "u8);
        var checkedBytes = head.ToArray();
        var tail = $"\"{CheckMember}\": \"{CheckOf(checkedBytes)}\"\n}}";
        return [.. checkedBytes, .. Encoding.UTF8.GetBytes(tail)];
    }

    private static string CheckOf(ReadOnlySpan<byte> bytes) => ContentCheck.Of(bytes);

    /// <summary>The values of a file that reads cleanly; throws <see cref="JsonException"/> for anything else.</summary>
    internal static Dictionary<string, Value> Parse(byte[] bytes)
    {
        var content = Read(bytes);
        if (content.State != FileState.Good) throw new JsonException(content.Problem);
        return content.Values;
    }

    /// <summary>
    /// Reads a file, whatever its bytes. Damaged: not valid UTF-8, not JSON of the right shape, or
    /// a check that does not match (the values that still parse are kept for a last resort).
    /// Partial: a well-formed file with entries that can't be ours (a wrong type, a number out of
    /// range, a key under two types); those entries are left out alone.
    /// </summary>
    internal static FileContent Read(byte[] bytes)
    {
        try { StrictUtf8.GetCharCount(bytes); }
        catch (DecoderFallbackException) { return new FileContent(FileState.Damaged, Salvage(bytes), "not valid UTF-8"); }

        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        var dropped = new List<string>();
        var unknown = new List<string>();
        bool hasCheck = false;
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return new FileContent(FileState.Damaged, [], "the file is not a JSON object");

            var kinds = new Dictionary<string, Kind>(StringComparer.Ordinal);
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                Kind kind;
                if (section.NameEquals("int")) kind = Kind.Int;
                else if (section.NameEquals("float")) kind = Kind.Float;
                else if (section.NameEquals("string")) kind = Kind.String;
                else if (section.NameEquals(CheckMember)) { hasCheck = true; continue; }
                else { unknown.Add(NameOf(section)); continue; }
                if (section.Value.ValueKind != JsonValueKind.Object)
                    return new FileContent(FileState.Damaged, [], $"\"{NameOf(section)}\" is not an object");

                foreach (var member in section.Value.EnumerateObject())
                {
                    if (!TryName(member, out var key)) { dropped.Add("a key that is not valid text"); continue; }
                    var value = ReadValue(kind, member.Value);
                    if (value == null) { dropped.Add($"\"{Printable(key)}\" (not {KindName(kind)})"); continue; }
                    if (kinds.TryGetValue(key, out var earlier) && earlier != kind)
                    {
                        // Under two types: there is no telling which was meant, so neither is kept.
                        if (values.Remove(key)) dropped.Add($"\"{Printable(key)}\" (under two types)");
                        continue;
                    }
                    kinds[key] = kind;
                    values[key] = value.Value;
                }
            }
        }
        catch (JsonException e)
        {
            return new FileContent(FileState.Damaged, Salvage(bytes), OneLine(e.Message));
        }

        if (hasCheck && !CheckMatches(bytes))
            return new FileContent(FileState.Damaged, values, "its check does not match its content");
        // No build writes other sections: one is a damaged name (the check's, say, which would
        // otherwise let damage elsewhere pass unseen).
        if (unknown.Count > 0)
            return new FileContent(FileState.Damaged, values, "unknown section " + string.Join(", ", unknown));
        if (dropped.Count > 0) return new FileContent(FileState.Partial, values, "left out " + string.Join(", ", dropped));
        return new FileContent(FileState.Good, values, null);
    }

    /// <summary>
    /// The entries of a file that no longer reads as JSON, taken line by line: the game writes one
    /// entry a line under its section, so a stray byte costs the entry on its line, not the wallet.
    /// A line that shows damage (a byte that is not UTF-8) is left out.
    /// </summary>
    internal static Dictionary<string, Value> Salvage(byte[] bytes)
    {
        var values = new Dictionary<string, Value>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        Kind? section = null;
        foreach (var raw in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.Contains('\uFFFD')) continue;
            // a section's opening line ("int": {), or all of an empty one ("string": {})
            var opens = line.EndsWith('{');
            if (line.StartsWith("\"int\":", StringComparison.Ordinal)) { section = opens ? Kind.Int : null; continue; }
            if (line.StartsWith("\"float\":", StringComparison.Ordinal)) { section = opens ? Kind.Float : null; continue; }
            if (line.StartsWith("\"string\":", StringComparison.Ordinal)) { section = opens ? Kind.String : null; continue; }
            if (line[0] == '}') { section = null; continue; }
            if (section is not { } kind || line[0] != '"') continue;
            try
            {
                using var doc = JsonDocument.Parse("{" + line.TrimEnd(',') + "}");
                foreach (var member in doc.RootElement.EnumerateObject())
                {
                    if (!TryName(member, out var key) || ReadValue(kind, member.Value) is not { } value) continue;
                    // under two sections: no telling which was meant
                    if (values.TryGetValue(key, out var earlier) && earlier.Kind != value.Kind) { values.Remove(key); twice.Add(key); }
                    else if (!twice.Contains(key)) values[key] = value;
                }
            }
            catch (JsonException) { }
        }
        return values;
    }

    private static bool CheckMatches(byte[] bytes) => ContentCheck.Matches(bytes);

    private static bool TryName(JsonProperty p, out string name)
    {
        // A lone surrogate escape ("\ud800") is valid JSON but no text.
        try { name = p.Name; return true; }
        catch (InvalidOperationException) { name = ""; return false; }
    }

    private static string NameOf(JsonProperty p) => TryName(p, out var n) ? Printable(n) : "?";

    private static string Printable(string text) => Engine.Printable.Escape(text);

    private static string KindName(Kind k) => k switch { Kind.Int => "a 32-bit integer", Kind.Float => "a float", _ => "text" };

    private static string OneLine(string? text) => Printable(text ?? "");

    private static Value? ReadValue(Kind kind, JsonElement e)
    {
        switch (kind)
        {
            case Kind.Int:
                return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? new Value(Kind.Int, i, 0f, null) : null;
            case Kind.Float:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f))
                    return new Value(Kind.Float, 0, f, null);
                if (e.ValueKind == JsonValueKind.String && TryText(e, out var t)
                    && float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var special)
                    && !float.IsFinite(special))
                    return new Value(Kind.Float, 0, special, null);
                return null;
            default:
                return e.ValueKind == JsonValueKind.String && TryText(e, out var text) ? new Value(Kind.String, 0, 0f, text) : null;
        }
    }

    private static bool TryText(JsonElement e, out string text)
    {
        try { text = e.GetString()!; return true; }
        catch (InvalidOperationException) { text = ""; return false; }
    }

    /// <summary>Unreadable: there, but the game may not read it (or the disk fails to give it); nothing says it is damaged.</summary>
    internal enum FileState : byte { Missing, Good, Partial, Damaged, Unreadable }

    internal readonly record struct FileContent(FileState State, Dictionary<string, Value> Values, string? Problem);

    internal enum Kind : byte { None, Int, Float, String }

    internal readonly record struct Value(Kind Kind, int Int, float Float, string? Text);
}
