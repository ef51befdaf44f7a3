using System.Diagnostics;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Replays;
using Vantoro.Tests.Data;

namespace Vantoro.Tests.Replay;

/// <summary>Replays made in this process, checked by the game's executable in another one.</summary>
public class SecondProcessTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0);

    /// <summary>Runs `vantoro ARGS` and returns its exit code and what it printed.</summary>
    internal static (int exit, string output) Vantoro(params string[] args)
    {
        var psi = new ProcessStartInfo(PreferenceStoreKillTests.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vantoro.dll"));
        return RunToEnd(psi, args, 300_000, "vantoro did not finish");
    }

    /// <summary>
    /// Starts the game's process with these arguments and waits for its end: its exit code and
    /// everything it printed (the output, then the errors). One that outlives the limit is killed,
    /// with all it started, and the test fails with <paramref name="late"/>.
    /// </summary>
    internal static (int exit, string output) RunToEnd(ProcessStartInfo psi, string[] args, int limitMs, string late)
    {
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limitMs)) { p.Kill(entireProcessTree: true); throw new TimeoutException(late); }
        return (p.ExitCode, output.Result + error.Result);
    }

    /// <summary>Plays the first run scene with a script of taps until the run ends; the replay it left.</summary>
    internal static Game.Replays.Replay PlayScripted(TempDir dir, string script, int seed, int frames = 30000)
    {
        Game.Replays.Replay? done = null;
        var exit = GameHost.Run(new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = new Log(null, console: false), Settings = Settings.Default },
            Headless = true, Seed = seed, Scene = "gameplay", Frames = frames, ClockStart = Start, Script = InputScript.Parse(script), Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, _) => { done ??= RunRecorder.Of(w)?.LastFinished; if (done != null) w.Quit(); },
        });
        Assert.Equal(0, exit);
        Assert.NotNull(done);
        return done!;
    }

    [Fact]
    public void A_run_played_by_a_script_replays_in_another_process_through_every_checkpoint()
    {
        using var dir = new TempDir();
        // a leap every three quarters of a second, a few with the keyboard
        var script = string.Join('\n', Enumerable.Range(1, 400).Select(i => i % 4 == 0 ? $"{i * 45} key Space" : $"{i * 45} tap {200 + i % 7 * 20} 600"));
        var r = PlayScripted(dir, script, 31);
        Assert.Contains(r.Events, e => e.Kind == InputLineKind.Down);
        var file = Path.Combine(dir.Path, "replays", "last.replay");
        var before = File.ReadAllBytes(Path.Combine(dir.Path, "prefs.json"));

        var (exit, output) = Vantoro("--headless", "--replay", file, "--data-dir", dir.Path);
        Assert.True(exit == 0, output);
        Assert.Contains($"all {r.Checkpoints.Count} checkpoints match over {r.Ticks} ticks; score {r.StatedScore}", output);
        // checking a replay reads and writes no saved key
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir.Path, "prefs.json")));

        // one tap left out (the first, past tick 400, that the hero would have leapt on; a tap in
        // mid-leap changes nothing): the other process names the first checkpoint after it
        Game.Replays.Replay? edited = null;
        var bad = 0;
        foreach (var tap in r.Events.Where(e => e.Kind == InputLineKind.Down && e.Tick > 400))
        {
            var candidate = Game.Replays.Replay.Parse(r.Write());
            candidate.Events.RemoveAll(e => e.Tick == tap.Tick && e.Kind == InputLineKind.Down);
            var verdict = ReplayVerifier.Verify(candidate, ReplayLimits.Default);
            if (verdict.Passed) continue;
            edited = candidate;
            bad = r.Checkpoints.First(c => c.Tick >= tap.Tick).Tick;
            Assert.Equal(bad, verdict.FirstBadCheckpointTick);
            break;
        }
        Assert.NotNull(edited);
        var editedFile = dir.File("edited.replay");
        File.WriteAllText(editedFile, edited.Write());
        (exit, output) = Vantoro("--headless", "--replay", editedFile, "--data-dir", dir.Path);
        Assert.Equal(2, exit);
        Assert.Contains($"checkpoint at tick {bad} ", output);
    }

    [Fact]
    public void Runs_played_between_the_shipped_ads_replay_through_every_checkpoint()
    {
        // With the shipped settings the house ads load and an interstitial shows at runs' ends; a replay
        // has no ads, and a press an ad took is not the run's.
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), """{"int": {"AdsConsent": 1}, "float": {}, "string": {}}""");
        var log = new Log(null, console: false) { Capture = true };
        var shipped = Game.Config.GameConfig.Bind(SettingsSources.Load(Path.Combine(AppContext.BaseDirectory, Paths.ShippedConfigFileName), null, null, log), log);
        var runs = new List<Game.Replays.Replay>();
        // taps on the play field, and now and then where an interstitial has its close button
        var script = string.Join('\n', Enumerable.Range(1, 200).Select(i => i % 4 == 0 ? $"{i * 45} tap 496 40" : $"{i * 45} tap {200 + i % 5 * 30} 600"));
        GameHost.Run(new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = log, Settings = shipped },
            Headless = true, Seed = 17, Scene = "gameplay", Frames = 9000, ClockStart = Start, Script = InputScript.Parse(script), Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, _) => { if (RunRecorder.Of(w)!.LastFinished is { } f && !runs.Contains(f)) runs.Add(f); },
        });
        Assert.True(runs.Count >= 4, $"{runs.Count} runs");
        // interstitials were asked for between the runs
        Assert.Contains("Show Banner Full Die", log.Lines);
        foreach (var r in runs)
        {
            var v = ReplayVerifier.Verify(r, ReplayLimits.Default);
            Assert.True(v.Passed, $"run starting at {r.StartGameSeconds:0.0} s: {v.Message}");
        }
    }

    [Fact]
    public void A_five_minute_run_replays_identically_in_another_process()
    {
        // The bot with the shield that holds lives as long as it likes; after five minutes the run
        // is left through the exit panel, which ends it too (kept as the last run).
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), """{"int": {"AdsConsent": 1, "assistShield": 1, "demTutorial": 1}, "float": {}, "string": {}}""");
        const int FiveMinutes = 5 * 60 * 60;
        Game.Replays.Replay? done = null;
        var exit = GameHost.Run(new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = new Log(null, console: false), Settings = Settings.Default },
            Headless = true, Seed = 8, Scene = "gameplay", Frames = FiveMinutes + 400, ClockStart = Start, Autoplay = true,
            // a tap about every second for the whole five minutes besides the bot's keys, so the hero leaps all along
            Script = InputScript.Parse(string.Concat(Enumerable.Range(1, FiveMinutes / 53 - 2).Select(i => $"{i * 53} tap {180 + i % 9 * 20} 620\n"))
                + $"{FiveMinutes} key Escape\n{FiveMinutes + 30} tap 178 586\n"), Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, _) => { done ??= RunRecorder.Of(w)?.LastFinished; if (done != null) w.Quit(); },
        });
        Assert.Equal(0, exit);
        Assert.NotNull(done);
        Assert.InRange(done!.Ticks, FiveMinutes, FiveMinutes + 60);
        Assert.True(done.Assisted);
        Assert.True(done.Checkpoints.Count > 60);
        Assert.True(done.Events.Count(e => e.Kind == InputLineKind.Down) > 300);
        Assert.Contains(done.Events, e => e.Kind == InputLineKind.KeyDown && e.Key == Key.Space);

        var (code, output) = Vantoro("--headless", "--replay", Path.Combine(dir.Path, "replays", "last.replay"), "--data-dir", dir.Path);
        Assert.True(code == 0, output);
        Assert.Contains($"all {done.Checkpoints.Count} checkpoints match over {done.Ticks} ticks; score {done.StatedScore}", output);
    }

    [Theory]
    [InlineData("other version", "simulation 1-0000000000000000", "another version of the game")]
    [InlineData("not a replay", null, "bad replay")]
    [InlineData("missing", null, "can't read the replay")]
    public void A_replay_that_cannot_be_played_is_a_clear_message_and_exit_2(string what, string? simulationLine, string words)
    {
        using var dir = new TempDir();
        var file = dir.File("r.replay");
        if (what == "other version")
        {
            var r = RunReplayTests.PlayToTheEnd(dir, 4);
            var text = r.Write();
            File.WriteAllText(file, text.Replace("simulation " + r.SimulationVersion, simulationLine));
        }
        else if (what == "not a replay") File.WriteAllText(file, "30 tap 100 100\n");
        var (exit, output) = Vantoro("--headless", "--replay", file, "--data-dir", dir.Path);
        Assert.Equal(2, exit);
        Assert.Contains(words, output);
    }
}
