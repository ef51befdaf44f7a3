using System.Diagnostics;
using Raylib_cs;
using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Game.Replays;

namespace Vantoro.Desktop;

/// <summary>What the window loop drives: the host's ticks and the picture they leave.</summary>
public interface IWindowGame
{
    /// <summary>The run is over (quit, out of frames, a replay shown alone was left).</summary>
    bool Done { get; }
    /// <summary>Ticks run so far.</summary>
    long Ticks { get; }
    /// <summary>One fixed tick with the live input of the window.</summary>
    void Tick(LiveInput live);
    /// <summary>The picture of now into the list.</summary>
    void BuildPicture(DrawList into);
    /// <summary>A frame was shown: sound and pictures to prepare get their turn.</summary>
    void FrameShown(ScreenRenderer renderer, long framesDrawn);
}

/// <summary>
/// The window: opening it, its size, fullscreen and letterbox, and the loop of fixed 60 Hz ticks
/// (at most <see cref="MaxTicksPerFrame"/> per drawn frame) with the picture drawn after them,
/// screenshots taken at their ticks and the frame's figures measured.
/// </summary>
public sealed class WindowLoop : IDisposable
{
    public const int MaxTicksPerFrame = 5;
    public const double TickSeconds = 1.0 / 60.0;
    public const string WindowTitle = "Vantoro";
    public const int ScreenWidth = GameHost.ScreenWidth, ScreenHeight = GameHost.ScreenHeight;
    /// <summary>The smallest window: two thirds of the game's size keeps its smallest text readable.</summary>
    public const int MinWindowWidth = ScreenWidth * 2 / 3, MinWindowHeight = ScreenHeight * 2 / 3;

    private readonly HostOptions _o;
    private readonly Log _log;
    private readonly FrameStats _stats;
    private readonly DrawList _drawList = new();
    private bool _open;
    private bool _fullscreenShown;

    public WindowLoop(HostOptions options, Log log, FrameStats stats)
    {
        _o = options;
        _log = log;
        _stats = stats;
    }

    public ScreenRenderer? Renderer { get; private set; }

