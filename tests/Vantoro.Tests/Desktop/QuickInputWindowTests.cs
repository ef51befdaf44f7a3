using System.Diagnostics;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Core;
using Vantoro.Game.Run;

namespace Vantoro.Tests.Desktop;

/// <summary>A window test that clicks and types through the X server (xdotool); skipped without either.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (GameHost.NoDisplayReason(Environment.GetEnvironmentVariable) is { } why) Skip = $"needs a display: {why}";
        else if (Xdotool.Path == null) Skip = "needs xdotool (the Debian package of that name) to click into the window";
    }
}

public static class Xdotool
{
    public static readonly string? Path = (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(d => System.IO.Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    /// <summary>Runs xdotool and returns what it printed; fails the test when it fails.</summary>
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo(Path!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    /// <summary>
    /// The game window of that process (the host's title), waiting for it to be mapped: a window
    /// of an earlier test's game may still be closing on the display.
    /// </summary>
    public static string GameWindow(int pid) =>
        Run("search", "--sync", "--all", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--name", "^" + WindowLoop.WindowTitle + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
}

[Collection(DisplayCollection.Name)]
public class QuickInputWindowTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0);
    // the ads question answered and the tutorial seen: nothing but the game under the clicks
    private const string Prefs = """{"int": {"AdsConsent": 1, "demTutorial": 1}, "float": {}, "string": {}}""";

    private static int Count(string recording, string kind) =>
        recording.Split('\n').Count(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: > 1 } p && p[1] == kind);

    /// <summary>
    /// The game as a player starts it, in a process of its own (each test window its own process:
    /// the native library is not made for a second window in one process):
    /// <paramref name="play"/> acts on its window, then the recording is read until
    /// <paramref name="complete"/> says it has everything (or 30 s pass), and the game is stopped.
    /// </summary>
    private static (string recording, string log) PlayInOwnProcess(Action<string> play, Func<string, bool> complete, string scene = "testbed") =>
        PlayInOwnProcess((window, _) => play(window), complete, scene, marks: false);

    /// <summary>
    /// The game's own tick count as seen from outside its process: the game is asked for a picture
    /// every <see cref="MarkEvery"/> ticks and logs the tick of each one saved. A loaded machine
    /// runs the game slower than the wall clock, so waits measured in game time read these marks.
    /// </summary>
    private sealed class TickMarks(string log, string recording, Process game)
    {
        public const int MarkEvery = 10;

        public string Recording => recording;

        public long Reached()
        {
            if (!File.Exists(log)) return 0;
            long reached = 0;
            foreach (var line in ReadShared(log).Split('\n'))
            {
                var at = line.IndexOf("Screenshot saved: ", StringComparison.Ordinal);
                var tick = line.LastIndexOf("(tick ", StringComparison.Ordinal);
                if (at < 0 || tick < at || !line.EndsWith(')')) continue;
                if (long.TryParse(line.AsSpan(tick + 6, line.Length - tick - 7), System.Globalization.CultureInfo.InvariantCulture, out var t))
                    reached = Math.Max(reached, t);
            }
            return reached;
        }

        /// <summary>Waits until the game has run at least <paramref name="tick"/> ticks.</summary>
        public void WaitFor(long tick)
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            while (Reached() < tick)
            {
                if (game.HasExited) throw new InvalidOperationException($"the game ended before tick {tick}");
                if (DateTime.UtcNow > until) throw new TimeoutException($"the game did not reach tick {tick} within a minute (it is at {Reached()})");
                Thread.Sleep(20);
            }
        }
    }

