using System.Diagnostics;
using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Engine.Data;
using Vantoro.Engine.Net;
using Vantoro.Game;
using Vantoro.Game.Config;
using Vantoro.Game.Core;

namespace Vantoro.Desktop;

/// <summary>
/// Runs the game: checks the request before anything opens, makes the world, and ticks it at a
/// fixed 60 Hz with scripted, live or bot input, recording what it fed. Its parts: the window and
/// its loop (<see cref="WindowLoop"/>), a replay watched in the window
/// (<see cref="WindowReplayWatch"/>), pictures built ahead (<see cref="PicturePreloader"/>) and the
/// <c>--stats</c> figures (<see cref="FrameStats"/>). Headless, it ticks as fast as it can without
/// a window or a sound device.
/// </summary>
public sealed class GameHost : IDisposable, IWindowGame
{
    public const int ScreenWidth = 540, ScreenHeight = 960;
    public const int ExitOk = 0, ExitUsage = 2;
    public const int HeadlessAudioLogEntries = 512;

    private readonly HostOptions _o;
    private readonly FrameStats _stats;
    private Log? _log;
    private Log? _ownLog;
    private HttpWebClient? _ownWeb;
    private PreferenceStore? _ownPrefs;
    private PicturePreloader? _preloader;
    // which pictures to build ahead depends on the saved data, known once it is read
    private readonly TaskCompletionSource<IReadOnlyList<string>> _ahead = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private PreferenceStore? _prefs;
    private SoundPlayer? _sound;
    private WindowLoop? _window;
    private WindowReplayWatch? _watch;
    private InputScript? _script;
    private InputRecorder? _recorder;
    private IAutoplay? _bot;
    private bool _sceneChanged;
    private long _ticks;
    // the world the window or the headless loop runs: the game's, or with --replay the replay's
    private World? _running;
    private readonly List<InputLine> _fed = new();

    public GameHost(HostOptions options)
    {
        _o = options;
        _stats = new FrameStats { On = options.Stats };
    }

    public World? World { get; private set; }
    public long Ticks => _ticks;
    /// <summary>The figures of the run (measured with <see cref="HostOptions.Stats"/>).</summary>
    public FrameStats Stats => _stats;

    /// <summary>Runs to the end and returns the process exit code.</summary>
    public static int Run(HostOptions options)
    {
        using var host = new GameHost(options);
        return host.Run();
    }

