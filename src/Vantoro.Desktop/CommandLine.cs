/*
 * Turns the command line into a HostOptions and hands it to GameHost.Run, which plays the game and
 * gives back the process exit code. Run declares the flags, parses the arguments and stops with
 * the usage code on a parse error; otherwise the root command's action answers the print-and-exit
 * flags, checks what the parser couldn't, and starts the host. The action returns nothing, so its
 * outcome travels through the captured variable exit. Each complaint is written to the error
 * writer before the host starts, so a mistyped request opens no window and creates no data folder.
 */
using System.CommandLine;
using System.Globalization;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Core;

namespace Vantoro.Desktop;

/// <summary>The executable's flags, read into <see cref="HostOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>
    /// Custom parser shared by the numeric flags. A failure is recorded on the argument result and
    /// null comes back, so Run must look at the parse errors before it uses the value: by itself,
    /// null reads as "flag not given".
    /// </summary>
    private static T? Whole<T>(System.CommandLine.Parsing.ArgumentResult r, string flag, long min) where T : struct, IBinaryInteger<T>
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Only digits and a leading sign pass: no spaces, separators or decimals. A number too big
        // for T fails in TryParse, so 3000000000 is refused for an int seed, while -1 for --frames
        // parses and then fails the minimum of 0.
        if (T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && long.CreateSaturating(v) >= min) return v;
        // A negative minimum means the flag has no limit worth naming, so the message leaves it
        // out.
        r.AddError(min < 0 ? $"{flag} wants a whole number, not '{text}'" : $"{flag} wants a whole number of {min} or more, not '{text}'");
        return null;
    }

    /// <summary>Null when the text can name a folder; otherwise what is wrong with it.</summary>
    public static string? DataDirectoryProblem(string text)
    {
        // An empty value would quietly mean "the default folder": say so instead.
        if (string.IsNullOrWhiteSpace(text)) return "wants a folder, not an empty name";
        if (text.Any(char.IsControl)) return $"'{Printable.Escape(text)}' holds control characters; that is not a folder name";
        // Called only for the exceptions it throws on a malformed path; the result is dropped and
        // the folder needn't exist. Run resolves the path again when it stores it.
        try { Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{Printable.Escape(text)}' is not a folder name ({e.Message})";
        }
        return null;
    }

    /// <param name="stop">Stop signals to end the game by (the real program's; tests pass none).</param>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? error = null, StopSignals? stop = null)
    {
        // Tests can pass their own writers; the same pair serves the messages here, the parser's
        // help text and the host.
        output ??= Console.Out;
        error ??= Console.Error;

        var dataDir = new Option<string>("--data-dir") { Description = "Where player data and the log (vantoro.log) live", HelpName = "DIR" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the game's random numbers (same seed + same input = same run)", HelpName = "N", CustomParser = r => Whole<int>(r, "--seed", int.MinValue) };
        var scene = new Option<string>("--scene") { Description = "Start in this scene instead of the first one", HelpName = "NAME" };
        var headless = new Option<bool>("--headless") { Description = "No window and no sound: tick as fast as possible" };
        // Zero is allowed: the host compares its tick count with N before each headless tick, so 0
        // runs none. 600 is ten seconds of play, and leaving the flag out sets no limit.
        var frames = new Option<long?>("--frames") { Description = "Quit after N ticks (1/60 s each)", HelpName = "N", CustomParser = r => Whole<long>(r, "--frames", 0) };
        var input = new Option<string>("--input") { Description = "Play scripted input: one 'TICK EVENT ARGS' per line (tap X Y, down X Y, up X Y, move X Y, key NAME, keydown NAME, keyup NAME, text STRING, scroll N)", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "Write the input of this run as a script for --input", HelpName = "FILE" };
        // Each FILE@TICK needs its own --screenshot; a second value after one flag is not taken as
        // another picture.
        var screenshot = new Option<string[]>("--screenshot") { Description = "Save the game picture as PNG after TICK ticks (repeatable)", HelpName = "FILE@TICK", AllowMultipleArgumentsPerToken = false };
        var stats = new Option<bool>("--stats") { Description = "Print frame times, frames per second, processor time per second of play, time to the first frame, peak memory, ticks per second and GC counts at exit" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 or Alt+Enter toggles)" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let a bot play" };
        var mute = new Option<bool>("--mute") { Description = "Don't open the sound device" };
        var replayFile = new Option<string>("--replay") { Description = "Play a replay (for example replays/last.replay in the data directory) and check its checkpoints; with --headless only check it", HelpName = "FILE" };
        var ghost = new Option<string>("--ghost") { Description = "Race this replay as a ghost (a translucent hero climbing beside yours); starts in its scene unless --scene or --daily says otherwise", HelpName = "FILE" };
        var daily = new Option<bool>("--daily") { Description = "Start today's daily climb (the date by --clock when given, in UTC)" };
        var verbose = new Option<bool>("--verbose") { Description = "Mirror every log line to standard error (the terminal otherwise shows only the start, warnings, errors and the stop)" };
        var simulation = new Option<bool>("--simulation-version") { Description = "Print the simulation version replays of this build are made with, and exit (the build runs it once, which leaves the version beside the game so a start needn't work it out)" };
        var version = new Option<bool>("--version") { Description = "Print the game's version and the simulation version of its replays, and exit" };
        var clock = new Option<string>("--clock") { Description = "Start the game's calendar at this date and time and advance it with the ticks (reproducible runs)", HelpName = "YYYY-MM-DDTHH:MM:SS" };

        var root = new RootCommand("Vantoro: climb the shaft, leap from wall to wall, and don't fall.")
        {
            dataDir, seed, scene, headless, frames, input, record, screenshot, stats, fullscreen, autoplay, mute, verbose, clock, replayFile, daily, ghost, simulation,
        };
        // our own --version (the parser's built-in one prints only the assembly's version)
        foreach (var o in root.Options.OfType<System.CommandLine.VersionOption>().ToList()) root.Options.Remove(o);
        // Added only after the built-in option is gone, since both answer to --version.
        root.Options.Add(version);

        var parse = root.Parse(args);
        // Checked before Invoke, so the action never sees a value that failed to parse, and the
        // exit code is the program's own usage code.
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors) error.WriteLine($"vantoro: {Printable.Escape(e.Message)}");
            error.WriteLine("Run 'vantoro --help' for the list of flags.");
            return GameHost.ExitUsage;
        }

        // Stays ExitOk when the action doesn't run at all, as with --help.
        var exit = GameHost.ExitOk;
        root.SetAction(pr =>
        {
            if (pr.GetValue(version))
            {
                output.WriteLine($"vantoro {GameVersion.Text}");
                output.WriteLine($"simulation {Game.Replays.SimulationVersion.Current}");
                return;
            }
            if (pr.GetValue(simulation))
            {
                exit = PrintSimulationVersion(output, error);
                return;
            }
            // --daily fills in the scene itself, so a --scene given with it would be silently
            // ignored; the pair is refused instead.
            if (pr.GetValue(daily) && pr.GetValue(scene) != null)
            {
                error.WriteLine("vantoro: --daily starts the daily climb's own scene; leave out --scene");
                exit = GameHost.ExitUsage;
                return;
            }
            // Flags left out stay null here, and the host picks the value: a missing seed comes
            // from the system's tick count, a missing scene from the ghost if there is one.
            var o = new HostOptions
            {
                Seed = pr.GetValue(seed),
                Scene = pr.GetValue(daily) ? Game.Progress.DailyClimb.Scene : pr.GetValue(scene),
                Headless = pr.GetValue(headless),
                Frames = pr.GetValue(frames),
                InputFile = pr.GetValue(input),
                RecordFile = pr.GetValue(record),
                ReplayFile = pr.GetValue(replayFile),
                GhostFile = pr.GetValue(ghost),
                Stats = pr.GetValue(stats),
                Fullscreen = pr.GetValue(fullscreen),
                Autoplay = pr.GetValue(autoplay),
                Sound = !pr.GetValue(mute),
                Verbose = pr.GetValue(verbose),
                Out = output,
                Error = error,
            };
            if (pr.GetValue(dataDir) is { } d)
            {
                if (DataDirectoryProblem(d) is { } problem) { error.WriteLine($"vantoro: --data-dir {problem}"); exit = GameHost.ExitUsage; return; }
                // Copies the world options with only the folder changed. The path is made absolute
                // now, so it no longer depends on the current directory.
                o.World = o.World with { DataDirectory = Path.GetFullPath(d) };
            }
            foreach (var s in pr.GetValue(screenshot) ?? [])
            {
                if (!ScreenshotRequest.TryParse(s, out var req, out var why)) { error.WriteLine($"vantoro: {why}"); exit = GameHost.ExitUsage; return; }
                o.Screenshots.Add(req);
            }
            if (pr.GetValue(clock) is { } c)
            {
                // The invariant culture makes a date read the same on every machine: 01/02/2026 is
                // January 2nd whatever the locale.
                if (!DateTime.TryParse(c, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var start))
                {
                    error.WriteLine($"vantoro: --clock '{Printable.Escape(c)}' is not a date and time (for example 2026-01-31T09:00:00)");
                    exit = GameHost.ExitUsage;
                    return;
                }
                o.ClockStart = start;
            }
            // The host polls this token between ticks, so a signal ends the loop normally and
            // preferences are still saved.
            if (stop != null) o.Stop = stop.Token;
            exit = GameHost.Run(o);
            // A run ended by a signal returns ExitOk from the host, so the signal's own code, when
            // there is one, replaces it.
            if (stop?.ExitCode is { } stopped) exit = stopped;
        });
        var invoked = parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
        // A nonzero result from the parser library wins; otherwise the action's outcome counts.
        return invoked != 0 ? invoked : exit;
    }

    /// <summary>Prints the simulation version and leaves its stamp beside the game where that folder can be written.</summary>
    private static int PrintSimulationVersion(TextWriter output, TextWriter error)
    {
        var dir = Game.Replays.SimulationVersion.AssemblyDirectory;
        string version;
        try { version = Game.Replays.SimulationVersion.WriteStamp(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The version is still printed and the exit code stays ExitOk: a folder that can't be
            // written costs only the stamp. The warning goes to the error writer, leaving the
            // version alone on the output.
            version = Game.Replays.SimulationVersion.Current;
            error.WriteLine($"vantoro: can't leave the simulation version beside the game ({Printable.Escape(ex.Message)}); every start works it out itself");
        }
        output.WriteLine(version);
        return GameHost.ExitOk;
    }
}
