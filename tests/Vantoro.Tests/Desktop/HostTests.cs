/*
 * Runs the game's command line and host inside the test process and checks exit codes, printed
 * text and log lines. The command-line tests go through one helper that hands the program string
 * writers in place of the console, while the display and autoplay tests call GameHost directly
 * with their own options. Runs that may touch game data get a temporary directory, removed when
 * the test ends. The autoplay tests share the registry of bots, so a bot is registered before its
 * run and must be taken out again afterwards.
 */
using System.Numerics;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Core;
using Vantoro.Game.Scenes;

namespace Vantoro.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>The game's command line run in this process: its exit code, what it printed and what it printed as errors.</summary>
    internal static (int exit, string output, string error) Run(params string[] args)
    {
        // Two writers, so a test can tell an error from normal output: the version tests expect
        // the error text to stay empty.
        var o = new StringWriter(); var e = new StringWriter();
        var exit = CommandLine.Run(args, o, e);
        return (exit, o.ToString(), e.ToString());
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        var (exit, output, _) = Run("--help");
        Assert.Equal(0, exit);
        foreach (var flag in new[] { "--data-dir", "--seed", "--scene", "--headless", "--frames", "--input", "--record", "--screenshot", "--stats", "--fullscreen", "--autoplay" })
            Assert.Contains(flag, output);
    }

    [Fact]
    public void The_simulation_version_is_printed_and_left_beside_the_game()
    {
        var (exit, output, error) = Run("--simulation-version");
        Assert.Equal(0, exit);
        Assert.Equal("", error);
        // Trim takes off the line end; the rest of the output must be the bare version, so a
        // script can read it as it is.
        Assert.Equal(Game.Replays.SimulationVersion.Computed, output.Trim());
        Assert.Equal(Game.Replays.SimulationVersion.Computed, Game.Replays.SimulationVersion.ReadStamp(Game.Replays.SimulationVersion.AssemblyDirectory));
    }

    [Fact]
    public void The_version_names_the_game_and_its_simulation()
    {
        var (exit, output, error) = Run("--version");
        Assert.Equal(0, exit);
        Assert.Equal("", error);
        // The final line end is trimmed first, or the split would give a third, empty entry.
        var lines = output.TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        // the build's version, never the parser's placeholder
        Assert.Matches(@"^vantoro \d+\.\d+\.\d+( \([0-9a-f]{7}\))?$", lines[0]);
        Assert.Equal("simulation " + Game.Replays.SimulationVersion.Current, lines[1]);
    }

    /// <summary>
    /// What follows the plus sign goes in brackets, cut to seven characters: the 40-digit hash
    /// shows as c765d23, while "local" is short enough to stay whole. Nothing after the plus means
    /// no brackets, and an empty or null version reads as "unknown".
    /// </summary>
    [Theory]
    [InlineData("1.0.0+c765d236224243e7d8363ec4ca4eecdd9da3126c", "1.0.0 (c765d23)")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("1.2.3+", "1.2.3")]
    [InlineData("2.0.0-beta+local", "2.0.0-beta (local)")]
    [InlineData("", "unknown")]
    [InlineData(null, "unknown")]
    public void A_version_is_shown_in_a_players_words(string? informational, string shown) =>
        Assert.Equal(shown, GameVersion.Describe(informational));

    /// <summary>
    /// Each case is split at spaces, so no single argument here can hold one. Ticks start at 1,
    /// which is why shot.png@0 is refused, whereas --frames takes 0 and refuses only what is below
    /// it.
    /// </summary>
    [Theory]
    [InlineData("--screenshot shot.png", "FILE@TICK")]
    [InlineData("--screenshot shot.png@0", "TICK must be a whole number of 1 or more")]
    [InlineData("--screenshot shot.png@soon", "TICK must be")]
    [InlineData("--frames -1", "--frames wants a whole number of 0 or more")]
    [InlineData("--frames many", "not 'many'")]
    [InlineData("--seed 1.5", "--seed wants a whole number")]
    [InlineData("--clock yesterday", "--clock 'yesterday' is not a date and time")]
    [InlineData("--no-such-flag", "no-such-flag")]
    [InlineData("--headless --scene nowhere", "no scene named 'nowhere'")]
    public void Bad_requests_say_what_is_wrong_and_exit_with_2(string args, string message)
    {
        using var dir = new TempDir();
        var (exit, _, error) = Run([.. args.Split(' '), "--data-dir", dir.Path]);
        Assert.Equal(2, exit);
        Assert.Contains(message, error);
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_there_are()
    {
        using var dir = new TempDir();
        var (_, _, error) = Run("--headless", "--scene", "nowhere", "--data-dir", dir.Path);
        Assert.Contains("testbed", error);
    }

    [Fact]
    public void A_bad_input_script_names_the_line_and_exits_with_2_before_anything_runs()
    {
        using var dir = new TempDir();
        var script = dir.File("in.txt");
        File.WriteAllText(script, "# demo\n10 tap 20 30\n12 jump 1 1\n");
        var (exit, _, error) = Run("--headless", "--input", script, "--data-dir", dir.Path);
        Assert.Equal(2, exit);
        Assert.Contains($"{script}:3: unknown event 'jump'", error);
        // "at Vantoro" is how a stack trace line would begin; the player should see the message
        // alone.
        Assert.DoesNotContain("at Vantoro", error);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_refused_before_the_run()
    {
        using var dir = new TempDir();
        // the recording's path is taken by a directory
        Directory.CreateDirectory(dir.File("taken"));
        var (exit, _, error) = Run("--headless", "--frames", "5", "--record", dir.File("taken"), "--data-dir", dir.Path);
        Assert.Equal(2, exit);
        Assert.Contains("can't write the recording", error);
    }

    [Fact]
    public void A_headless_run_ticks_skips_screenshots_and_prints_statistics()
    {
        using var dir = new TempDir();
        // Tick 10 lies within the 30 ticks run, so the missing file shows that the screenshot was
        // skipped, not that the run ended too early. The skip is only a notice: the exit code
        // stays 0.
        var (exit, output, _) = Run("--headless", "--frames", "30", "--scene", "testbed", "--seed", "4", "--data-dir", dir.Path, "--screenshot", dir.File("a.png") + "@10", "--stats");
        Assert.Equal(0, exit);
        Assert.Contains("screenshots need a window", output);
        Assert.False(File.Exists(dir.File("a.png")));
        Assert.Contains("--- stats ---", output);
        Assert.Contains("ticks: 30 in", output);
        // Timings differ from run to run, so only the shape of the line is checked.
        Assert.Matches(@"tick time: p50 [\d.]+ ms, p95 [\d.]+ ms, p99 [\d.]+ ms", output);
        Assert.Matches(@"GC collections: gen0 \d+, gen1 \d+, gen2 \d+", output);
    }

    [Fact]
    public void Without_a_display_the_window_run_explains_how_to_run_and_exits_with_2()
    {
        // On other systems this returns at once and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var err = new StringWriter();
        // The lookup answers null for every variable, so the host finds no display even when the
        // tests run on a desktop.
        var exit = GameHost.Run(new HostOptions { World = new WorldOptions { DataDirectory = dir.Path }, Environment = _ => null, Error = err, Out = TextWriter.Null });
        Assert.Equal(2, exit);
        var text = err.ToString().Trim();
        Assert.Single(text.Split('\n'));
        Assert.Contains("DISPLAY", text);
        Assert.Contains("xvfb-run", text);
        Assert.Contains("--headless", text);
    }

    /// <summary>
    /// Either variable is enough by itself, and an empty one counts as unset. A null reason means a
    /// display was found.
    /// </summary>
    [Theory]
    [InlineData(null, null, "no display")]
    [InlineData(":0", null, null)]
    [InlineData(null, "wayland-0", null)]
    [InlineData("", "", "no display")]
    public void A_display_is_found_through_DISPLAY_or_WAYLAND_DISPLAY(string? display, string? wayland, string? reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var why = GameHost.NoDisplayReason(n => n == "DISPLAY" ? display : n == "WAYLAND_DISPLAY" ? wayland : null);
        if (reason == null) Assert.Null(why); else Assert.Contains(reason, why);
    }

    [Fact]
    public void Percentiles_pick_the_nearest_rank()
    {
        // With the values 1 to 100 in order, each value equals its rank, so the 95th percentile
        // must be exactly 95. A single sample answers for any percentage, and an empty list gives
        // 0 instead of throwing.
        var xs = Enumerable.Range(1, 100).Select(i => (double)i).ToList();
        Assert.Equal(50, FrameStats.Percentile(xs, 50));
        Assert.Equal(95, FrameStats.Percentile(xs, 95));
        Assert.Equal(99, FrameStats.Percentile(xs, 99));
        Assert.Equal(7, FrameStats.Percentile([7], 99));
        Assert.Equal(0, FrameStats.Percentile([], 50));
    }
}

/// <summary>
/// Registered bots are visible to the whole process. Tests in one collection do not run in
/// parallel, so a bot registered here can't turn up in another run of the same collection.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class AutoplayTests
{
    private sealed class TapBot : IAutoplay
    {
        public int Calls;
        public void BeforeTick(World w)
        {
            // Counting comes first, so the first tick is call 1 and presses at once, with the
            // release on call 2. Over 100 ticks the presses fall on calls 1, 31, 61 and 91, which
            // makes four clicks.
            Calls++;
            // tap the canvas button every 30 ticks
            if (Calls % 30 == 1) w.NextInput.PointerPress(new Vector2(270, 905));
            if (Calls % 30 == 2) w.NextInput.PointerRelease(new Vector2(270, 905));
        }
    }

    private static Log RunWithAutoplay()
    {
        using var dir = new TempDir();
        // The log keeps its lines in memory, so they can still be read after the temporary
        // directory is gone.
        var log = new Log(null, console: false) { Capture = true };
        var exit = GameHost.Run(new HostOptions { World = new WorldOptions { DataDirectory = dir.Path, Log = log, Settings = Settings.Default }, Headless = true, Autoplay = true, Frames = 100, Seed = 1, Scene = Testbed.Name, Out = TextWriter.Null });
        Assert.Equal(0, exit);
        return log;
    }

    [Fact]
    public void The_registered_bot_plays_before_every_tick()
    {
        TapBot? made = null;
        // Keeps the bot it makes so the test can read its count, and answers null for other
        // scenes. The delegate is held in a variable because Unregister must be given the same
        // one.
        Func<World, IAutoplay?> factory = w => w.CurrentSceneName == Testbed.Name ? made = new TapBot() : null;
        Autoplay.Register(factory);
        try
        {
            var log = RunWithAutoplay();
            Assert.NotNull(made);
            Assert.Equal(100, made!.Calls);
            Assert.Contains("Testbed: button clicked (4)", log.Lines);
            Assert.DoesNotContain("autoplay: no bot for this scene", log.Lines);
        }
        finally { Autoplay.Unregister(factory); }
    }

    [Fact]
    public void Without_a_bot_for_the_scene_autoplay_says_so_once()
    {
        var log = RunWithAutoplay();
        // Single fails on a repeat as well as on none, so the notice must not come back on each of
        // the 100 ticks.
        Assert.Single(log.Lines, l => l == "autoplay: no bot for this scene");
    }
}