    public int Run()
    {
        // Everything that can be wrong with the request is checked before a window opens.
        if (_o.Script != null) _script = _o.Script;
        else if (_o.InputFile != null)
        {
            try { _script = InputScript.Load(_o.InputFile, ScreenWidth, ScreenHeight); }
            catch (InputScriptException ex)
            {
                _o.Error.WriteLine($"vantoro: bad input script: {ex.Message}");
                return ExitUsage;
            }
        }

        if (!_o.Headless)
        {
            foreach (var shot in _o.Screenshots)
            {
                if (ScreenshotProblem(shot.Path) is { } problem)
                {
                    _o.Error.WriteLine($"vantoro: can't save the screenshot {Printable.Escape(shot.Path)}: {problem}");
                    return ExitUsage;
                }
            }
        }

        if (!_o.Headless)
        {
            var why = NoDisplayReason(_o.Environment) ?? CheckDisplay(_o.DisplayCheck, _o.Environment("DISPLAY"));
            if (why != null) { _o.Error.WriteLine(NoDisplayMessage(why)); return ExitUsage; }
        }

        var dataDirectory = _o.DataDirectory;
        try { Directory.CreateDirectory(dataDirectory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _o.Error.WriteLine($"vantoro: can't use the data directory {Printable.Escape(dataDirectory)}: {Printable.Escape(ex.Message)}");
            return ExitUsage;
        }

        if (_o.ReplayFile != null) return RunReplay(_o.ReplayFile);

        var scene = _o.Scene;
        if (_o.GhostFile != null)
        {
            if (ReadGhost(_o.GhostFile) is not { } ghost) return ExitUsage;
            _ghost = ghost;
            scene ??= ghost.Scene;
        }
        var scenes = _o.Content == null ? Game.Scenes.SceneCatalog.Builders : Game.Scenes.SceneCatalog.BuildersOf(_o.Content);
        if (scene != null && !scenes.ContainsKey(scene))
        {
            _o.Error.WriteLine($"vantoro: no scene named '{Printable.Escape(scene)}'. Scenes: {string.Join(", ", scenes.Keys.OrderBy(k => k, StringComparer.Ordinal))}");
            return ExitUsage;
        }

        var seed = _o.Seed ?? System.Environment.TickCount & int.MaxValue;
        if (_o.RecordFile != null)
        {
            try { _recorder = InputRecorder.Create(_o.RecordFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _o.Error.WriteLine($"vantoro: can't write the recording {Printable.Escape(_o.RecordFile)}: {Printable.Escape(ex.Message)}");
                return ExitUsage;
            }
            var replay = $"replay: --seed {seed}" + (scene != null ? $" --scene \"{scene}\"" : "") +
                         (_o.ClockStart is { } cs ? $" --clock {cs:yyyy-MM-ddTHH:mm:ss}" : "") + (_o.Autoplay ? " --autoplay" : "") + $" --input {Path.GetFileName(_o.RecordFile)}";
            _recorder.Comment($"Vantoro input recording\n{replay}");
        }

        var assets = _o.World.Assets ?? GameAssets.Shared;
        // Pictures are made by code; making them all takes a moment, so the window starts on it
        // now, on the side, and the first scene doesn't wait for what it doesn't show.
        if (!_o.Headless)
        {
            _preloader = new PicturePreloader(assets, () => _log);
            _preloader.Start(_ahead.Task);
            // Every run's replay names the simulation version: read from the build's stamp, or
            // where there is none worked out from the code, which takes a noticeable moment; either
            // way now, on the side, so the first run doesn't stall on it.
            _ = Task.Run(() => Game.Replays.SimulationVersion.Current);
        }
        var log = _log = _o.World.Log ?? (_ownLog = new Log(Path.Combine(dataDirectory, Paths.LogFileName), console: true)
        {
            Output = _o.Out, ErrorOutput = _o.Error, Verbose = _o.Verbose,
        });
        // The native libraries' own lines go into the log, not onto the terminal.
        if (!_o.Headless) NativeLogs.RouteRaylib(log);

        World world;
        if (_o.Headless) world = StartWorld(assets, seed, scene, dataDirectory);
        else
        {
            // The window's own settings are in place before the game's first scene reads them.
            Game.Shell.DisplaySettings.Fullscreen = _o.Fullscreen;
            // Opening the window is mostly waiting on the window system and the GL driver, and
            // building the game touches neither: the two go on side by side.
            var starting = Task.Run(() => StartWorld(assets, seed, scene, dataDirectory));
            _window = new WindowLoop(_o, log, _stats);
            if (!_window.Open(assets))
            {
                try { starting.Wait(); } catch (AggregateException) { }
                _o.Error.WriteLine(NoDisplayMessage("the window could not be opened"));
                return ExitUsage;
            }
            world = starting.GetAwaiter().GetResult();
        }

        _running = world;
        var sw = Stopwatch.StartNew();
        if (_o.Headless) RunHeadless(world);
        else
        {
            _watch = new WindowReplayWatch(assets);
            // Scripted and bot runs replay exactly, so only live play reacts to the window's focus.
            var followFocus = !_o.Autoplay && _o.Script == null && _o.InputFile == null;
            _window!.Run(this, followFocus ? world : null);
            _watch.End(log);
        }
        var elapsed = sw.Elapsed.TotalSeconds;
        if (_o.Stats) _stats.Print(_o.Out, _o.Headless, _ticks, elapsed, ScreenWidth, ScreenHeight);
        // Saved before the stop line, so the line means what it says: everything is on disk.
        _prefs?.Save();
        log.Notice($"Vantoro stopped after {_ticks} ticks" + (_o.Stop.IsCancellationRequested ? " (asked to stop by a signal)" : ""));
        return ExitOk;
    }

    /// <summary>Sound, saved data, settings, the world and its first scene: everything of a start that needs no window.</summary>
    private World StartWorld(IAssetSource assets, int seed, string? scene, string dataDirectory)
    {
        var log = _log!;
        var given = _o.World;
        IAudioBackend audio;
        if (given.Audio != null) audio = given.Audio;
        // Headless runs may go on for hours: the record of what played keeps only the recent past.
        else if (_o.Headless) audio = new HeadlessAudio(name => assets.GetSound(name)?.DurationSeconds ?? 1f) { MaxLogEntries = HeadlessAudioLogEntries };
        else
        {
            audio = _sound = new SoundPlayer(assets, log, openDevice: _o.Sound);
            if (_sound.IsAvailable) _preloader?.StartSounds();
        }

        World? world = null;
        var clock = given.Clock ?? (_o.ClockStart is { } start ? new TickClock(start, () => world?.Time.FrameCount ?? 0) : new SystemClock());
        _prefs = given.Prefs ?? (_ownPrefs = new PreferenceStore(dataDirectory, log));
        // read before the world runs, so no one writes them meanwhile
        _ahead.TrySetResult(assets.TexturesAhead(_prefs).ToArray());
        // Settings are read and checked once, here; the world hands them to the pieces that use them.
        var settings = given.Settings ?? GameConfig.Bind(SettingsSources.Load(Path.Combine(AppContext.BaseDirectory, Paths.ShippedConfigFileName),
            UserFolders.DefaultUserConfigFile(), environment: null, log), log);
        world = GameApp.CreateWorld(given with
        {
            Seed = seed,
            Log = log,
            Prefs = _prefs,
            Audio = audio,
            Clock = clock,
            Settings = settings,
            Web = given.Web ?? (_ownWeb = new HttpWebClient()),
            Network = given.Network ?? new SystemNetworkProbe(),
            Shell = given.Shell ?? new SystemShell(log),
            Assets = assets,
            DataDirectory = dataDirectory,
            ScreenWidth = ScreenWidth,
            ScreenHeight = ScreenHeight,
        }, _o.Content ?? Game.Content.GameContent.Game);
        World = world;
        // A window on a desktop: due notifications may also go to the desktop's notifier.
        if (!_o.Headless) world.Slots.SystemNotifierEnabled = true;
        if (_sound != null) _sound.Clock = () => world.Time.UnscaledSeconds;

        if (_o.Headless && _o.Screenshots.Count > 0)
            _o.Out.WriteLine("vantoro: screenshots need a window; running headless, so they are skipped");

        world.SceneLoaded += _ => _sceneChanged = true;
        if (_ghost != null) Game.Replays.GhostRace.Of(world)!.Given = _ghost;
        log.Notice($"Vantoro starting: seed {seed}, data in {dataDirectory}" + (_o.Headless ? ", headless" : ""));
        GameApp.Start(world, scene);
        if (_o.Autoplay) _sceneChanged = true;
        return world;
    }

    private Game.Replays.Replay? _ghost;

    /// <summary>The replay of --ghost, or null after saying why it can't be raced.</summary>
    private Game.Replays.Replay? ReadGhost(string path)
    {
        try { return Game.Replays.Replay.Parse(SafeFile.ReadAllText(path, Game.Replays.Replay.MaxBytes)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _o.Error.WriteLine($"vantoro: can't read the ghost {Printable.Escape(path)}: {Printable.Escape(ex.Message)}");
        }
        catch (Game.Replays.ReplayFormatException ex)
        {
            _o.Error.WriteLine($"vantoro: the ghost {Printable.Escape(path)} is not a replay: {Printable.Escape(ex.Message)}");
        }
        return null;
    }

    // ---- start checks ----

    /// <summary>Why no window can be opened here, or null when a display looks available.</summary>
    public static string? NoDisplayReason(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(env("DISPLAY")) || !string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return null;
        return "no display (DISPLAY and WAYLAND_DISPLAY are not set)";
    }

    /// <summary>Null when a screenshot can be written to <paramref name="path"/>: its folder exists or can be made, and it is no folder itself.</summary>
    public static string? ScreenshotProblem(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "that is a folder";
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"its folder can't be made ({Printable.Escape(e.Message)})";
        }
    }

    /// <summary>
    /// Asks the display a few times before giving up: a busy display server now and then turns a
    /// connection away that it takes a moment later.
    /// </summary>
    public static string? CheckDisplay(Func<string?, string?> check, string? display, int tries = 4)
    {
        string? why = null;
        for (var i = 0; i < tries; i++)
        {
            why = check(display);
            if (why == null) return null;
            if (i + 1 < tries) Thread.Sleep(50 * (i + 1));
        }
        return why;
    }

    public static string NoDisplayMessage(string reason) =>
        $"vantoro: can't open the game window: {reason}. Set DISPLAY to a running display, run it under a virtual display (for example `xvfb-run -a vantoro`), or use --headless.";

    // ---- ticks ----

    /// <summary>The run is over: the game quit, the frames asked for ran, or the replay shown alone was left.</summary>
    public bool Done => _running is { QuitRequested: true } || _o.Stop.IsCancellationRequested || _o.Frames is { } n && _ticks >= n || _watch is { Alone: true, Left: true };

    /// <summary>One tick: scripted input, live input, the bot, then the world.</summary>
    private void Step(World world, LiveInput? live)
    {
        var tick = _ticks + 1;
        // Everything the host feeds the world is recorded, so recording a replay gives the same script.
        _fed.Clear();
        _script?.Collect(tick, _fed);
        live?.Drain(tick, _fed);
        foreach (var e in _fed)
        {
            InputScript.Apply(e, world.NextInput);
            _recorder?.Write(e);
        }
        if (_o.Autoplay)
        {
            if (_sceneChanged)
            {
                _sceneChanged = false;
                _bot = Game.Autoplay.Create(world);
                if (_bot == null) world.Log.Write("autoplay: no bot for this scene");
            }
            _bot?.BeforeTick(world);
        }
        world.Tick();
        _ticks = tick;
        _o.AfterTick?.Invoke(world, tick);
    }

    private void RunHeadless(World world)
    {
        if (_o.Frames == null) _o.Out.WriteLine("vantoro: headless, running until the game quits (--frames N stops after N ticks)");
        var sw = new Stopwatch();
        while (!Done)
        {
            sw.Restart();
            Step(world, null);
            _stats.Frame(sw.Elapsed.TotalMilliseconds);
        }
    }

    void IWindowGame.Tick(LiveInput live)
    {
        var watch = _watch!;
        if (watch.Current is { } w)
        {
            // While a replay is watched, the player's input works its controls and the game stands still.
            var tick = _ticks + 1;
            _fed.Clear();
            _script?.Collect(tick, _fed);
            live.Drain(tick, _fed);
            watch.Step(_fed);
            _ticks = tick;
            _o.AfterTick?.Invoke(w.World, tick);
        }
        else Step(World!, live);
        if (World != null) watch.AfterGameTick(World, _sound, _log);
    }

    void IWindowGame.BuildPicture(DrawList into)
    {
        if (_watch?.Current != null) _watch.Draw(into);
        else FrameBuilder.Build(World!, into);
    }

    void IWindowGame.FrameShown(ScreenRenderer renderer, long framesDrawn)
    {
        _sound?.Pump();
        _preloader?.Pump(renderer, framesDrawn, _prefs, topUp: _watch is not { Alone: true });
    }

    // ---- --replay ----

    /// <summary>--replay: checks the replay headlessly, or plays it in the window with its controls.</summary>
    private int RunReplay(string path)
    {
        Game.Replays.Replay replay;
        try
        {
            replay = Game.Replays.Replay.Parse(SafeFile.ReadAllText(path, Game.Replays.Replay.MaxBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _o.Error.WriteLine($"vantoro: can't read the replay {Printable.Escape(path)}: {Printable.Escape(ex.Message)}");
            return ExitUsage;
        }
        catch (Game.Replays.ReplayFormatException ex)
        {
            _o.Error.WriteLine($"vantoro: bad replay {Printable.Escape(path)}: {Printable.Escape(ex.Message)}");
            return ExitUsage;
        }
        if (Game.Replays.ReplayPlayback.CannotPlay(replay) is { } why)
        {
            _o.Error.WriteLine($"vantoro: can't play the replay {Printable.Escape(path)}: {why}");
            return ExitUsage;
        }

        if (_o.Headless)
        {
            Game.ReplayVerdict v;
            try { v = Game.ReplayVerifier.Verify(replay, new Game.ReplayLimits(Game.Replays.Replay.MaxTicks, TimeSpan.MaxValue, AcceptAssisted: true), _o.Stop); }
            catch (OperationCanceledException)
            {
                _o.Error.WriteLine($"vantoro: replay {Printable.Escape(path)}: stopped before the check was done");
                return ExitOk;
            }
            if (!v.Passed)
            {
                _o.Error.WriteLine($"vantoro: replay {Printable.Escape(path)}: {v.Message}");
                return ExitUsage;
            }
            _o.Out.WriteLine($"vantoro: replay {Printable.Escape(path)}: {v.Message}");
            return ExitOk;
        }

        var assets = _o.World.Assets ?? GameAssets.Shared;
        _preloader = new PicturePreloader(assets, () => _log);
        _preloader.Start(Task.FromResult<IReadOnlyList<string>>(assets.TextureNames.ToArray()));
        var log = _log = _o.World.Log ?? (_ownLog = new Log(Path.Combine(_o.DataDirectory, Paths.LogFileName), console: true)
        {
            Output = _o.Out, ErrorOutput = _o.Error, Verbose = _o.Verbose,
        });
        // as in play: the native libraries' lines go into the file, not onto the terminal
        NativeLogs.RouteRaylib(log);
        log.Notice($"Vantoro starting: replay {Printable.Escape(path)} ({replay.Scene}, {replay.Ticks} ticks, score {replay.StatedScore}), data in {_o.DataDirectory}");
        _window = new WindowLoop(_o, log, _stats);
        if (!_window.Open(assets))
        {
            _o.Error.WriteLine(NoDisplayMessage("the window could not be opened"));
            return ExitUsage;
        }
        _sound = new SoundPlayer(assets, log, openDevice: _o.Sound);
        _watch = new WindowReplayWatch(assets);
        var watching = _running = _watch.StartAlone(replay, _sound, log);
        _sound.Clock = () => watching.Time.UnscaledSeconds;
        log.Write($"Replay: playing {Printable.Escape(path)}");
        _window.Run(this, null);
        var w = _watch.TakeAlone()!;
        var problem = w.Problem;
        var summary = w.Playback.Finished
            ? $"{w.Playback.CheckpointsPassed} of {w.Playback.CheckpointCount} checkpoints match, score {w.Playback.Score}"
            : $"left at tick {w.Playback.Tick} of {replay.Ticks}; {w.Playback.CheckpointsPassed} checkpoints matched so far";
        w.Dispose();
        if (problem != null) { _o.Error.WriteLine($"vantoro: replay {Printable.Escape(path)}: {problem}"); return ExitUsage; }
        _o.Out.WriteLine($"vantoro: replay {Printable.Escape(path)}: {summary}");
        return ExitOk;
    }

    public void Dispose()
    {
        _preloader?.Dispose();
        _recorder?.Dispose();
        _recorder = null;
        _watch?.Dispose();
        try { World?.Dispose(); }
        catch (Exception ex) { _log?.Error($"Shutdown: {ex.Message}"); }
        _ownPrefs?.Dispose();
        _ownWeb?.Dispose();
        _sound?.Dispose();
        _sound = null;
        _window?.Dispose();
        _window = null;
        _ownLog?.Dispose();
    }
}