    /// <summary>Opens the window and its renderer; false when the display turned it away three times.</summary>
    public bool Open(IAssetSource? assets)
    {
        var (w, h) = _o.WindowSize ?? (ScreenWidth, ScreenHeight);
        // A busy display server now and then turns the connection away: try again before giving up.
        for (var attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
            Raylib.InitWindow(w, h, WindowTitle);
            if (Raylib.IsWindowReady()) break;
            if (attempt == 3) return false;
            _log.Warn($"Window: the display turned the window away (try {attempt} of 3), trying again");
            Thread.Sleep(100 * attempt);
        }
        _open = true;
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        if (_o.WindowSize == null) FitToMonitor();
        if (_o.Fullscreen) Raylib.ToggleBorderlessWindowed();
        _fullscreenShown = _o.Fullscreen;
        Renderer = new ScreenRenderer(assets, _log, ScreenWidth, ScreenHeight);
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

    /// <summary>F11 and the settings panel both change the game's flag; the window follows it.</summary>
    private static void ToggleFullscreen() => Game.Shell.DisplaySettings.SetFullscreen(!Game.Shell.DisplaySettings.Fullscreen);

    /// <summary>True when the window changed between windowed and fullscreen.</summary>
    private bool FollowFullscreenSetting()
    {
        if (_fullscreenShown == Game.Shell.DisplaySettings.Fullscreen) return false;
        Raylib.ToggleBorderlessWindowed();
        _fullscreenShown = Game.Shell.DisplaySettings.Fullscreen;
        return true;
    }

    /// <summary>Where the picture sits in the window now: a whole-number scale whenever the window holds the full-size picture.</summary>
    public static Letterbox CurrentLetterbox() =>
        Letterbox.FitPixelExact(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowScaleDPI().X, ScreenWidth, ScreenHeight);

    private static bool SaveScreenshot(ScreenRenderer renderer, string path)
    {
        // The folder was checked at start, but it can go away during the run.
        try { return renderer.SaveScreenshot(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
    }

    /// <summary>
    /// Ticks and draws until the game is done or the window is closed.
    /// <paramref name="focusWorld"/>, when given, is told when the window gains and loses the focus.
    /// </summary>
    public void Run(IWindowGame game, World? focusWorld)
    {
        using var live = new LiveInput(_log);
        var renderer = Renderer!;
        var shots = _o.Screenshots.OrderBy(s => s.Tick).ToList();
        var accumulator = 0.0;
        var work = new Stopwatch();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frame = 0L;
        var hadFocus = false;
        var pacer = FramePacer.Real();
        pacer.Rate = _o.FrameCap ?? DisplayRate();
        var cpuAtFirstFrame = 0.0;
        var firstFrameAt = 0.0;
        while (!game.Done && !Raylib.WindowShouldClose())
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = now - last;
            last = now;
            if (frame > 0) _stats.Frame(dt * 1000);
            work.Restart();
            // A stall (window drag, minimise, debugger) must not make the game jump ahead.
            accumulator += Math.Min(dt, MaxTicksPerFrame * TickSeconds);

            if (focusWorld != null)
            {
                // Only a focus that was held and then lost counts: a virtual display may never give it.
                var focused = Raylib.IsWindowFocused();
                if (focused != hadFocus)
                {
                    if (focused) AppFocus.Gained(focusWorld);
                    else AppFocus.Lost(focusWorld);
                    hadFocus = focused;
                }
            }

            var box = CurrentLetterbox();
            live.Poll(box);
            if (live.FullscreenToggleRequested) ToggleFullscreen();
            // fullscreen may put the window on another monitor, with another rate
            if (FollowFullscreenSetting() && _o.FrameCap == null) pacer.Rate = DisplayRate();

            var ran = 0;
            _stats.BeginPhases();
            while (accumulator >= TickSeconds && ran < MaxTicksPerFrame && !game.Done)
            {
                game.Tick(live);
                accumulator -= TickSeconds;
                ran++;
                while (shots.Count > 0 && shots[0].Tick <= game.Ticks)
                {
                    var shot = shots[0];
                    shots.RemoveAt(0);
                    if (shot.Tick < game.Ticks) continue;
                    game.BuildPicture(_drawList);
                    renderer.Render(_drawList);
                    if (SaveScreenshot(renderer, shot.Path)) _log.Write($"Screenshot saved: {shot.Path} (tick {shot.Tick})");
                    else _log.Warn($"Screenshot could not be saved: {Printable.Escape(shot.Path)}");
                }
            }
            if (ran == MaxTicksPerFrame) accumulator = Math.Min(accumulator, TickSeconds);
            _stats.Lap(FrameStats.Phase.Simulation);

            game.BuildPicture(_drawList);
            _stats.Lap(FrameStats.Phase.DrawList);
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
            _o.BeforeShow?.Invoke(renderer, box, game.Ticks);
            _stats.Lap(FrameStats.Phase.Render);
            Raylib.EndDrawing();
            _stats.Lap(FrameStats.Phase.Present);
            _stats.Drew(renderer.LastFrame);
            if (_stats.FramesDrawn == 0)
            {
                firstFrameAt = clock.Elapsed.TotalSeconds;
                _stats.FirstFrameSeconds = ProcessFigures.SecondsSinceStart();
                cpuAtFirstFrame = ProcessFigures.CpuSeconds();
            }
            _stats.Shown();
            game.FrameShown(renderer, _stats.FramesDrawn);
            _o.AfterDraw?.Invoke(renderer, game.Ticks);
            _stats.Work(work.Elapsed.TotalMilliseconds);
            pacer.FrameShown();
            frame++;
        }
        _stats.PlaySeconds = clock.Elapsed.TotalSeconds - firstFrameAt;
        _stats.CpuSeconds = ProcessFigures.CpuSeconds() - cpuAtFirstFrame;
        _stats.PacerWaited = pacer.Waited;
        _stats.PacerEngaged = pacer.Engaged;
        foreach (var s in shots)
            _log.Warn($"Screenshot not taken: {Printable.Escape(s.Path)} (the run ended before tick {s.Tick})");
    }

    public void Dispose()
    {
        Renderer?.Dispose();
        Renderer = null;
        if (_open) { Raylib.CloseWindow(); _open = false; }
    }
}