    private static (string recording, string log) PlayInOwnProcess(Action<string, TickMarks> play, Func<string, bool> complete, string scene, bool marks)
    {
        var game = System.IO.Path.Combine(AppContext.BaseDirectory, "vantoro.dll");
        Assert.True(File.Exists(game), "the game is built beside the tests");
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), Prefs);
        var record = dir.File("rec.txt");
        var start = new ProcessStartInfo(Data.PreferenceStoreKillTests.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--scene", scene, "--seed", "5", "--clock", "2026-12-23T09:00:00", "--frames", "3600", "--mute", "--record", record, "--data-dir", dir.Path })
            start.ArgumentList.Add(a);
        if (marks)
            for (var t = TickMarks.MarkEvery; t < 3600; t += TickMarks.MarkEvery)
            {
                start.ArgumentList.Add("--screenshot");
                start.ArgumentList.Add(dir.File($"mark.png@{t}"));
            }
        using var child = Process.Start(start)!;
        _ = child.StandardOutput.ReadToEndAsync();
        _ = child.StandardError.ReadToEndAsync();
        var recording = "";
        try
        {
            var window = Xdotool.GameWindow(child.Id);
            // the window shows before the first scene has loaded: clicks then would wait for it
            var log = System.IO.Path.Combine(dir.Path, Paths.LogFileName);
            var loaded = DateTime.UtcNow.AddSeconds(30);
            // The first scene loads on the side while the window opens, so its line can come before
            // the window hears anything: wait for the window loop's input line as well.
            bool Ready() => File.Exists(log) && ReadShared(log) is var text && text.Contains("Scene loaded: ") && text.Contains("Input: ");
            while (DateTime.UtcNow < loaded && !Ready()) Thread.Sleep(50);
            Thread.Sleep(1000);
            play(window, new TickMarks(log, record, child));
            // the ticks take the presses one change at a time: wait until the recording has them all
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until && !child.HasExited)
            {
                recording = File.Exists(record) ? ReadShared(record) : "";
                if (complete(recording)) break;
                Thread.Sleep(100);
            }
            Thread.Sleep(300); // anything beyond the expected presses would show up now
            recording = ReadShared(record);
        }
        finally
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit(10_000);
        }
        return (recording, File.ReadAllText(System.IO.Path.Combine(dir.Path, Paths.LogFileName)));
    }

    [XdotoolFact]
    public void Twenty_instant_clicks_and_quick_keys_all_reach_the_game_and_the_recording_in_order()
    {
        var (recording, log) = PlayInOwnProcess(window =>
        {
            Xdotool.Run("mousemove", "--window", window, "250", "450");
            // press and release with nothing between them, several within one frame
            Xdotool.Run("click", "--repeat", "20", "--delay", "4", "1");
            Xdotool.Run("windowfocus", "--sync", window);
            Xdotool.Run("key", "--window", window, "--repeat", "6", "--delay", "4", "space");
        }, r => Count(r, "up") >= 20 && Count(r, "keyup") >= 6);
        Assert.Contains("Input: every mouse button and key event is heard", log);
        Assert.Equal(20, Count(recording, "down"));
        Assert.Equal(20, Count(recording, "up"));
        Assert.Equal(6, Count(recording, "keydown"));
        Assert.Equal(6, Count(recording, "keyup"));

        // each press its own tick, its release after it: down, up, down, up ... at rising ticks
        var pointer = recording.Split('\n').Select(l => l.Split(' ')).Where(p => p.Length == 4 && p[1] is "down" or "up").ToList();
        for (var i = 0; i < pointer.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? "down" : "up", pointer[i][1]);
            if (i > 0) Assert.True(long.Parse(pointer[i][0]) > long.Parse(pointer[i - 1][0]), $"line {i}: two changes in one tick");
        }
        // and the recording reads back as a script
        Assert.Equal(40, InputScript.Parse(recording).Lines.Count(e => e.Kind is InputLineKind.Down or InputLineKind.Up));
    }

    [XdotoolFact]
    public void A_press_in_a_letterbox_bar_stays_ignored_release_included()
    {
        var (recording, _) = PlayInOwnProcess(window =>
        {
            // a wide window: bars on both sides of the 9:16 picture
            Xdotool.Run("windowsize", "--sync", window, "1200", "600");
            Thread.Sleep(300);
            Xdotool.Run("mousemove", "--window", window, "20", "300");
            Xdotool.Run("click", "--repeat", "5", "--delay", "4", "1");
            Xdotool.Run("mousemove", "--window", window, "600", "300");
            Xdotool.Run("click", "--repeat", "3", "--delay", "4", "1");
        }, r => Count(r, "up") >= 3);
        Assert.Equal(3, Count(recording, "down"));
        Assert.Equal(3, Count(recording, "up"));
    }

    /// <summary>The tick the game heard the release of the <paramref name="n"/>th click at, from its recording.</summary>
    private static long ClickHeardAt(TickMarks ticks, int n)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            var ups = File.Exists(ticks.Recording) ? ReadShared(ticks.Recording).Split('\n').Select(l => l.Split(' ')).Where(p => p.Length == 4 && p[1] == "up").ToList() : [];
            if (ups.Count >= n) return long.Parse(ups[n - 1][0], System.Globalization.CultureInfo.InvariantCulture);
            if (DateTime.UtcNow > until) throw new TimeoutException($"click {n} was not in the recording within a minute");
            Thread.Sleep(20);
        }
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }


    [XdotoolFact]
    public void Instant_clicks_in_a_run_leap_once_per_click()
    {
        const int clicks = 5;
        // Where the clicks land in the run depends on the machine's timing: now and then a leap
        // meets enemies and the kills start a power move, or the hero dies, and that run can't
        // show every leap. Such a run is played again with the clicks spaced otherwise (so they
        // land elsewhere); a run that went clean must show one leap per click.
        var troubles = new List<string>();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var (trouble, leaps, recording) = PlayClicksInARun(clicks, spacingTicks: 54 + 14 * attempt);
            if (trouble != "") { troubles.Add(trouble); continue; }
            Assert.True(leaps.Count == clicks, $"{leaps.Count} leaps at ticks {string.Join(", ", leaps)} for\n{recording}");
            return;
        }
        Assert.Fail($"every run was cut short ({string.Join("; ", troubles)}): the run can't show every leap");
    }

    private static (string Trouble, List<long> Leaps, string Recording) PlayClicksInARun(int clicks, int spacingTicks)
    {
        var (recording, _) = PlayInOwnProcess((window, ticks) =>
        {
            Xdotool.Run("mousemove", "--window", window, "250", "600");
            for (var i = 0; i < clicks; i++)
            {
                Xdotool.Run("click", "1");
                if (i == clicks - 1) break;
                // A leap takes about half a second (30 ticks) and a click during one is refused, so
                // the next click comes once the game has run well past it. Counted in the game's
                // ticks, not the wall clock: on a loaded machine the window runs slower than real
                // time, and 0.9 s of the wall clock was seen to hold less than one leap.
                var heard = ClickHeardAt(ticks, i + 1);
                ticks.WaitFor(heard + spacingTicks);
            }
        }, r => Count(r, "up") >= clicks, scene: "gameplay", marks: true);
        Assert.Equal(clicks, Count(recording, "down"));

        // The recording replays the window's run tick for tick: watch the hero in it.
        var script = InputScript.Parse(recording);
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), Prefs);
        var leaps = new List<long>();
        bool? wasLeft = null;
        var trouble = "";
        var exit = GameHost.Run(new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = new Log(null, console: false), Settings = Settings.Default },
            Headless = true, Seed = 5, Scene = "gameplay", ClockStart = Start, Frames = script.LastTick + 60, Script = script, Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, tick) =>
            {
                if (w.Slots.Hero is not { } hero || hero.SceneObject.World != w) return;
                if (w.Run.health <= 0) trouble = "the hero died";
                if (hero.PowerMoveRunning) trouble = "a power move took a leap's time";
                if (wasLeft is { } left && left != hero.isLeft) leaps.Add(tick);
                wasLeft = hero.isLeft;
            },
        });
        Assert.Equal(0, exit);
        return (trouble, leaps, recording);
    }
}
