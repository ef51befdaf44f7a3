/*
 * Checks what a player sees on the terminal: one escaped line and exit code 2 for requests that
 * can't be served, and only a few lines when a run goes well. Most command lines go through Run,
 * which returns the exit code and both streams; the missing display test calls GameHost directly,
 * and the windowed test starts real processes. The display tests also try DisplayProbe against
 * sockets that they open and close themselves. Each test that needs files works in its own
 * temporary folder, and the class shares an xunit collection, so it doesn't run in parallel with
 * the other tests of that collection.
 */
using System.Diagnostics;
using Vantoro.Desktop;
using Vantoro.Engine;

namespace Vantoro.Tests.Desktop;

/// <summary>
/// Requests the game can't serve get one readable line and exit 2 before anything runs: no
/// window, no log, nothing in the data folder. Whatever the request held is shown escaped.
/// </summary>
[Collection(DisplayCollection.Name)]
public class BadRequestTests
{
    private static (int exit, string output, string error) Run(params string[] args) => CommandLineTests.Run(args);

    /// <summary>One line, no terminal control bytes, no stack trace.</summary>
    private static void AssertOneCleanLine(string error)
    {
        // The trailing line break is cut first; otherwise the split would count an empty last
        // line.
        var lines = error.TrimEnd().Split('\n');
        Assert.True(lines.Length <= 2, error);   // the message and, for a flag, the hint to --help
        // The line break is let through because it parts the message from the hint.
        Assert.All(error.TrimEnd(), c => Assert.False(c != '\n' && Printable.IsHidden(c), $"hidden character U+{(int)c:x4} in: {error}"));
        // .NET starts each stack frame with three spaces and "at", so this text gives away a
        // printed exception.
        Assert.DoesNotContain("   at ", error);
    }

    public static TheoryData<string, string[], string> Requests()
    {
        var data = new TheoryData<string, string[], string>
        {
            { "an empty data folder", ["--headless", "--data-dir", ""], "--data-dir wants a folder, not an empty name" },
            { "a blank data folder", ["--headless", "--data-dir", "  "], "--data-dir wants a folder" },
            { "a data folder with a control character", ["--headless", "--data-dir", "a\u0007b"], @"'a\u0007b' holds control characters" },
            { "a screenshot under a file", ["--screenshot", "{dir}/file.txt/shots/a.png@5"], "its folder can't be made" },
            { "a screenshot onto a folder", ["--screenshot", "{dir}/sub@5"], "that is a folder" },
            { "a scene name with escapes", ["--headless", "--scene", "x\u001b[2J\u202e"], @"no scene named 'x\u001b[2J\u202e'" },
            { "a flag with a bell", ["--bo\u0007gus"], @"'--bo\u0007gus'" },
            { "a screenshot text with a line break", ["--screenshot", "a\nb.png"], @"'a\u000ab.png' must look like FILE@TICK" },
            { "a clock with a NUL", ["--clock", "2026\u0000"], @"--clock '2026\u0000'" },
            { "a script of binary bytes", ["--headless", "--input", "{dir}/binary.txt"], @"unknown event '\u0001\u001b[31mred" },
            { "a script that is very long", ["--headless", "--input", "{dir}/long.txt"], "..." },
        };
        // Only added where the device exists; elsewhere the same path would be a missing file with
        // another message.
        if (OperatingSystem.IsLinux())
            data.Add("a script that never ends", ["--headless", "--input", "/dev/zero"], "zero is a device, not a regular file");
        return data;
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_bad_request_gets_one_escaped_line_and_exit2_before_the_game_starts(string what, string[] args, string message)
    {
        using var dir = new TempDir();
        // Only named here, not created, so anything found in it at the end was put there by the
        // run.
        var data = dir.File("data");
        File.WriteAllText(dir.File("file.txt"), "a file, not a folder");
        Directory.CreateDirectory(dir.File("sub"));
        // Starts like a proper script line, "1 " and then an event name, so the bytes reach the
        // unknown event message. That name begins with 0x01 and a terminal colour sequence. The
        // 0xFF can't occur in UTF-8, and the text the row expects ends before it.
        File.WriteAllBytes(dir.File("binary.txt"), [(byte)'1', (byte)' ', 0x01, 0x1b, (byte)'[', (byte)'3', (byte)'1', (byte)'m', (byte)'r', (byte)'e', (byte)'d', 0xFF, 0x00, (byte)'\n']);
        // The event name is 100,000 characters long, so the message has to shorten it: the row
        // looks for "..." and the length check below allows fewer than 1000 characters.
        File.WriteAllText(dir.File("long.txt"), "1 " + new string('z', 100_000) + "\n");

        var argv = args.Select(a => a.Replace("{dir}", dir.Path)).ToList();
        // Rows that test --data-dir keep their own value; the others get the folder that is
        // checked for traces below.
        if (!argv.Contains("--data-dir")) argv.AddRange(["--data-dir", data]);
        var (exit, output, error) = Run([.. argv]);

        Assert.True(exit == 2, $"{what}: exit {exit}, {error}");
        Assert.Contains(message, error);
        AssertOneCleanLine(error);
        Assert.True(error.Length < 1000, $"{what}: {error.Length} characters");
        Assert.Equal("", output);
        // A folder that was made but left empty still passes; a single entry in it fails.
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any(), $"{what}: the data folder was used");
    }

