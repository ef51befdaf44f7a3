using Vantoro.Engine;
using Vantoro.Engine.Data;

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
    /// <summary>
    /// What the world is made with. The host makes what is left null: the file log in the data
    /// directory, the settings of the shipped file, the user file and the environment, the real
    /// web, network probe and shell, the game's own pictures and sounds, the saved data of the data
    /// directory (by default the user's), the sound device (or a silent stand-in headless) and the
    /// clock (<see cref="ClockStart"/> or the wall clock). The seed and the screen size are the
    /// host's: see <see cref="Seed"/>.
    /// </summary>
    public WorldOptions World { get; set; } = new();
    /// <summary>The content the world plays (its characters and bosses); the game's own when null. <see cref="WorldOptions.Assets"/> must draw it.</summary>
    public Vantoro.Game.Content.GameContent? Content { get; set; }
    /// <summary>The data directory the run uses: <see cref="WorldOptions.DataDirectory"/>, else the user's.</summary>
    public string DataDirectory => World.DataDirectory ?? UserFolders.DefaultDataDirectory();
    /// <summary>Null picks a fresh seed (and logs it, so the run can be repeated); the world's own seed is this one.</summary>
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
    /// <summary>A replay to race as a ghost in every run of its scene (the run starts in that scene when none is given).</summary>
    public string? GhostFile { get; set; }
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
    public TextWriter Out { get; set; } = Console.Out;
    public TextWriter Error { get; set; } = Console.Error;
    /// <summary>Called after every tick (tests hash the world here).</summary>
    public Action<World, long>? AfterTick { get; set; }
    /// <summary>Cancelled to stop the game as its own quit does (a stop signal): saved, the stop line logged.</summary>
    public CancellationToken Stop { get; set; }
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

