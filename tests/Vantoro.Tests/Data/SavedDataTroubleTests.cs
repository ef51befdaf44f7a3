using System.Text;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Platform;

namespace Vantoro.Tests.Data;

/// <summary>
/// Saved progress in trouble: a file the game may not read is kept as it is (never moved aside as
/// damaged, never written over), a stray byte costs one entry and not the wallet, and a full or
/// read-only disk keeps the last good save while the window says progress can't be saved and the
/// store keeps trying. Each time the player is told once, in the window, in plain words.
/// </summary>
public sealed class SavedDataTroubleTests
{
    private static Log Captured() => new(null, console: false) { Capture = true };

    /// <summary>A store with some progress, saved twice so the backup holds it too.</summary>
    private static void Progress(string dir, int coins = 1350)
    {
        using var store = new PreferenceStore(dir, Log.Silent());
        store.SetInt("TotalCoins", coins);
        store.SetInt("_CheckBuy02_1", 1);
        store.SetFloat("gameplaybestScore", 1873.5f);
        store.Save();
        store.SetInt("demTutorial", 1);
        store.Save();
    }

    // Root reads every file and Windows has no such modes: there the denial is made up.
    private static bool IsRoot => OperatingSystem.IsWindows() || Environment.UserName == "root";

    private static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }

    [Fact]
    public void A_prefs_file_that_may_not_be_read_is_kept_as_it_is_and_never_written_over()
    {
        using var dir = new TempDir();
        Progress(dir.Path);
        File.Delete(dir.File(PreferenceStore.BackupFileName));   // no backup to fall back on
        var path = dir.File(PreferenceStore.FileName);
        var before = File.ReadAllBytes(path);
        // As a normal user the file's mode does it.
        Func<string, Exception?>? deny = null;
        if (IsRoot) deny = p => p == path ? new UnauthorizedAccessException("Access denied") : null;
        else SetMode(path, UnixFileMode.None);
        try
        {
            var log = Captured();
            using (var store = new PreferenceStore(dir.Path, log, deny))
            {
                Assert.True(store.HoldingWrites);
                Assert.True(store.SaveFailing);
                store.SetInt("TotalCoins", 0);
                store.Save();
                Assert.True(store.TryTakeNotice(out var notice));
                Assert.Equal("Saved progress can't be read", notice.Title);
                Assert.Contains(path, notice.Detail);
                Assert.Contains("left exactly as it is", notice.Detail);
                Assert.False(store.TryTakeNotice(out _));
            }
            var line = Assert.Single(log.Lines);
            Assert.Contains("can't be read (permission denied)", line);
            if (!IsRoot) SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // not moved, not replaced, no copy "kept aside as damaged"
            Assert.Equal(before, File.ReadAllBytes(path));
            Assert.DoesNotContain(Directory.GetFiles(dir.Path), f => f.Contains(".damaged-", StringComparison.Ordinal));
            // once it can be read, everything is there
            using var again = new PreferenceStore(dir.Path, Log.Silent());
            Assert.Equal(1350, again.GetInt("TotalCoins"));
        }
        finally
        {
            if (!IsRoot) SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void A_stray_byte_without_a_backup_costs_the_entry_on_its_line_not_the_wallet()
    {
        using var dir = new TempDir();
        Progress(dir.Path);
        File.Delete(dir.File(PreferenceStore.BackupFileName));
        var path = dir.File(PreferenceStore.FileName);
        var text = File.ReadAllText(path);
        // a byte that is not UTF-8, in the middle of one key's name, breaking the JSON around it too
        var at = Encoding.UTF8.GetBytes(text[..text.IndexOf("_CheckBuy02_1", StringComparison.Ordinal)]).Length + 3;
        var bytes = File.ReadAllBytes(path);
        bytes[at] = 0xff;
        File.WriteAllBytes(path, bytes);

        var log = Captured();
        using var store = new PreferenceStore(dir.Path, log);
        Assert.Equal(1350, store.GetInt("TotalCoins"));
        Assert.Equal(1873.5f, store.GetFloat("gameplaybestScore"));
        Assert.Equal(1, store.GetInt("demTutorial"));
        Assert.False(store.HasKey("_CheckBuy02_1"));
        Assert.True(store.TryTakeNotice(out var notice));
        Assert.Equal("Saved progress was damaged", notice.Title);
        Assert.True(notice.Detail.Contains("kept the 3 values", StringComparison.Ordinal), string.Join(",", store.Keys));
        Assert.Contains(".damaged-", notice.Detail);
        Assert.Single(log.Lines);
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.damaged-*"));
    }

    [Fact]
    public void A_full_disk_keeps_the_last_good_save_says_so_in_the_window_and_saves_once_there_is_room()
    {
        using var dir = new TempDir();
        Progress(dir.Path);
        var log = Captured();
        var store = new PreferenceStore(dir.Path, log);
        // the ads question answered: notes wait behind its card, and this one is about the notes
        store.SetInt("AdsConsent", 1);
        using var h = new GameHarness(prefs: store);
        h.Load("MainMenu").Step(5);
        var full = true;
        store.WriteFault = () => full ? new IOException("No space left on device") : null;
        // Save waits for a write under way: from here on the disk holds the last good save
        store.Save();
        var good = File.ReadAllBytes(dir.File(PreferenceStore.FileName));
        store.SetInt("TotalCoins", 1400);
        store.Save();
        Assert.True(store.SaveFailing);
        Assert.Equal(good, File.ReadAllBytes(dir.File(PreferenceStore.FileName)));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp-*"));
        Assert.True(h.StepUntil(() => h.World.FindComponent<Toast>()?.Title == DataNotices.CantSaveTitle, 300));
        Assert.Contains("keeps trying", h.World.FindComponent<Toast>()!.Detail);
        // the game plays on with what was earned
        Assert.Equal(1400, store.GetInt("TotalCoins"));

        // room again: the store's own retry puts it on disk, and the window says so once
        full = false;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (store.SaveFailing && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.False(store.SaveFailing);
        Assert.Contains("\"TotalCoins\": 1400", File.ReadAllText(dir.File(PreferenceStore.FileName)));
        Assert.True(h.StepUntil(() => DataNotices.Of(h.World)!.Shown.Any(n => n.Title == DataNotices.SavedAgainTitle), 2000));
        Assert.Single(DataNotices.Of(h.World)!.Shown, n => n.Title == DataNotices.CantSaveTitle);
        Assert.Single(log.Lines, l => l.Contains("could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_notice_from_the_start_shows_once_in_the_window()
    {
        using var dir = new TempDir();
        Progress(dir.Path);
        var path = dir.File(PreferenceStore.FileName);
        var bytes = File.ReadAllBytes(path);
        bytes[bytes.Length / 2] ^= 0x04;   // a flipped bit: the check catches it, the backup is used
        File.WriteAllBytes(path, bytes);
        var store = new PreferenceStore(dir.Path, Captured());
        using var h = new GameHarness(prefs: store);
        h.Load("MainMenu");
        Assert.True(h.StepUntil(() => h.World.FindComponent<Toast>()?.Title == "Saved progress was damaged", 300));
        Assert.Contains("went on from its backup", h.World.FindComponent<Toast>()!.Detail);
        h.Step(60 * 12);
        Assert.Single(DataNotices.Of(h.World)!.Shown);
    }
}
