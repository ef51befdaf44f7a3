/*
 * Exercises a preference store against real files in a temporary directory. xUnit creates a new
 * instance of the class for each test, so the directory and the captured log are shared by the
 * stores opened within one test but not between tests. The usual path is to write through one
 * store, dispose it so that pending values reach the disk, and open a second one to see what
 * survived. Recovery tests put broken or missing files in place between two openings, then check
 * the values, the files left in the directory and the number of log lines.
 */
using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Tests.Data;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    /// <summary>
    /// One log serves every store a test opens, so a check for a single line covers all openings
    /// since the start or the last Clear.
    /// </summary>
    private readonly Log _log = new(null, console: false) { Capture = true };

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call builds another store over the same directory and log; the caller disposes it.
    /// </summary>
    private PreferenceStore Open() => new(_dir.Path, _log);

    private string PrefsFile => _dir.File(PreferenceStore.FileName);
    private string BackupFile => _dir.File(PreferenceStore.BackupFileName);

    [Fact]
    public void Absent_keys_read_as_the_default_the_reader_passes()
    {
        using var store = Open();
        Assert.Equal(0, store.GetInt("TotalCoins"));
        Assert.Equal(1, store.GetInt("IndexDayGift", 1));
        Assert.Equal(-1, store.GetInt("NumberTurnSpin", -1));
        Assert.Equal(0f, store.GetFloat("bestScore"));
        Assert.Equal("", store.GetString("DateDaily"));
        Assert.Equal("none", store.GetString("TimeLucky", "none"));
        Assert.False(store.HasKey("music_on"));
        // Opening and reading must not create a file, and this is checked while the store is still
        // open.
        Assert.Empty(_dir.FileNames());
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The type belongs to the stored value, not to the reader: a mismatched read gives the default
    /// and converts nothing, so 350 stored as an int reads as 0f.
    /// </summary>
    [Fact]
    public void Each_key_keeps_its_type_and_a_read_with_another_type_gets_the_default()
    {
        using (var store = Open())
        {
            store.SetFloat("score", 1234f);
            store.SetInt("TotalCoins", 350);
            store.SetString("DateDaily", "2026-12-23 09:00:00 AM");

            Assert.Equal(1234f, store.GetFloat("score"));
            Assert.Equal(7, store.GetInt("score", 7));
            Assert.Equal("d", store.GetString("score", "d"));
            Assert.Equal(0f, store.GetFloat("TotalCoins"));
            Assert.Equal(0, store.GetInt("DateDaily"));
            Assert.True(store.HasKey("score"));

            // A write of another type replaces the value and its type.
            store.SetInt("score", 5);
            Assert.Equal(5, store.GetInt("score"));
            Assert.Equal(-1f, store.GetFloat("score", -1f));
        }

        // Disposal is the only flush here, so these reads show that the type change was persisted
        // along with the value.
        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("score"));
        Assert.Equal(-1f, reopened.GetFloat("score", -1f));
        Assert.Equal(350, reopened.GetInt("TotalCoins"));
        Assert.Equal("2026-12-23 09:00:00 AM", reopened.GetString("DateDaily"));
    }

    /// <summary>
    /// The two spellings of the key must live side by side, and the quotes, newline and Cyrillic
    /// letters must pass through JSON escaping unchanged.
    /// </summary>
    [Fact]
    public void Keys_are_case_sensitive_and_kept_exactly()
    {
        using (var store = Open())
        {
            store.SetInt("_CheckBuy02", 1);
            store.SetInt("_checkbuy02", 2);
            store.SetFloat("Level 1bestScore", 3f);
            store.SetString("ключ \"quoted\"\n", "значение");
        }
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("_CheckBuy02"));
        Assert.Equal(2, reopened.GetInt("_checkbuy02"));
        // A third spelling that was never written must be absent, which rules out a lookup that
        // ignores case.
        Assert.False(reopened.HasKey("_CHECKBUY02"));
        Assert.Equal(3f, reopened.GetFloat("Level 1bestScore"));
        Assert.Equal("значение", reopened.GetString("ключ \"quoted\"\n"));
    }

    /// <summary>
    /// Covers the smallest and largest magnitudes, values with no short decimal form, and NaN and
    /// the infinities, which JSON numbers cannot express.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0.000123f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(16777217f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_survive_the_file_bit_for_bit(float value)
    {
        using (var store = Open()) store.SetFloat("f", value);
        using var reopened = Open();
        // Comparing bits avoids both rounding tolerance and the special equality rules of NaN. The
        // default 99f is none of the cases, so a lost key cannot pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 99f)));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-8)]
    public void Ints_survive_the_file(int value)
    {
        using (var store = Open()) store.SetInt("i", value);
        using var reopened = Open();
        // The default differs from each case, so a value missing from the file shows up as a
        // failure.
        Assert.Equal(value, reopened.GetInt("i", 12345));
    }

    [Fact]
    public void A_write_is_visible_at_once_and_the_file_holds_it_after_save()
    {
        using var store = Open();
        store.SetInt("TotalCoins", 350);
        Assert.Equal(350, store.GetInt("TotalCoins"));
        store.SetString("DateDaily", "2026-12-23 09:00:00 AM");
        store.SetFloat("bestScore", 12.5f);
        store.Save();

        // The store is still open, so Save must have finished the file by the time it returned.
        // The layout is one object per type, with the keys inside.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        var root = doc.RootElement;
        Assert.Equal(350, root.GetProperty("int").GetProperty("TotalCoins").GetInt32());
        Assert.Equal(12.5f, root.GetProperty("float").GetProperty("bestScore").GetSingle());
        Assert.Equal("2026-12-23 09:00:00 AM", root.GetProperty("string").GetProperty("DateDaily").GetString());
    }

    [Fact]
    public void A_write_reaches_the_disk_without_save_or_dispose()
    {
        // Not a using declaration: the value must get to the disk while the store is alive.
        var store = Open();
        store.SetInt("TotalCoins", 77);
        // The background writer owns the flush; wait for it with a generous deadline.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        int onDisk = -1;
        // Polls every 5 ms and leaves as soon as 77 is seen, so the ten seconds are spent only on
        // failure.
        while (DateTime.UtcNow < deadline)
        {
            onDisk = ReadIntFromFile("TotalCoins");
            if (onDisk == 77) break;
            Thread.Sleep(5);
        }
        Assert.Equal(77, onDisk);
        // Disposed after the assertion, so the flush at disposal cannot be what put the value
        // there.
        store.Dispose();
    }

    /// <summary>
    /// Returns -1 while the file or the key is absent; a file not found is an IOException too. A
    /// JSON error is not caught, so a half-written file under the real name fails the test.
    /// </summary>
    private int ReadIntFromFile(string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
            return doc.RootElement.GetProperty("int").TryGetProperty(key, out var v) ? v.GetInt32() : -1;
        }
        catch (IOException) { return -1; }
    }

    /// <summary>
    /// Three openings: the first deletes one key before it was ever saved explicitly, the second
    /// confirms that and clears the rest, and the third must find nothing.
    /// </summary>
    [Fact]
    public void Deletes_are_persisted()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetString("c", "3");
            store.DeleteKey("a");
            Assert.False(store.HasKey("a"));
        }
        using (var store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            store.DeleteAll();
            Assert.Empty(store.Keys);
        }
        using var last = Open();
        Assert.Empty(last.Keys);
    }

    /// <summary>
    /// Saves 100, 200 and 300 in turn. Each save moves the file's content one step back, so the
    /// file ends at 300 and the backup at 200.
    /// </summary>
    [Fact]
    public void Replacing_the_file_keeps_the_previous_copy_as_backup_and_leaves_no_temp_files()
    {
        using var store = Open();
        store.SetInt("TotalCoins", 100);
        store.Save();
        store.SetInt("TotalCoins", 200);
        store.Save();
        store.SetInt("TotalCoins", 300);
        store.Save();

        // The exact list also proves that no temporary file remained.
        Assert.Equal(new[] { PreferenceStore.FileName, PreferenceStore.BackupFileName }, _dir.FileNames());
        Assert.Equal(300, PreferenceStore.Parse(File.ReadAllBytes(PrefsFile))["TotalCoins"].Int);
        Assert.Equal(200, PreferenceStore.Parse(File.ReadAllBytes(BackupFile))["TotalCoins"].Int);
    }

    [Fact]
    public void Save_with_nothing_changed_does_not_rewrite_the_file()
    {
        using var store = Open();
        store.SetInt("TotalCoins", 100);
        store.Save();
        // The first save has no older file, so its backup holds the same values.
        Assert.Equal(new[] { PreferenceStore.FileName, PreferenceStore.BackupFileName }, _dir.FileNames());
        // The deleted backup is the detector: a rewrite would create it again, so its absence
        // after Save shows that nothing was written.
        File.Delete(BackupFile);
        store.SetInt("TotalCoins", 100);   // same value: not a change
        store.Save();
        Assert.Equal(new[] { PreferenceStore.FileName }, _dir.FileNames());
    }

    /// <summary>
    /// Contents that make the whole file unusable. Some break the JSON, the encoding or the
    /// expected shape; the Changed entries alter a file that carries a check.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedContents => new()
    {
        { "empty", [] },
        { "truncated", "{\"int\": {\"TotalCoins\": 9"u8.ToArray() },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x00] },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
        { "section not an object", "{\"int\": 5}"u8.ToArray() },
        { "not UTF-8 inside a text", [.. "{\"string\": {\"DateDaily\": \""u8, 0xC3, 0x28, .. "\"}}"u8] },
        { "not UTF-8 inside a key", [.. "{\"int\": {\"Total"u8, 0xFF, .. "Coins\": 9}}"u8] },
        { "a UTF-16 byte order mark", [0xFF, 0xFE, .. "{}"u8] },
        { "one digit changed in a file with a check", Changed("650", "750") },
        { "one letter of a key changed in a file with a check", Changed("\"TotalCoins\"", "\"UotalCoins\"") },
        { "a lone surrogate escape in a file with a check", Changed("\"DateDaily\": \"", "\"DateDaily\": \"\\ud800") },
    };

    /// <summary>A file as the store writes it (650 coins), with some text changed afterwards.</summary>
    private static byte[] Changed(string find, string replace)
    {
        var bytes = PreferenceStore.Serialize([
            new("TotalCoins", new PreferenceStore.Value(PreferenceStore.Kind.Int, 650, 0f, null)),
            new("DateDaily", new PreferenceStore.Value(PreferenceStore.Kind.String, 0, 0f, "2026-12-23 09:00:00 AM")),
        ]);
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        // Replace returns the text untouched when nothing matches, and the case would then test a
        // sound file; this stops it first.
        Assert.Contains(find, text);
        return System.Text.Encoding.UTF8.GetBytes(text.Replace(find, replace));
    }

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_falls_back_to_the_backup_and_is_kept_aside(string what, byte[] damage)
    {
        // The first save puts 500 on disk. The 650 is written at disposal, which pushes 500 into
        // the backup, so reading 500 later can only come from there.
        using (var store = Open())
        {
            store.SetInt("TotalCoins", 500);
            store.Save();
            store.SetInt("TotalCoins", 650);   // the backup now holds 500
        }
        File.WriteAllBytes(PrefsFile, damage);

        using (var store = Open())
        {
            Assert.Equal(500, store.GetInt("TotalCoins"));
        }

        // The prefix matches the set-aside main file only; a damaged backup is named
        // prefs.json.bak.damaged- instead.
        var aside = _dir.FileNames().Where(n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal)).ToArray();
        Assert.Single(aside);
        // The copy must be byte for byte what was found, not a parsed or repaired form.
        Assert.Equal(damage, File.ReadAllBytes(_dir.File(aside[0])));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("restored from the backup", line);
        // The recovered values are under the real name again.
        Assert.Equal(500, PreferenceStore.Parse(File.ReadAllBytes(PrefsFile))["TotalCoins"].Int);
        // The label serves to tell the cases apart in the test output; this keeps the parameter in
        // use.
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// With neither file to read from, the store must still accept writes, and the 10 written after
    /// the failure has to survive a restart.
    /// </summary>
    [Fact]
    public void A_damaged_file_without_backup_starts_empty_and_says_so()
    {
        File.WriteAllText(PrefsFile, "{\"int\": {");
        using (var store = Open())
        {
            Assert.False(store.HasKey("TotalCoins"));
            store.SetInt("TotalCoins", 10);
        }
        var line = Assert.Single(_log.Lines);
        Assert.Contains("no backup", line);
        Assert.Contains(_dir.FileNames(), n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal));
        using var reopened = Open();
        Assert.Equal(10, reopened.GetInt("TotalCoins"));
    }

    /// <summary>
    /// The two files are kept under separate names, yet the loss is reported in one log line, not
    /// one for each file.
    /// </summary>
    [Fact]
    public void Both_files_damaged_are_both_kept_aside_and_logged()
    {
        File.WriteAllText(PrefsFile, "nope");
        File.WriteAllText(BackupFile, "also nope");
        using (var store = Open()) Assert.Empty(store.Keys);

        var names = _dir.FileNames();
        Assert.Contains(names, n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal));
        Assert.Contains(names, n => n.StartsWith("prefs.json.bak.damaged-", StringComparison.Ordinal));
        Assert.Contains("backup were unreadable", Assert.Single(_log.Lines));
    }

    /// <summary>
    /// Here the JSON parses and only one entry is unusable. For instance 9999999999 is above the
    /// int maximum of 2147483647, and 1e39 is above the float maximum of about 3.4e38. A key listed
    /// under two types is dropped from both.
    /// </summary>
    public static TheoryData<string, string, string> WrongEntries => new()
    {
        // what, the bad entry as it stands in the file, the key that must read as its default
        { "int holding text", "\"int\": {\"TotalCoins\": \"9\"}", "TotalCoins" },
        { "int out of range", "\"int\": {\"TotalCoins\": 9999999999}", "TotalCoins" },
        { "int with a fraction", "\"int\": {\"TotalCoins\": 1.5}", "TotalCoins" },
        { "int holding an object", "\"int\": {\"TotalCoins\": {\"a\": 1}}", "TotalCoins" },
        { "float holding true", "\"float\": {\"bestScore\": true}", "bestScore" },
        { "float beyond a float", "\"float\": {\"bestScore\": 1e39}", "bestScore" },
        { "text holding a number", "\"string\": {\"DateDaily\": 5}", "DateDaily" },
        { "text with a lone surrogate escape", "\"string\": {\"DateDaily\": \"\\udc00\"}", "DateDaily" },
        { "key under two types", "\"int\": {\"music_on\": 1}, \"string\": {\"music_on\": \"1\"}", "music_on" },
    };

    [Theory]
    [MemberData(nameof(WrongEntries))]
    public void A_wrong_entry_is_left_out_alone_and_reported_once(string what, string badEntry, string badKey)
    {
        // A file as a person or an older program might leave it: no check, every other entry sound.
        File.WriteAllText(BackupFile, "{\"int\": {\"IndexDayGift\": 1}}");
        // The bad entry comes first in a section of its own, so the file may hold `int` or
        // `string` twice. The store has to read both occurrences, since the sound keys stand in
        // the later one.
        File.WriteAllText(PrefsFile, "{" + badEntry + ", \"int\": {\"IndexDayGift\": 3, \"_CheckBuy02\": 1}, " +
            "\"string\": {\"TimeLucky\": \"2026-12-23 09:00:00 PM\"}, \"float\": {\"Level 1bestScore\": 77.5}}");
        var original = File.ReadAllBytes(PrefsFile);

        using (var store = Open())
        {
            Assert.False(store.HasKey(badKey), what);
            // The backup says 1 and the main file 3, so a 3 proves that one bad entry does not
            // send the store to the backup.
            Assert.Equal(3, store.GetInt("IndexDayGift"));
            Assert.Equal(1, store.GetInt("_CheckBuy02"));
            Assert.Equal("2026-12-23 09:00:00 PM", store.GetString("TimeLucky"));
            Assert.Equal(77.5f, store.GetFloat("Level 1bestScore"));
        }
        var line = Assert.Single(_log.Lines);
        Assert.Contains(badKey, line);
        // The file as it was is kept for a person to look at.
        var aside = Assert.Single(_dir.FileNames(), n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(_dir.File(aside)));

        // Cleared so that the second opening is judged alone: it must keep the sound values and
        // have nothing left to report.
        _log.Clear();
        using (var again = Open()) Assert.Equal(3, again.GetInt("IndexDayGift"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_file_without_a_check_is_read_silently()
    {
        // As older builds wrote it.
        File.WriteAllText(PrefsFile, "{\"int\": {\"TotalCoins\": 420}, \"float\": {\"bestScore\": 12.5}, \"string\": {\"DateDaily\": \"x\"}}");
        using (var store = Open())
        {
            Assert.Equal(420, store.GetInt("TotalCoins"));
            Assert.Equal(12.5f, store.GetFloat("bestScore"));
            Assert.Equal("x", store.GetString("DateDaily"));
        }
        Assert.Empty(_log.Lines);
        // The store only read, so there is no backup, no copy set aside and no rewritten file.
        Assert.Equal(new[] { PreferenceStore.FileName }, _dir.FileNames());
    }

    /// <summary>
    /// UTF-8 cannot encode half of a surrogate pair. The store swaps it for U+FFFD when the value
    /// is set, not when it is saved, so the running game and the next start see the same text.
    /// </summary>
    [Fact]
    public void Text_with_a_lone_surrogate_reads_the_same_after_a_restart()
    {
        using (var store = Open())
        {
            store.SetString("DateDaily", "a\ud800b");
            Assert.Equal("a\ufffdb", store.GetString("DateDaily"));
        }
        using var reopened = Open();
        Assert.Equal("a\ufffdb", reopened.GetString("DateDaily"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Another thread keeps looking for both files while this one saves hundreds of times, to catch
    /// any gap in the replacement.
    /// </summary>
    [Fact]
    public async Task The_backup_is_never_missing_while_the_store_saves()
    {
        using var store = Open();
        // Saved once before the watcher starts, because both files exist only from the first save
        // on.
        store.SetInt("Counter", 0);
        store.Save();
        int missing = 0, looks = 0;
        using var stop = new CancellationTokenSource();
        using var watching = new ManualResetEventSlim();
        // A thread of its own, and the saves wait for its first look: on a busy machine a pooled
        // task may not start before the saves are over, and then it has watched nothing.
        var watcher = Task.Factory.StartNew(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                looks++;
                if (!File.Exists(BackupFile) || !File.Exists(PrefsFile)) missing++;
                // Set after the look, so the saves begin once at least one look is complete.
                watching.Set();
            }
        }, TaskCreationOptions.LongRunning);
        Assert.True(watching.Wait(TimeSpan.FromMinutes(1)), "the watcher never started");
        // At least 400 saves, and on until the watcher has looked as often (it may be slowed down).
        var saves = 0;
        // `&&` binds tighter than `||`: the loop makes 400 saves regardless, then goes on only
        // while the watcher has 400 looks or fewer, and gives up at 100,000 saves.
        while (saves < 400 || Volatile.Read(ref looks) <= 400 && saves < 100_000)
        {
            saves++;
            store.SetInt("Counter", saves);
            store.Save();
        }
        stop.Cancel();
        // Awaiting ends the other thread's writes to both counters before they are read, and
        // rethrows anything that failed in it.
        await watcher;
        Assert.True(looks > 400, $"the watcher looked only {looks} times");
        Assert.Equal(0, missing);
        // The backup trails by one save: after the last save the file holds `saves` and the backup
        // the number before it.
        Assert.Equal(saves - 1, PreferenceStore.Parse(File.ReadAllBytes(BackupFile))["Counter"].Int);
    }

    /// <summary>
    /// Disposal writes 41 and leaves 40 in the backup, so the restored value is the older one. A
    /// missing file is logged like a damaged one, and the real name exists again afterwards.
    /// </summary>
    [Fact]
    public void A_missing_file_with_a_backup_is_restored_from_it()
    {
        using (var store = Open())
        {
            store.SetInt("TotalCoins", 40);
            store.Save();
            store.SetInt("TotalCoins", 41);
        }
        File.Delete(PrefsFile);
        using (var store = Open()) Assert.Equal(40, store.GetInt("TotalCoins"));
        Assert.Contains("restored from the backup", Assert.Single(_log.Lines));
        Assert.True(File.Exists(PrefsFile));
    }

    /// <summary>
    /// Three damaged files are found in quick succession, so the names must differ even when the
    /// openings are moments apart.
    /// </summary>
    [Fact]
    public void Damage_is_kept_aside_under_names_that_never_collide()
    {
        for (int round = 0; round < 3; round++)
        {
            File.WriteAllText(PrefsFile, "broken " + round);
            using var store = Open();
        }
        var aside = _dir.FileNames().Where(n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, aside.Length);
        // Sorted by content, since the order of the file names need not follow the rounds.
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, aside.Select(n => File.ReadAllText(_dir.File(n))).Order());
    }

    [Fact]
    public void Temp_files_left_by_a_dead_writer_are_removed()
    {
        // A pid far above any real one stands for a process that died mid-write.
        var stale = _dir.File("prefs.json.tmp-2147483600");
        File.WriteAllText(stale, "{\"int\": {\"TotalCoins\": 1");
        // A whole open and close passes before the check. Removing the leftover is routine and
        // must not be logged.
        using (var store = Open()) store.SetInt("TotalCoins", 3);
        Assert.False(File.Exists(stale));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// A null directory is a valid way to build the store: Save must return without an error and
    /// the value stays readable.
    /// </summary>
    [Fact]
    public void A_store_without_directory_keeps_values_in_memory_only()
    {
        using var store = new PreferenceStore(null, _log);
        store.SetInt("TotalCoins", 5);
        store.Save();
        Assert.Equal(5, store.GetInt("TotalCoins"));
        Assert.Null(store.DirectoryPath);
    }

    /// <summary>
    /// The write comes after disposal and the file is reopened at once with no Save between, so
    /// SetInt itself must have the value on disk before it returns.
    /// </summary>
    [Fact]
    public void Writes_after_dispose_still_reach_the_disk()
    {
        var store = Open();
        store.Dispose();
        store.SetInt("late", 1);
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("late"));
    }
}