    [Fact]
    public void A_display_that_is_not_running_gets_the_same_message_as_no_display()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A display number no X server here listens on.
        var free = Enumerable.Range(700, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        using var dir = new TempDir();
        var err = new StringWriter();
        // The lookup answers for DISPLAY alone and gives null for every other name, so the result
        // doesn't hang on the display of the machine running the test.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = $":{free}" };
        // Headless isn't set, so the host has to find a display before it can open its window.
        // GameHost is called directly because HostOptions is where the environment lookup goes in.
        var exit = GameHost.Run(new HostOptions { World = new WorldOptions { DataDirectory = dir.Path }, Environment = n => env.GetValueOrDefault(n), Error = err, Out = TextWriter.Null });

        Assert.Equal(2, exit);
        var text = err.ToString().Trim();
        Assert.Single(text.Split('\n'));
        Assert.StartsWith("vantoro: can't open the game window: ", text);
        Assert.Contains("xvfb-run", text);
        Assert.Contains($"no display server answers at DISPLAY=:{free}", text);
        // The refusal comes before the log or a save is created, so the folder is still empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path));
    }

    /// <summary>
    /// The three rows fail in different places: no colon at all, letters where the display number
    /// belongs, and nothing after the colon.
    /// </summary>
    [Theory]
    [InlineData("nonsense", "is not a display name")]
    [InlineData(":x", "is not a display name")]
    [InlineData("host:", "is not a display name")]
    public void ADisplayNameThatIsNoDisplayNameIsSaidSo(string display, string message)
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.Contains(message, DisplayProbe.Problem(display));
    }

    [Fact]
    public void AServerListeningWhereDisplayPointsCountsAsThere()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Stands in for an X server: a listener on the abstract socket a server of that number uses.
        var n = Enumerable.Range(700, 200).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && DisplayProbe.Problem($":{n}") != null);
        // Written out in full, as the test has no other use for the sockets namespace.
        using var server = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // The leading NUL puts the name in Linux's abstract space: no file appears on disk, and
        // the name is gone once the socket closes.
        server.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{n}"));
        // Nothing calls Accept. The kernel completes a connection to a listening Unix socket as
        // long as its queue has room, and that is enough for the probe.
        server.Listen(4);
        Assert.Null(DisplayProbe.Problem($":{n}"));
        // The same server written the long way, with "unix" as the host and ".0" as the screen;
        // both must lead to the same socket.
        Assert.Null(DisplayProbe.Problem($"unix:{n}.0"));
        // Closed by hand before the end of the scope, so that the last check sees the same number
        // without a listener.
        server.Close();
        Assert.Contains("no display server answers", DisplayProbe.Problem($":{n}"));
    }

    [Fact]
    public void The_local_socket_check_finds_a_listener_on_a_file_or_an_abstract_name_and_nothing_else()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var file = dir.File("X0");
        // Abstract names aren't kept apart by folder, so a random part stops two test runs on one
        // machine from meeting on the same name.
        var name = "/vantoro-test/" + Guid.NewGuid().ToString("N");
        using (var onFile = Listen(file))
        using (Listen("\0" + name))
        {
            // Each name is tried in its own space first, which shows that the refusals after it
            // come from the space or the spelling and not from a listener that failed to start.
            Assert.True(DisplayProbe.LocalSocket.CanConnect(file, isAbstract: false));
            Assert.True(DisplayProbe.LocalSocket.CanConnect(name, isAbstract: true));
            // The same names in the other space, or one letter off, have nobody listening.
            Assert.False(DisplayProbe.LocalSocket.CanConnect(file, isAbstract: true));
            Assert.False(DisplayProbe.LocalSocket.CanConnect(name + "x", isAbstract: true));
        }
        // Nobody listens there any more.
        Assert.False(DisplayProbe.LocalSocket.CanConnect(file, isAbstract: false));
        // At 201 characters the path is longer than a Unix socket address can hold (108 bytes on
        // Linux). The check must answer false and not throw.
        Assert.False(DisplayProbe.LocalSocket.CanConnect("/" + new string('a', 200), isAbstract: false));

        // The caller owns the socket and ends the listening by disposing it, here at the close of
        // the using block.
        static System.Net.Sockets.Socket Listen(string path)
        {
            var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            s.Listen(4);
            return s;
        }
    }

    [Fact]
    public void The_terminal_shows_the_start_and_the_stop_and_verbose_mirrors_the_log_to_standard_error()
    {
        using var dir = new TempDir();
        var (exit, output, error) = Run("--headless", "--frames", "120", "--scene", "MainMenu", "--seed", "3", "--data-dir", dir.Path);
        Assert.Equal(0, exit);
        var shown = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly the start and the stop line; the scene line and the rest may only go to the log
        // file.
        Assert.Equal(2, shown.Length);
        Assert.StartsWith("Vantoro starting: seed 3, data in ", shown[0]);
        Assert.StartsWith("Vantoro stopped after 120 ticks", shown[1]);
        Assert.Equal("", error);
        // Every line is still in the file.
        var logged = Engine.LogTests.Texts(Path.Combine(dir.Path, Paths.LogFileName));
        Assert.Contains("Scene loaded: MainMenu", logged);
        Assert.True(logged.Length > shown.Length);

        // A fresh folder, so the second run starts from the same empty state as the first and
        // differs only in the flag.
        using var dir2 = new TempDir();
        var (exit2, output2, error2) = Run("--headless", "--frames", "120", "--scene", "MainMenu", "--seed", "3", "--data-dir", dir2.Path, "--verbose");
        Assert.Equal(0, exit2);
        // The start line names the data folder, so the first folder is swapped for the second
        // before comparing.
        Assert.Equal(output.Replace(dir.Path, dir2.Path), output2);
        // Line by line and in order, standard error must equal the log file. The carriage return
        // is cut because the split is at the line feed only. The split also drops empty lines,
        // which ReadAllLines would keep, so the comparison expects a log without any.
        Assert.Equal(File.ReadAllLines(Path.Combine(dir2.Path, Paths.LogFileName)), error2.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    [DisplayFact]
    public void A_windowed_run_keeps_the_native_libraries_lines_off_the_terminal()
    {
        // A process of its own: the native libraries write to the process's own standard streams.
        var game = Path.Combine(AppContext.BaseDirectory, "vantoro.dll");
        Assert.True(File.Exists(game), "the game is built beside the tests");
        using var dir = new TempDir();
        // Redirecting the streams and setting environment variables both need UseShellExecute off.
        var start = new ProcessStartInfo(Data.PreferenceStoreKillTests.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The game's path comes first, as the program for the dotnet host to run. ArgumentList
        // passes each entry as one argument, so a folder with spaces needs no quotes.
        foreach (var a in new[] { game, "--frames", "90", "--scene", "MainMenu", "--seed", "5", "--data-dir", dir.Path }) start.ArgumentList.Add(a);
        // No sound device to be found, whatever the machine has: the case that made the noise.
        start.Environment["HOME"] = dir.Path;
        start.Environment["ALSA_CONFIG_PATH"] = dir.File("no-alsa.conf");
        File.WriteAllText(dir.File("no-alsa.conf"), "");
        using var child = Process.Start(start)!;
        // Read in the background while standard output is read below. Reading one stream to its
        // end before the other could lock up: a child that fills the unread pipe stops and never
        // closes the first.
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the game ended");
        var err = stderr.Result;

        Assert.Equal(0, child.ExitCode);
        Assert.Equal("", err);
        var shown = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Any line with another beginning fails, which is how output from a native library would
        // show up.
        Assert.All(shown, l => Assert.Matches(@"^(Vantoro starting|Vantoro stopped|Sound: )", l));
        Assert.Contains(shown, l => l.StartsWith("Vantoro stopped after 90 ticks", StringComparison.Ordinal));
        AssertNativeLinesOnce(Path.Combine(dir.Path, Paths.LogFileName));

        // a replay in the window: its start line and its outcome, nothing of the native libraries
        var replay = Replay.SecondProcessTests.PlayScripted(dir, string.Join('\n', Enumerable.Range(1, 400).Select(i => $"{i * 45} tap {200 + i % 5 * 30} 600")), 17);
        // The replay is taken from the first folder, where the scripted game was told to play. Its
        // script has 400 taps, 45 apart, with x going round from 200 to 320: i = 1 gives "45 tap
        // 230 600" and i = 5 gives "225 tap 200 600".
        var file = Path.Combine(dir.Path, "replays", "last.replay");
        // A second data folder gives the replay a log of its own; in the first one its lines would
        // mix with those of the earlier run and upset the counts.
        using var watchDir = new TempDir();
        var watch = new ProcessStartInfo(Data.PreferenceStoreKillTests.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--replay", file, "--frames", "60", "--data-dir", watchDir.Path }) watch.ArgumentList.Add(a);
        watch.Environment["HOME"] = dir.Path;
        watch.Environment["ALSA_CONFIG_PATH"] = dir.File("no-alsa.conf");
        using var watcher = Process.Start(watch)!;
        var watchErr = watcher.StandardError.ReadToEndAsync();
        var watchOut = watcher.StandardOutput.ReadToEnd();
        Assert.True(watcher.WaitForExit(60_000), "the replay ended");
        Assert.Equal(0, watcher.ExitCode);
        Assert.Equal("", watchErr.Result);
        var watchShown = watchOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith($"Vantoro starting: replay {file} (gameplay, {replay.Ticks} ticks", watchShown[0]);
        // A replay ends with its outcome, "vantoro: replay " in lower case, and the "Vantoro
        // stopped" line of a normal run isn't allowed here.
        Assert.All(watchShown, l => Assert.Matches(@"^(Vantoro starting|Sound: |vantoro: replay )", l));
        AssertNativeLinesOnce(Path.Combine(watchDir.Path, Paths.LogFileName));
    }

    /// <summary>The native libraries' lines are in the file, each kind once; no sound device is one line of the game's.</summary>
    private static void AssertNativeLinesOnce(string logFile)
    {
        var logged = Engine.LogTests.Texts(logFile);
        var native = logged.Where(l => l.StartsWith("raylib: ", StringComparison.Ordinal) || l.StartsWith("ALSA: ", StringComparison.Ordinal)).ToArray();
        // Without this the next check would also pass on a log with no native lines at all, since
        // zero equals zero.
        Assert.Contains(native, l => l.StartsWith("raylib: ", StringComparison.Ordinal));
        // As many different kinds as lines means that no kind occurs twice.
        Assert.Equal(native.Length, native.Select(NativeLogs.KindOf).Distinct().Count());
        // With the sound set-up emptied, the log may hold no ALSA lines; the single "Sound: " line
        // required next tells of it instead.
        Assert.DoesNotContain(logged, l => l.StartsWith("ALSA: ", StringComparison.Ordinal));
        Assert.Single(logged, l => l.StartsWith("Sound: ", StringComparison.Ordinal));
        // A ceiling against a flood of lines that the checks by prefix wouldn't notice.
        Assert.True(logged.Length < 200, $"{logged.Length} lines");
    }
}
