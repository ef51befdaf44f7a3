using System.Diagnostics;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.run;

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

    /// <summary>The game window (the host's title), waiting for it to be mapped.</summary>
    public static string GameWindow() =>
        Run("search", "--sync", "--onlyvisible", "--name", "^" + GameHost.WindowTitle + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
}

public class QuickInputWindowTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0);

    /// <summary>
    /// Runs the window host; once it has drawn, <paramref name="play"/> runs beside it with the
    /// window's id, and a little after it is done the game is asked to quit.
    /// </summary>
    private static (int exit, Log log, string recording, Exception? failure) RunWithClicks(
        string scene, Action<string> play, Action<World, long>? afterTick = null, long maxFrames = 3000)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), """{"int": {"AdsConsent": 1, "demTutorial": 1}, "float": {}, "string": {}}""");
        var record = dir.File("rec.txt");
        var log = new Log(null, console: false) { Capture = true };
        Task? clicker = null;
        long doneAt = -1;
        var o = new HostOptions
        {
            Scene = scene, Seed = 11, Frames = maxFrames, Sound = false, DataDirectory = dir.Path, Log = log, ClockStart = Start,
            RecordFile = record, Out = TextWriter.Null, Error = TextWriter.Null, Settings = Settings.Default,
            AfterDraw = (_, ticks) =>
            {
                if (clicker == null && ticks >= 30) clicker = Task.Run(() => play(Xdotool.GameWindow()));
            },
            AfterTick = (w, tick) =>
            {
                afterTick?.Invoke(w, tick);
                if (clicker is { IsCompleted: true } && doneAt < 0) doneAt = tick;
                // A burst faster than a tick per change waits its turn (one change per tick):
                // what arrived last still reaches the game before it stops.
                if (doneAt >= 0 && tick > doneAt + 120) w.Quit();
            },
        };
        var exit = GameHost.Run(o);
        Exception? failure = clicker == null ? new InvalidOperationException("the clicks never started") : clicker.Exception;
        if (clicker is { IsCompleted: false }) failure = new TimeoutException("the run ended before the clicks were done");
        return (exit, log, File.ReadAllText(record), failure);
    }

    private static int Count(string recording, string kind) =>
        recording.Split('\n').Count(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: > 1 } p && p[1] == kind);

    [XdotoolFact]
    public void Twenty_instant_clicks_and_quick_keys_all_reach_the_game_and_the_recording_in_order()
    {
        var (exit, log, recording, failure) = RunWithClicks("testbed", window =>
        {
            Xdotool.Run("mousemove", "--window", window, "250", "450");
            // press and release with nothing between them, several within one frame
            Xdotool.Run("click", "--repeat", "20", "--delay", "4", "1");
            Xdotool.Run("windowfocus", "--sync", window);
            Xdotool.Run("key", "--window", window, "--repeat", "6", "--delay", "4", "space");
        });
        Assert.Null(failure);
        Assert.Equal(0, exit);
        Assert.Contains(log.Lines, l => l.StartsWith("Input: every mouse button and key event is heard"));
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

        // the recording replays: the same presses reach a headless run
        var replay = InputScript.Parse(recording);
        Assert.Equal(40, replay.Lines.Count(e => e.Kind is InputEventKind.Down or InputEventKind.Up));
    }

    [XdotoolFact]
    public void A_press_in_a_letterbox_bar_stays_ignored_release_included()
    {
        var (exit, _, recording, failure) = RunWithClicks("testbed", window =>
        {
            // a wide window: bars on both sides of the 9:16 picture
            Xdotool.Run("windowsize", "--sync", window, "1200", "600");
            Thread.Sleep(300);
            Xdotool.Run("mousemove", "--window", window, "20", "300");
            Xdotool.Run("click", "--repeat", "5", "--delay", "4", "1");
            Xdotool.Run("mousemove", "--window", window, "600", "300");
            Xdotool.Run("click", "--repeat", "3", "--delay", "4", "1");
        });
        Assert.Null(failure);
        Assert.Equal(0, exit);
        Assert.Equal(3, Count(recording, "down"));
        Assert.Equal(3, Count(recording, "up"));
    }

    [XdotoolFact]
    public void Instant_clicks_in_a_run_leap_once_per_click()
    {
        const int clicks = 8;
        var leaps = 0;
        bool? wasLeft = null;
        var died = false;
        var leapTicks = new List<long>();
        var (exit, _, recording, failure) = RunWithClicks("gameplay", window =>
        {
            Xdotool.Run("mousemove", "--window", window, "250", "600");
            for (var i = 0; i < clicks; i++)
            {
                Xdotool.Run("click", "1");
                // a leap takes about half a second; the next click comes after it has landed
                Thread.Sleep(700);
            }
        }, (w, _) =>
        {
            if (player.instance is not { } hero || hero.SceneObject.World != w) return;
            // nothing comes down the shaft: every leap is the clicks' doing
            w.FindComponent<GameControllerVantoro>()?.CancelInvoke();
            if (player.health <= 0) died = true;
            if (wasLeft is { } left && left != hero.isLeft) { leaps++; leapTicks.Add(w.Time.FrameCount); }
            wasLeft = hero.isLeft;
        });
        Assert.Null(failure);
        Assert.Equal(0, exit);
        Assert.False(died, "the hero died during the clicks; the run can't show every leap");
        Assert.Equal(clicks, Count(recording, "down"));
        Assert.True(clicks == leaps, $"{leaps} leaps at ticks {string.Join(", ", leapTicks)} for the presses\n{recording}");
    }
}
