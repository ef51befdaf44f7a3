using System.Text.Json;
using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Tests.Data;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly Log _log = new(null, console: false) { Capture = true };

    public void Dispose() => _dir.Dispose();

    private PreferenceStore Open() => new(_dir.Path, _log);

    private string PrefsFile => _dir.File(PreferenceStore.FileName);
    private string BackupFile => _dir.File(PreferenceStore.BackupFileName);

    [Fact]
    public void AbsentKeysReadAsTheDefaultTheReaderPasses()
    {
        using var store = Open();
        Assert.Equal(0, store.GetInt("TotalCoins"));
        Assert.Equal(1, store.GetInt("IndexDayGift", 1));
        Assert.Equal(-1, store.GetInt("NumberTurnSpin", -1));
        Assert.Equal(0f, store.GetFloat("bestScore"));
        Assert.Equal("", store.GetString("DateDaily"));
        Assert.Equal("none", store.GetString("TimeLucky", "none"));
        Assert.False(store.HasKey("music_on"));
        Assert.Empty(_dir.FileNames());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void EachKeyKeepsItsTypeAndAReadWithAnotherTypeGetsTheDefault()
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

        using var reopened = Open();
        Assert.Equal(5, reopened.GetInt("score"));
        Assert.Equal(-1f, reopened.GetFloat("score", -1f));
        Assert.Equal(350, reopened.GetInt("TotalCoins"));
        Assert.Equal("2026-12-23 09:00:00 AM", reopened.GetString("DateDaily"));
    }

    [Fact]
    public void KeysAreCaseSensitiveAndKeptExactly()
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
        Assert.False(reopened.HasKey("_CHECKBUY02"));
        Assert.Equal(3f, reopened.GetFloat("Level 1bestScore"));
        Assert.Equal("значение", reopened.GetString("ключ \"quoted\"\n"));
    }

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
    public void FloatsSurviveTheFileBitForBit(float value)
    {
        using (var store = Open()) store.SetFloat("f", value);
        using var reopened = Open();
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 99f)));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-8)]
    public void IntsSurviveTheFile(int value)
    {
        using (var store = Open()) store.SetInt("i", value);
        using var reopened = Open();
        Assert.Equal(value, reopened.GetInt("i", 12345));
    }

    [Fact]
    public void AWriteIsVisibleAtOnceAndTheFileHoldsItAfterSave()
    {
        using var store = Open();
        store.SetInt("TotalCoins", 350);
        Assert.Equal(350, store.GetInt("TotalCoins"));
        store.SetString("DateDaily", "2026-12-23 09:00:00 AM");
        store.SetFloat("bestScore", 12.5f);
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        var root = doc.RootElement;
        Assert.Equal(350, root.GetProperty("int").GetProperty("TotalCoins").GetInt32());
        Assert.Equal(12.5f, root.GetProperty("float").GetProperty("bestScore").GetSingle());
        Assert.Equal("2026-12-23 09:00:00 AM", root.GetProperty("string").GetProperty("DateDaily").GetString());
    }

    [Fact]
    public void AWriteReachesTheDiskWithoutSaveOrDispose()
    {
        var store = Open();
        store.SetInt("TotalCoins", 77);
        // The background writer owns the flush; wait for it with a generous deadline.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        int onDisk = -1;
        while (DateTime.UtcNow < deadline)
        {
            onDisk = ReadIntFromFile("TotalCoins");
            if (onDisk == 77) break;
            Thread.Sleep(5);
        }
        Assert.Equal(77, onDisk);
        store.Dispose();
    }

    private int ReadIntFromFile(string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
            return doc.RootElement.GetProperty("int").TryGetProperty(key, out var v) ? v.GetInt32() : -1;
        }
        catch (IOException) { return -1; }
    }

    [Fact]
    public void DeletesArePersisted()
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

    [Fact]
    public void ReplacingTheFileKeepsThePreviousCopyAsBackupAndLeavesNoTempFiles()
    {
        using var store = Open();
        store.SetInt("TotalCoins", 100);
        store.Save();
        store.SetInt("TotalCoins", 200);
        store.Save();
        store.SetInt("TotalCoins", 300);
        store.Save();

        Assert.Equal(new[] { PreferenceStore.FileName, PreferenceStore.BackupFileName }, _dir.FileNames());
        Assert.Equal(300, PreferenceStore.Parse(File.ReadAllBytes(PrefsFile))["TotalCoins"].Int);
        Assert.Equal(200, PreferenceStore.Parse(File.ReadAllBytes(BackupFile))["TotalCoins"].Int);
    }

    [Fact]
    public void SaveWithNothingChangedDoesNotRewriteTheFile()
    {
        using var store = Open();
        store.SetInt("TotalCoins", 100);
        store.Save();
        store.SetInt("TotalCoins", 100);   // same value: not a change
        store.Save();
        Assert.Equal(new[] { PreferenceStore.FileName }, _dir.FileNames());
    }

    public static TheoryData<string, byte[]> DamagedContents => new()
    {
        { "empty", [] },
        { "truncated", "{\"int\": {\"TotalCoins\": 9"u8.ToArray() },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x00] },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
        { "section not an object", "{\"int\": 5}"u8.ToArray() },
        { "int holding text", "{\"int\": {\"TotalCoins\": \"9\"}}"u8.ToArray() },
        { "int out of range", "{\"int\": {\"TotalCoins\": 9999999999}}"u8.ToArray() },
        { "int with a fraction", "{\"int\": {\"TotalCoins\": 1.5}}"u8.ToArray() },
        { "key under two types", "{\"int\": {\"k\": 1}, \"string\": {\"k\": \"1\"}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void ADamagedFileFallsBackToTheBackupAndIsKeptAside(string what, byte[] damage)
    {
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

        var aside = _dir.FileNames().Where(n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal)).ToArray();
        Assert.Single(aside);
        Assert.Equal(damage, File.ReadAllBytes(_dir.File(aside[0])));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("restored from the backup", line);
        // The recovered values are under the real name again.
        Assert.Equal(500, PreferenceStore.Parse(File.ReadAllBytes(PrefsFile))["TotalCoins"].Int);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void ADamagedFileWithoutBackupStartsEmptyAndSaysSo()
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

    [Fact]
    public void BothFilesDamagedAreBothKeptAsideAndLogged()
    {
        File.WriteAllText(PrefsFile, "nope");
        File.WriteAllText(BackupFile, "also nope");
        using (var store = Open()) Assert.Empty(store.Keys);

        var names = _dir.FileNames();
        Assert.Contains(names, n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal));
        Assert.Contains(names, n => n.StartsWith("prefs.json.bak.damaged-", StringComparison.Ordinal));
        Assert.Contains("backup were unreadable", Assert.Single(_log.Lines));
    }

    [Fact]
    public void AMissingFileWithABackupIsRestoredFromIt()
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

    [Fact]
    public void DamageIsKeptAsideUnderNamesThatNeverCollide()
    {
        for (int round = 0; round < 3; round++)
        {
            File.WriteAllText(PrefsFile, "broken " + round);
            using var store = Open();
        }
        var aside = _dir.FileNames().Where(n => n.StartsWith("prefs.json.damaged-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, aside.Length);
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, aside.Select(n => File.ReadAllText(_dir.File(n))).Order());
    }

    [Fact]
    public void TempFilesLeftByADeadWriterAreRemoved()
    {
        // A pid far above any real one stands for a process that died mid-write.
        var stale = _dir.File("prefs.json.tmp-2147483600");
        File.WriteAllText(stale, "{\"int\": {\"TotalCoins\": 1");
        using (var store = Open()) store.SetInt("TotalCoins", 3);
        Assert.False(File.Exists(stale));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void AStoreWithoutDirectoryKeepsValuesInMemoryOnly()
    {
        using var store = new PreferenceStore(null, _log);
        store.SetInt("TotalCoins", 5);
        store.Save();
        Assert.Equal(5, store.GetInt("TotalCoins"));
        Assert.Null(store.DirectoryPath);
    }

    [Fact]
    public void WritesAfterDisposeStillReachTheDisk()
    {
        var store = Open();
        store.Dispose();
        store.SetInt("late", 1);
        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("late"));
    }
}
