/*
 * Checks that reads of special files end in time with the expected exception, log line or exit
 * code, from the single-file reader up to a whole headless run. Make puts a pipe, a link to a
 * device, a folder or an oversized file at a path inside a temporary folder, and Within then runs
 * the read on another thread under a time limit. The theories take their rows from the TheoryData
 * methods or from inline kinds. Tests that call Make return first when the system isn't Linux, so
 * there they pass without running their checks.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Tests.Data;

/// <summary>
/// Special files where the game expects its own: a named pipe (opening one for reading waits for
/// a writer forever), /dev/zero and /dev/urandom (they never end), a folder, a file far too large.
/// Nothing the game reads may hang on them, fill the memory or crash.
/// </summary>
public sealed class SpecialFileTests
{
    /// <summary>
    /// The library is looked up at the first call, not when the class loads, so the declaration
    /// does no harm on systems where the tests return before Make.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Public because the public theory methods take it as a parameter; a less visible type there
    /// would not compile.
    /// </summary>
    public enum Special { Pipe, Zero, Random, Folder, Huge }

    /// <summary>Puts a special file of that kind at <paramref name="path"/>.</summary>
    internal static void Make(string path, Special kind)
    {
        // The parent may not be there yet: the replay test asks for a file inside a "replays"
        // folder that nothing else in it creates.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            // The mode is octal 666, read and write for everyone before the umask; C# has no octal
            // literals. mkfifo returns 0 on success, so a pipe that couldn't be made fails here
            // and isn't mistaken for a missing file later.
            case Special.Pipe: Assert.Equal(0, MakeFifo(path, 0x1b6)); break;
            // A link, so the reader has to judge what the link leads to; the name itself sits in
            // an ordinary folder.
            case Special.Zero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Special.Random: File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case Special.Folder: Directory.CreateDirectory(path); break;
            case Special.Huge:
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(300L * 1024 * 1024);   // sparse: no disk used
                break;
        }
    }

    /// <summary>Runs <paramref name="work"/> and fails when it doesn't end within the time: a hang is a failure, not a stuck test run.</summary>
    internal static T Within<T>(TimeSpan limit, Func<T> work, string what)
    {
        // LongRunning asks for a thread of its own, so a read that blocks forever doesn't hold a
        // pool thread. Nothing cancels the work after the limit; only the test stops waiting.
        var task = Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);
        // If the work throws, Wait throws an AggregateException around it. A caller that wants the
        // exception itself must catch it inside the work, as the Record.Exception call below does.
        Assert.True(task.Wait(limit), $"{what}: still running after {limit.TotalSeconds} s");
        return task.Result;
    }

    /// <summary>
    /// Each row pairs a kind with words its exception message must hold. The size in the last row
    /// comes from the limit the test passes, 1024 * 1024 bytes, against a file of 300 MiB.
    /// </summary>
    public static TheoryData<Special, string> Reads() => new()
    {
        { Special.Pipe, "a named pipe, not a regular file" },
        { Special.Zero, "a device, not a regular file" },
        { Special.Random, "a device, not a regular file" },
        { Special.Folder, "not a regular file" },
        { Special.Huge, "larger than 1 MiB" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reading_a_special_file_fails_at_once_with_a_message(Special kind, string words)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        Make(path, kind);
        var ex = Within(TimeSpan.FromSeconds(10), () => Record.Exception(() => SafeFile.ReadAllBytes(path, 1024 * 1024)), kind.ToString());
        // IsType wants exactly this type, and fails on null too, so a read that succeeds doesn't
        // pass.
        var unsafeFile = Assert.IsType<UnsafeFileException>(ex);
        Assert.Contains(words, unsafeFile.Message);
    }

    [Fact]
    public void A_regular_file_reads_whole_and_a_missing_one_says_so()
    {
        using var dir = new TempDir();
        var path = dir.File("a.txt");
        // The leading U+FEFF is written as three bytes, so the file holds 8 bytes. Reading must
        // drop the mark and give the 5 letters, and a limit of 4 is too small either way.
        File.WriteAllText(path, "\uFEFFhello");
        Assert.Equal("hello", SafeFile.ReadAllText(path, 100));
        Assert.Throws<UnsafeFileException>(() => SafeFile.ReadAllText(path, 4));
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(dir.File("none"), 100));
        // Here the folder is missing as well, which .NET reports with a different exception than a
        // missing file; ThrowsAny accepts any kind of IOException.
        Assert.ThrowsAny<IOException>(() => SafeFile.ReadAllBytes(dir.File("none/deeper"), 100));
    }

    /// <summary>Every file a start of the game reads, by its place in the data folder.</summary>
    public static TheoryData<string, Special, string> GameFiles()
    {
        var data = new TheoryData<string, Special, string>();
        // Three files, three kinds, and each both as the main file and as its backup make 18 rows;
        // the three added after the loop bring it to 21.
        foreach (var (file, says) in new[] { ("prefs.json", "Preferences file"), ("games-service.json", "Games service file"), ("notifications.json", "Notifications file") })
            foreach (var kind in new[] { Special.Pipe, Special.Zero, Special.Random })
            {
                data.Add(file, kind, says);
                data.Add(file + ".bak", kind, says);
            }
        data.Add("prefs.json", Special.Folder, "Preferences file");
        data.Add("prefs.json", Special.Huge, "Preferences file");
        data.Add("games-service.json", Special.Huge, "Games service file");
        return data;
    }

    [Theory]
    [MemberData(nameof(GameFiles))]
    public void A_start_with_a_special_file_in_place_of_a_save_plays_on(string file, Special kind, string says)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        // Only this one file is put in the data folder, so in the ".bak" rows the main file is
        // missing.
        Make(dir.File(file), kind);
        var log = new Log(null, console: false) { Capture = true };
        var exit = Within(TimeSpan.FromSeconds(60), () => GameHost.Run(new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = log, Settings = Settings.Default },
            Headless = true, Frames = 30, Seed = 1,
            Out = TextWriter.Null, Error = TextWriter.Null,
        }), $"{file} as {kind}");
        Assert.Equal(0, exit);
        // a backup in place of nothing is only looked at when the main file is missing, which it is here
        Assert.Contains(log.Lines, l => l.Contains(says, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Special.Pipe)]
    [InlineData(Special.Zero)]
    [InlineData(Special.Random)]
    [InlineData(Special.Huge)]
    public void A_special_file_in_place_of_a_kept_replay_is_no_replay_at_once(Special kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var library = new Game.Replays.ReplayLibrary(dir.File("replays"), Log.Silent());
        Make(library.BestPath("gameplay"), kind);
        // Started after Make, so the set-up isn't counted. The 10 seconds only catch a hang; the 2
        // seconds checked at the end are the real demand.
        var clock = Stopwatch.StartNew();
        Assert.Null(Within(TimeSpan.FromSeconds(10), () => library.Best("gameplay"), kind.ToString()));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"took {clock.Elapsed}");
    }

    public static TheoryData<string, Special> CommandLineFiles()
    {
        var data = new TheoryData<string, Special>();
        foreach (var flag in new[] { "--input", "--replay" })
            foreach (var kind in new[] { Special.Pipe, Special.Zero, Special.Random, Special.Huge })
                data.Add(flag, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(CommandLineFiles))]
    public void A_special_file_named_on_the_command_line_is_a_bad_request(string flag, Special kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var path = dir.File("given");
        Make(path, kind);
        var error = new StringWriter();
        var clock = Stopwatch.StartNew();
        var exit = Within(TimeSpan.FromSeconds(30), () => CommandLine.Run(["--headless", "--frames", "5", "--data-dir", dir.File("data"), flag, path], TextWriter.Null, error), $"{flag} {kind}");
        Assert.Equal(2, exit);
        // Accepts either wording by turning one into the other: "larger than 1 MiB" becomes "not a
        // regular file 1 MiB", so the huge file passes the same check as the pipe and the devices.
        Assert.Contains("not a regular file", error.ToString().Replace("larger than", "not a regular file", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Special.Pipe)]
    [InlineData(Special.Zero)]
    [InlineData(Special.Huge)]
    public void A_special_settings_file_is_skipped_with_one_line(Special kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var user = dir.File("config.json");
        Make(user, kind);
        var log = new Log(null, console: false) { Capture = true };
        // No exception may leave Load: Wait would rethrow it and fail the test before the log is
        // looked at.
        Within(TimeSpan.FromSeconds(10), () => SettingsSources.Load(null, user, environment: null, log), kind.ToString());
        Assert.Contains(log.Lines, l => l.Contains("Settings file could not be read", StringComparison.Ordinal));
    }
}
