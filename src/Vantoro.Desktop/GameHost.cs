using System.Diagnostics;
using Raylib_cs;
using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Engine.Data;
using Vantoro.Engine.Net;
using Vantoro.Game;
using Vantoro.Game.settings;

namespace Vantoro.Desktop;

/// <summary>A screenshot request: save the game picture to Path once Tick ticks have run.</summary>
public readonly record struct ScreenshotRequest(string Path, long Tick)
{
    /// <summary>Reads "FILE@TICK".</summary>
    public static bool TryParse(string text, out ScreenshotRequest request, out string error)
    {
        request = default; error = "";
        var at = text.LastIndexOf('@');
        if (at <= 0 || at == text.Length - 1) { error = $"screenshot '{Printable.Escape(text)}' must look like FILE@TICK"; return false; }
        if (!long.TryParse(text.AsSpan(at + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var tick) || tick < 1)
        {
            error = $"screenshot '{Printable.Escape(text)}': TICK must be a whole number of 1 or more";
            return false;
        }
        request = new ScreenshotRequest(text[..at], tick);
        return true;
    }
}

/// <summary>Everything the command line can ask of the host.</summary>
public sealed class HostOptions
{
    public string DataDirectory { get; set; } = UserFolders.DefaultDataDirectory();
    /// <summary>Null picks a fresh seed (and logs it, so the run can be repeated).</summary>
    public int? Seed { get; set; }
    public string? Scene { get; set; }
    public bool Headless { get; set; }
    public long? Frames { get; set; }
    public string? InputFile { get; set; }
    /// <summary>An already read script (tests); wins over <see cref="InputFile"/>.</summary>
    public InputScript? Script { get; set; }
    public string? RecordFile { get; set; }
    /// <summary>A replay file to play (in the window, or checked headlessly) instead of the game.</summary>
    public string? ReplayFile { get; set; }
    public List<ScreenshotRequest> Screenshots { get; } = new();
    public bool Stats { get; set; }
    public bool Fullscreen { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>False keeps the sound device closed (the game still keeps sound time).</summary>
    public bool Sound { get; set; } = true;
    /// <summary>Mirror every log line to standard error.</summary>
    public bool Verbose { get; set; }
    /// <summary>Start of the game's calendar; when set it advances with the ticks instead of the wall clock.</summary>
    public DateTime? ClockStart { get; set; }
    public IAssetSource? Assets { get; set; }
    /// <summary>The log to use instead of the file log in the data directory (tests capture lines).</summary>
    public Log? Log { get; set; }
    /// <summary>Stand-ins for the web, the network probe and the shell (tests); the real ones otherwise.</summary>
    public IWebClient? Web { get; set; }
    public INetworkProbe? Network { get; set; }
    public IPlatformShell? Shell { get; set; }
    /// <summary>The settings to use instead of those of the shipped file, the user file and the environment.</summary>
    public Settings? Settings { get; set; }
    public TextWriter Out { get; set; } = Console.Out;
    public TextWriter Error { get; set; } = Console.Error;
    /// <summary>Called after every tick (tests hash the world here).</summary>
    public Action<World, long>? AfterTick { get; set; }
    /// <summary>Called in each frame drawn, before it is shown, with the renderer, where the picture sits and the ticks run (tests read the window here).</summary>
    public Action<ScreenRenderer, Letterbox, long>? BeforeShow { get; set; }
    /// <summary>Called after each drawn frame with the renderer (tests read the picture here).</summary>
    public Action<ScreenRenderer, long>? AfterDraw { get; set; }
    /// <summary>
    /// Frames per second the window may draw at most when its swap doesn't wait for the display:
    /// null holds to the display's refresh rate (60 when unknown), 0 draws as fast as it can
    /// (benchmarks of the frame's cost).
    /// </summary>
    public int? FrameCap { get; set; }
    /// <summary>The window's size at start instead of the game's size shrunk to fit the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; set; }
    /// <summary>Environment lookup, replaceable so the display check can be tested.</summary>
    public Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;
    /// <summary>Asks the display named by DISPLAY whether it answers; null when it does (replaceable for tests).</summary>
    public Func<string?, string?> DisplayCheck { get; set; } = d => string.IsNullOrEmpty(d) ? null : DisplayProbe.Problem(d);
}

/// <summary>A calendar that starts at a fixed moment and moves with the game's ticks (reproducible runs).</summary>
public sealed class TickClock(DateTime start, Func<long> ticks) : IClock
{
    public DateTime Now => start.AddTicks(ticks() * TimeSpan.TicksPerSecond / 60);
}

public static class Paths
{
    public const string LogFileName = "vantoro.log";
    /// <summary>The configuration shipped beside the executable.</summary>
    public const string ShippedConfigFileName = "vantoro.config.json";
}

/// <summary>
/// Runs the game: fixed 60 Hz ticks (at most 5 per drawn frame), the window with its letterboxed
/// picture, sound, live or scripted input, recording, screenshots and statistics. Headless, it
/// ticks as fast as it can without a window or a sound device.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const int ScreenWidth = 540, ScreenHeight = 960;
    public const int MaxTicksPerFrame = 5;
    public const double TickSeconds = 1.0 / 60.0;
    public const int ExitOk = 0, ExitUsage = 2;
    public const string WindowTitle = "Vantoro";
    public const int HeadlessAudioLogEntries = 512;
    /// <summary>The smallest window: two thirds of the game's size keeps its smallest text readable.</summary>
    public const int MinWindowWidth = ScreenWidth * 2 / 3, MinWindowHeight = ScreenHeight * 2 / 3;

    private readonly HostOptions _o;
    private readonly List<double> _frameMs = new();
    private readonly List<double> _workMs = new();
    // Where a frame's time goes: our simulation, our draw list, the renderer's commands, and the
    // hand-over of the picture to the window system (which also waits for the GL driver to finish).
    private readonly List<double> _simMs = new(), _listMs = new(), _renderMs = new(), _presentMs = new();
    private long _framesDrawn;
    private double _playSeconds, _cpuSeconds, _firstFrameSeconds, _pacerWaited;
    private bool _pacerEngaged;
    private readonly List<FrameFigures> _figures = new();
    private Log? _log;
    private Log? _ownLog;
    private HttpWebClient? _ownWeb;
    private Task? _warm, _warmSounds;
    private readonly CancellationTokenSource _warmStop = new();
    // pictures built ahead, waiting to be uploaded (a few at a time)
    private System.Collections.Concurrent.BlockingCollection<TextureData> _built = new(boundedCapacity: 16);
    private bool _preloading = true;
    // which pictures to build ahead depends on the saved data, known once it is read
    private readonly TaskCompletionSource<IReadOnlyList<string>> _ahead = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // how often (in frames) the window looks for pictures that became worth having (a character bought)
    private const int AheadCheckFrames = 120;
    private IAssetSource? _assets;
    private PreferenceStore? _prefs;
    private SoundPlayer? _sound;
    private ScreenRenderer? _renderer;
    private InputScript? _script;
    private InputRecorder? _recorder;
    private IAutoplay? _bot;
    private bool _sceneChanged;
    private bool _windowOpen;
    private long _ticks;
    private readonly DrawList _drawList = new();
    private readonly List<InputLine> _fed = new();

    public GameHost(HostOptions options) { _o = options; }

    public World? World { get; private set; }
    public long Ticks => _ticks;

    /// <summary>Frame times of the window in ms (with <see cref="HostOptions.Stats"/>; the first frame has none).</summary>
    public IReadOnlyList<double> FrameTimes => _frameMs;
    /// <summary>What each drawn frame drew (with <see cref="HostOptions.Stats"/>).</summary>
    public IReadOnlyList<FrameFigures> Figures => _figures;
    public long FramesDrawn => _framesDrawn;
    /// <summary>Wall seconds from the first frame to the end of the window loop.</summary>
    public double PlaySeconds => _playSeconds;
    /// <summary>Processor seconds the whole process used over <see cref="PlaySeconds"/>.</summary>
    public double CpuSeconds => _cpuSeconds;
    /// <summary>Seconds from the start of the process to the first frame shown.</summary>
    public double FirstFrameSeconds => _firstFrameSeconds;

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

        try { Directory.CreateDirectory(_o.DataDirectory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _o.Error.WriteLine($"vantoro: can't use the data directory {Printable.Escape(_o.DataDirectory)}: {Printable.Escape(ex.Message)}");
            return ExitUsage;
        }

        if (_o.ReplayFile != null) return RunReplay(_o.ReplayFile);

        var scene = _o.Scene;
        if (scene != null && !Game.scenes.SceneCatalog.Builders.ContainsKey(scene))
        {
            _o.Error.WriteLine($"vantoro: no scene named '{Printable.Escape(scene)}'. Scenes: {string.Join(", ", Game.scenes.SceneCatalog.Builders.Keys.OrderBy(k => k, StringComparer.Ordinal))}");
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

        var assets = _assets = _o.Assets ?? GameAssets.Shared;
        // Pictures are made by code; making them all takes a moment, so the window starts on it
        // now, on the side, and the first scene doesn't wait for what it doesn't show.
        if (!_o.Headless)
        {
            _warm = Task.Run(() => Warm(assets, _ahead.Task, _built));
            // Every run's replay names the simulation version: read from the build's stamp, or
            // where there is none worked out from the code, which takes a noticeable moment; either
            // way now, on the side, so the first run doesn't stall on it.
            _ = Task.Run(() => Game.replay.SimulationVersion.Current);
        }
        _log = _o.Log ?? (_ownLog = new Log(Path.Combine(_o.DataDirectory, Paths.LogFileName), console: true)
        {
            Output = _o.Out, ErrorOutput = _o.Error, Verbose = _o.Verbose,
        });
        // The native libraries' own lines go into the log, not onto the terminal.
        if (!_o.Headless) NativeLogs.RouteRaylib(_log);

        World world;
        if (_o.Headless) world = StartWorld(assets, seed, scene);
        else
        {
            // The window's own settings are in place before the game's first scene reads them.
            Game.shell.DisplaySettings.Fullscreen = _o.Fullscreen;
            // Opening the window is mostly waiting on the window system and the GL driver, and
            // building the game touches neither: the two go on side by side.
            var starting = Task.Run(() => StartWorld(assets, seed, scene));
            if (!OpenWindow())
            {
                try { starting.Wait(); } catch (AggregateException) { }
                _o.Error.WriteLine(NoDisplayMessage("the window could not be opened"));
                return ExitUsage;
            }
            world = starting.GetAwaiter().GetResult();
        }

        var sw = Stopwatch.StartNew();
        if (_o.Headless) RunHeadless(world); else RunWindow(world);
        var elapsed = sw.Elapsed.TotalSeconds;
        if (_o.Stats) PrintStats(elapsed);
        _log.Notice($"Vantoro stopped after {_ticks} ticks");
        return ExitOk;
    }

    /// <summary>Sound, saved data, settings, the world and its first scene: everything of a start that needs no window.</summary>
    private World StartWorld(IAssetSource assets, int seed, string? scene)
    {
        var log = _log!;
        IAudioBackend audio;
        // Headless runs may go on for hours: the record of what played keeps only the recent past.
        if (_o.Headless) audio = new HeadlessAudio(name => assets.GetSound(name)?.DurationSeconds ?? 1f) { MaxLogEntries = HeadlessAudioLogEntries };
        else
        {
            audio = _sound = new SoundPlayer(assets, log, openDevice: _o.Sound);
            if (_sound.IsAvailable) _warmSounds = Task.Run(() => WarmSounds(assets));
        }

        World? world = null;
        IClock clock = _o.ClockStart is { } start ? new TickClock(start, () => world?.Time.FrameCount ?? 0) : new SystemClock();
        _prefs = new PreferenceStore(_o.DataDirectory, log);
        // read before the world runs, so no one writes them meanwhile
        _ahead.TrySetResult(assets.TexturesAhead(_prefs).ToArray());
        // Settings are read and checked once, here; the world hands them to the pieces that use them.
        var settings = _o.Settings ?? GameSettings.Bind(SettingsSources.Load(Path.Combine(AppContext.BaseDirectory, Paths.ShippedConfigFileName),
            UserFolders.DefaultUserConfigFile(), environment: null, log), log);
        var web = _o.Web ?? (IWebClient)(_ownWeb = new HttpWebClient());
        world = GameApp.CreateWorld(new WorldOptions
        {
            Seed = seed,
            Log = log,
            Prefs = _prefs,
            Audio = audio,
            Clock = clock,
            Settings = settings,
            Web = web,
            Network = _o.Network ?? new SystemNetworkProbe(),
            Shell = _o.Shell ?? new SystemShell(log),
            Assets = assets,
            DataDirectory = _o.DataDirectory,
            ScreenWidth = ScreenWidth,
            ScreenHeight = ScreenHeight,
        });
        World = world;
        // A window on a desktop: due notifications may also go to the desktop's notifier.
        if (!_o.Headless) world.Slots.SystemNotifierEnabled = true;
        if (_sound != null) _sound.Clock = () => world.Time.UnscaledSeconds;

        if (_o.Headless && _o.Screenshots.Count > 0)
            _o.Out.WriteLine("vantoro: screenshots need a window; running headless, so they are skipped");

        world.SceneLoaded += _ => _sceneChanged = true;
        log.Notice($"Vantoro starting: seed {seed}, data in {_o.DataDirectory}" + (_o.Headless ? ", headless" : ""));
        GameApp.Start(world, scene);
        if (_o.Autoplay) _sceneChanged = true;
        return world;
    }

    /// <summary>
    /// Builds the pictures worth having ahead of their first use (see
    /// <see cref="IAssetSource.TexturesAhead"/>), on the side, and hands them to the window loop to
    /// upload. The hand-over holds only a few at a time: a picture's pixels are let go once the GPU
    /// has them, so they are never all in memory at once.
    /// </summary>
    private void Warm(IAssetSource assets, Task<IReadOnlyList<string>> names, System.Collections.Concurrent.BlockingCollection<TextureData> built)
    {
        var stop = _warmStop.Token;
        try
        {
            names.Wait(stop);
            foreach (var t in names.Result)
            {
                if (stop.IsCancellationRequested) return;
                if (assets.GetTexture(t) is { } data) built.Add(data, stop);
            }
        }
        catch (OperationCanceledException) { }
        catch (Exception ex) { _log?.Warn($"Assets: preparing ahead failed: {ex.Message}"); }
        finally { built.CompleteAdding(); }
    }

    /// <summary>Starts building what became worth having since (a character bought), once the last round is up.</summary>
    private void TopUpPictures(ScreenRenderer renderer)
    {
        if (_prefs == null || _assets is not { } assets) return;
        var missing = assets.TexturesAhead(_prefs).Where(n => !renderer.Has(n)).ToArray();
        if (missing.Length == 0) return;
        var built = _built = new System.Collections.Concurrent.BlockingCollection<TextureData>(boundedCapacity: 16);
        _preloading = true;
        _warm = Task.Run(() => Warm(assets, Task.FromResult<IReadOnlyList<string>>(missing), built));
    }

    /// <summary>Sounds are built ahead only when there is a device to play them.</summary>
    private void WarmSounds(IAssetSource assets)
    {
        try
        {
            foreach (var s in assets.SoundNames) { if (_warmStop.IsCancellationRequested) return; assets.GetSound(s); }
        }
        catch (Exception ex) { _log?.Warn($"Assets: preparing sounds ahead failed: {ex.Message}"); }
    }

    // ---- display ----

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

    private static bool SaveScreenshot(ScreenRenderer renderer, string path)
    {
        // The folder was checked at start, but it can go away during the run.
        try { return renderer.SaveScreenshot(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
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

    private bool OpenWindow()
    {
        var (w, h) = _o.WindowSize ?? (ScreenWidth, ScreenHeight);
        // A busy display server now and then turns the connection away: try again before giving up.
        for (var attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
            Raylib.InitWindow(w, h, WindowTitle);
            if (Raylib.IsWindowReady()) break;
            if (attempt == 3) return false;
            _log?.Warn($"Window: the display turned the window away (try {attempt} of 3), trying again");
            Thread.Sleep(100 * attempt);
        }
        _windowOpen = true;
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        if (_o.WindowSize == null) FitToMonitor();
        if (_o.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _fullscreenShown = _o.Fullscreen;
        _renderer = new ScreenRenderer(_assets, _log!, ScreenWidth, ScreenHeight);
        return true;
    }

    /// <summary>A 960-pixel-tall window doesn't fit every screen: shrink it to 90% of the monitor when needed.</summary>
    private static void FitToMonitor()
    {
        var m = Raylib.GetCurrentMonitor();
        var (w, h) = WindowSizeFor(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        if (w != ScreenWidth || h != ScreenHeight) Raylib.SetWindowSize(w, h);
    }

    /// <summary>The window's size at start on a monitor of that size (0 when unknown): the game's size, shrunk to 90% of a smaller monitor.</summary>
    public static (int Width, int Height) WindowSizeFor(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (ScreenWidth, ScreenHeight);
        var scale = MathF.Min(1f, MathF.Min(monitorWidth * 0.9f / ScreenWidth, monitorHeight * 0.9f / ScreenHeight));
        return scale >= 1f ? (ScreenWidth, ScreenHeight) : ((int)(ScreenWidth * scale), (int)(ScreenHeight * scale));
    }

    /// <summary>The display's refresh rate, 60 when it doesn't say.</summary>
    private static int DisplayRate() => FramePacer.RateOrDefault(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));

    private bool _fullscreenShown;

    /// <summary>F11 and the settings panel both change the game's flag; the window follows it.</summary>
    private static void ToggleFullscreen() => Game.shell.DisplaySettings.SetFullscreen(!Game.shell.DisplaySettings.Fullscreen);

    /// <summary>True when the window changed between windowed and fullscreen.</summary>
    private bool FollowFullscreenSetting()
    {
        if (_fullscreenShown == Game.shell.DisplaySettings.Fullscreen) return false;
        Raylib.ToggleBorderlessWindowed();
        _fullscreenShown = Game.shell.DisplaySettings.Fullscreen;
        return true;
    }

    /// <summary>Where the picture sits in the window now: a whole-number scale whenever the window holds the full-size picture.</summary>
    public static Letterbox CurrentLetterbox() =>
        Letterbox.FitPixelExact(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowScaleDPI().X, ScreenWidth, ScreenHeight);

    // ---- loops ----

    private bool Done(World world) => world.QuitRequested || _o.Frames is { } n && _ticks >= n || _replayOnly && _watch!.Left;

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
        while (!Done(world))
        {
            sw.Restart();
            Step(world, null);
            if (_o.Stats) _frameMs.Add(sw.Elapsed.TotalMilliseconds);
        }
    }

    private void RunWindow(World world)
    {
        using var live = new LiveInput(_log);
        var renderer = _renderer!;
        var shots = _o.Screenshots.OrderBy(s => s.Tick).ToList();
        var accumulator = 0.0;
        var work = new Stopwatch();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0L;
        // Scripted and bot runs replay exactly, so only live play reacts to the window's focus.
        var followFocus = !_o.Autoplay && _o.Script == null && _o.InputFile == null && !_replayOnly;
        var hadFocus = false;
        var pacer = FramePacer.Real();
        pacer.Rate = _o.FrameCap ?? DisplayRate();
        var cpuAtFirstFrame = 0.0;
        var firstFrameAt = 0.0;
        while (!Done(world) && !Raylib.WindowShouldClose())
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = now - last;
            last = now;
            if (frame > 0 && _o.Stats) _frameMs.Add(dt * 1000);
            work.Restart();
            // A stall (window drag, minimise, debugger) must not make the game jump ahead.
            accumulator += Math.Min(dt, MaxTicksPerFrame * TickSeconds);

            if (followFocus)
            {
                // Only a focus that was held and then lost counts: a virtual display may never give it.
                var focused = Raylib.IsWindowFocused();
                if (focused != hadFocus)
                {
                    if (focused) Vantoro.Game.shell.AppFocus.Gained(world);
                    else Vantoro.Game.shell.AppFocus.Lost(world);
                    hadFocus = focused;
                }
            }

            var box = CurrentLetterbox();
            live.Poll(box);
            if (live.FullscreenToggleRequested) ToggleFullscreen();
            // fullscreen may put the window on another monitor, with another rate
            if (FollowFullscreenSetting() && _o.FrameCap == null) pacer.Rate = DisplayRate();

            var ran = 0;
            var phase = _o.Stats ? Stopwatch.GetTimestamp() : 0;
            while (accumulator >= TickSeconds && ran < MaxTicksPerFrame && !Done(world))
            {
                if (_watch != null) StepWatch(live);
                else Step(world, live);
                accumulator -= TickSeconds;
                ran++;
                if (_watch == null && Game.replay.WatchRequest.For(world).Take() is { } wanted) StartWatch(world, wanted);
                else if (_watch is { Left: true } && !_heldInWatch && !_replayOnly) EndWatch();
                while (shots.Count > 0 && shots[0].Tick <= _ticks)
                {
                    var shot = shots[0];
                    shots.RemoveAt(0);
                    if (shot.Tick < _ticks) continue;
                    BuildPicture(world);
                    renderer.Render(_drawList);
                    if (SaveScreenshot(renderer, shot.Path)) world.Log.Write($"Screenshot saved: {shot.Path} (tick {shot.Tick})");
                    else world.Log.Warn($"Screenshot could not be saved: {Printable.Escape(shot.Path)}");
                }
            }
            if (ran == MaxTicksPerFrame) accumulator = Math.Min(accumulator, TickSeconds);
            if (_o.Stats) Lap(_simMs, ref phase);

            BuildPicture(world);
            if (_o.Stats) Lap(_listMs, ref phase);
            box = CurrentLetterbox();
            // At one device pixel per game pixel the list is drawn straight into the window. Larger
            // or smaller, it is drawn at the game's size and the picture scaled into the window:
            // blown up whole-number times it stays exactly the game's picture (and costs the
            // software renderer less than drawing every layer at the larger size), smoothed when fractional.
            var straight = box.IsOneToOne(Raylib.GetWindowScaleDPI().X);
            if (!straight) renderer.Render(_drawList);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (straight) renderer.DrawInWindow(_drawList, box);
            else renderer.Present(box, Raylib.GetWindowScaleDPI().X);
            _o.BeforeShow?.Invoke(renderer, box, _ticks);
            if (_o.Stats) Lap(_renderMs, ref phase);
            Raylib.EndDrawing();
            if (_o.Stats) { Lap(_presentMs, ref phase); _figures.Add(renderer.LastFrame); }
            if (_framesDrawn == 0)
            {
                firstFrameAt = clock.Elapsed.TotalSeconds;
                _firstFrameSeconds = ProcessFigures.SecondsSinceStart();
                cpuAtFirstFrame = ProcessFigures.CpuSeconds();
            }
            _framesDrawn++;
            _sound?.Pump();
            if (_preloading) _preloading = renderer.Preload(_built, 8);
            else if (_framesDrawn % AheadCheckFrames == 0 && !_replayOnly) TopUpPictures(renderer);
            _o.AfterDraw?.Invoke(renderer, _ticks);
            if (_o.Stats) _workMs.Add(work.Elapsed.TotalMilliseconds);
            pacer.FrameShown();
            frame++;
        }
        _playSeconds = clock.Elapsed.TotalSeconds - firstFrameAt;
        _cpuSeconds = ProcessFigures.CpuSeconds() - cpuAtFirstFrame;
        _pacerWaited = pacer.Waited;
        _pacerEngaged = pacer.Engaged;
        foreach (var s in shots)
            world.Log.Warn($"Screenshot not taken: {Printable.Escape(s.Path)} (the run ended before tick {s.Tick})");
        if (_watch != null && !_replayOnly) EndWatch();
    }

    // ---- watching a replay ----

    private Game.replay.ReplayWatch? _watch;
    // --replay: the window shows the replay alone, and leaving it ends the program.
    private bool _replayOnly;
    private World? _watchReturn;
    private bool _soundWasPaused;
    // A press or key still down from the watch's controls: its release must not reach the game.
    private bool _pointerInWatch;
    private readonly HashSet<Key> _keysInWatch = new();
    private bool _heldInWatch => _pointerInWatch || _keysInWatch.Count > 0;

    private void BuildPicture(World world)
    {
        if (_watch == null) { FrameBuilder.Build(world, _drawList); return; }
        FrameBuilder.Build(_watch.World, _drawList);
        _watch.Draw(_drawList);
    }

    private Game.replay.ReplayPlaybackOptions WatchOptions(IAudioBackend? audio, Log? log = null) => new()
    {
        Assets = _assets,
        Log = log,
        Audio = audio ?? new HeadlessAudio(name => _assets?.GetSound(name)?.DurationSeconds ?? 1f) { MaxLogEntries = HeadlessAudioLogEntries },
    };

    /// <summary>
    /// Plays a replay over the game, which stands still meanwhile with its sound muted; the replay
    /// plays silently in a world of its own, which shares nothing with the game's.
    /// </summary>
    private void StartWatch(World world, Game.replay.Replay replay)
    {
        if (Game.replay.ReplayPlayback.CannotPlay(replay) is { } why) { world.Log.Write($"Replay can't be watched: {why}"); return; }
        _watchReturn = world;
        if (_sound != null) { _soundWasPaused = _sound.Paused; _sound.Paused = true; }
        _pointerInWatch = world.Input.PointerHeld;
        _keysInWatch.Clear();
        _watch = new Game.replay.ReplayWatch(replay, WatchOptions(null));
        world.Log.Write($"Replay: watching {replay.Scene} ({replay.Ticks} ticks, score {replay.StatedScore})");
    }

    private void EndWatch()
    {
        var w = _watch!;
        if (w.Problem != null) _log?.Write($"Replay: {w.Problem}");
        w.Dispose();
        _watch = null;
        if (_sound != null) _sound.Paused = _soundWasPaused;
        _watchReturn?.Log.Write("Replay: back to the game");
        _watchReturn = null;
    }

    /// <summary>One host tick while watching: the player's input works the controls, the replay plays on.</summary>
    private void StepWatch(LiveInput? live)
    {
        var tick = _ticks + 1;
        _fed.Clear();
        _script?.Collect(tick, _fed);
        live?.Drain(tick, _fed);
        var w = _watch!;
        foreach (var e in _fed)
        {
            switch (e.Kind)
            {
                case InputLineKind.Down: _pointerInWatch = true; w.Press(e.Position); break;
                case InputLineKind.Up: _pointerInWatch = false; break;
                case InputLineKind.KeyDown: _keysInWatch.Add(e.Key); w.Key(e.Key); break;
                case InputLineKind.KeyUp: _keysInWatch.Remove(e.Key); break;
            }
        }
        w.Tick();
        _ticks = tick;
        _o.AfterTick?.Invoke(w.World, tick);
    }

    /// <summary>--replay: checks the replay headlessly, or plays it in the window with its controls.</summary>
    private int RunReplay(string path)
    {
        Game.replay.Replay replay;
        try
        {
            replay = Game.replay.Replay.Parse(SafeFile.ReadAllText(path, Game.replay.Replay.MaxBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _o.Error.WriteLine($"vantoro: can't read the replay {Printable.Escape(path)}: {Printable.Escape(ex.Message)}");
            return ExitUsage;
        }
        catch (Game.replay.ReplayFormatException ex)
        {
            _o.Error.WriteLine($"vantoro: bad replay {Printable.Escape(path)}: {Printable.Escape(ex.Message)}");
            return ExitUsage;
        }
        if (Game.replay.ReplayPlayback.CannotPlay(replay) is { } why)
        {
            _o.Error.WriteLine($"vantoro: can't play the replay {Printable.Escape(path)}: {why}");
            return ExitUsage;
        }

        if (_o.Headless)
        {
            var v = Game.replay.ReplayVerifier.Verify(replay, new Game.replay.ReplayLimits(Game.replay.Replay.MaxTicks, TimeSpan.MaxValue, AcceptAssisted: true));
            if (!v.Passed)
            {
                _o.Error.WriteLine($"vantoro: replay {Printable.Escape(path)}: {v.Message}");
                return ExitUsage;
            }
            _o.Out.WriteLine($"vantoro: replay {Printable.Escape(path)}: {v.Message}");
            return ExitOk;
        }

        var assets = _assets = _o.Assets ?? GameAssets.Shared;
        _warm = Task.Run(() => Warm(assets, Task.FromResult<IReadOnlyList<string>>(assets.TextureNames.ToArray()), _built));
        _log = _o.Log ?? (_ownLog = new Log(Path.Combine(_o.DataDirectory, Paths.LogFileName), console: true)
        {
            Output = _o.Out, ErrorOutput = _o.Error, Verbose = _o.Verbose,
        });
        // as in play: the native libraries' lines go into the file, not onto the terminal
        NativeLogs.RouteRaylib(_log);
        _log.Notice($"Vantoro starting: replay {Printable.Escape(path)} ({replay.Scene}, {replay.Ticks} ticks, score {replay.StatedScore}), data in {_o.DataDirectory}");
        if (!OpenWindow())
        {
            _o.Error.WriteLine(NoDisplayMessage("the window could not be opened"));
            return ExitUsage;
        }
        _sound = new SoundPlayer(assets, _log, openDevice: _o.Sound);
        _watch = new Game.replay.ReplayWatch(replay, WatchOptions(_sound, _log));
        var watching = _watch.World;
        _sound.Clock = () => watching.Time.UnscaledSeconds;
        _log.Write($"Replay: playing {Printable.Escape(path)}");
        _replayOnly = true;
        RunWindow(watching);
        var w = _watch;
        _watch = null;
        var problem = w.Problem;
        var summary = w.Playback.Finished
            ? $"{w.Playback.CheckpointsPassed} of {w.Playback.CheckpointCount} checkpoints match, score {w.Playback.Score}"
            : $"left at tick {w.Playback.Tick} of {replay.Ticks}; {w.Playback.CheckpointsPassed} checkpoints matched so far";
        w.Dispose();
        if (problem != null) { _o.Error.WriteLine($"vantoro: replay {Printable.Escape(path)}: {problem}"); return ExitUsage; }
        _o.Out.WriteLine($"vantoro: replay {Printable.Escape(path)}: {summary}");
        return ExitOk;
    }

    // ---- statistics ----

    private static void Lap(List<double> into, ref long since)
    {
        var now = Stopwatch.GetTimestamp();
        into.Add(Stopwatch.GetElapsedTime(since, now).TotalMilliseconds);
        since = now;
    }

    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        var rank = (int)Math.Ceiling(p / 100 * sorted.Count) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Count - 1)];
    }

    private void PrintStats(double elapsedSeconds)
    {
        var w = _o.Out;
        void Line(string label, List<double> ms)
        {
            if (ms.Count == 0) return;
            ms.Sort();
            w.WriteLine($"{label}: p50 {Percentile(ms, 50):0.00} ms, p95 {Percentile(ms, 95):0.00} ms, p99 {Percentile(ms, 99):0.00} ms ({ms.Count} samples)");
        }
        w.WriteLine("--- stats ---");
        Line(_o.Headless ? "tick time" : "frame time", _frameMs);
        if (!_o.Headless)
        {
            Line("work per frame", _workMs);
            Line("  simulation (ticks, bot)", _simMs);
            Line("  draw list", _listMs);
            Line("  render commands", _renderMs);
            Line("  present (swap, GL finish)", _presentMs);
            w.WriteLine($"frames: {_framesDrawn} in {_playSeconds:0.00} s of play, {(_playSeconds > 0 ? _framesDrawn / _playSeconds : 0):0.0} frames/s" +
                        (_pacerEngaged ? $" (held to the display's rate: no vertical sync; {_pacerWaited:0.0} s waited)" : ""));
            w.WriteLine($"processor: {(_playSeconds > 0 ? _cpuSeconds / _playSeconds : 0):0.000} s per second of play ({_cpuSeconds:0.00} s in all threads)");
            if (_figures.Count > 0)
            {
                var f = MedianFigures(_figures);
                double screen = ScreenWidth * ScreenHeight;
                w.WriteLine($"drawn per frame (median): {f.Quads} quads over {f.ListedArea / screen:0.00} screens as listed; {f.DrawnQuads} quads over {f.DrawnArea / screen:0.00} screens as drawn");
            }
            w.WriteLine($"first frame: {_firstFrameSeconds * 1000:0} ms after the process started");
        }
        w.WriteLine($"ticks: {_ticks} in {elapsedSeconds:0.00} s, {(elapsedSeconds > 0 ? _ticks / elapsedSeconds : 0):0.0} ticks/s");
        w.WriteLine($"GC collections: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}");
        var gc = GC.GetGCMemoryInfo();
        w.WriteLine($"peak resident memory: {ProcessFigures.PeakResidentBytes() / (1024.0 * 1024.0):0.0} MB (managed heap {gc.HeapSizeBytes / (1024.0 * 1024.0):0.0} MB, {gc.TotalCommittedBytes / (1024.0 * 1024.0):0.0} MB committed)");
    }

    /// <summary>The frame whose listed area is the median (its other figures come with it).</summary>
    public static FrameFigures MedianFigures(IReadOnlyList<FrameFigures> frames)
    {
        if (frames.Count == 0) return default;
        var sorted = frames.OrderBy(f => f.ListedArea).ToList();
        return sorted[sorted.Count / 2];
    }

    public void Dispose()
    {
        _warmStop.Cancel();
        try { _warm?.Wait(); _warmSounds?.Wait(); } catch (AggregateException) { }
        _recorder?.Dispose();
        _recorder = null;
        try { World?.Dispose(); }
        catch (Exception ex) { _log?.Error($"Shutdown: {ex.Message}"); }
        _prefs?.Dispose();
        _ownWeb?.Dispose();
        _sound?.Dispose();
        _sound = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_windowOpen) { Raylib.CloseWindow(); _windowOpen = false; }
        _ownLog?.Dispose();
    }
}
