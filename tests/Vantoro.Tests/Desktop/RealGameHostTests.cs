/*
 * Runs the whole game host on its real scenes, headless to prove that a run can be repeated and in
 * a window to prove that start-up gets as far as the main menu. Each run gets a temporary data
 * directory with a prepared prefs.json, and the tests then read what the run left behind: state
 * hashes, captured log lines or a saved screenshot. The picture checks are internal and static,
 * and WindowTests shares the one that counts colours.
 */
using Raylib_cs;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Tests.Desktop;

/// <summary>The host with the game's real scenes, as a player starts it.</summary>
[Collection(DisplayCollection.Name)]
public class RealGameHostTests
{
    /// <summary>
    /// Handed to the host as ClockStart in both tests, so the machine's own date can't make two
    /// runs differ.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0);

    /// <summary>
    /// Collects one state hash per tick through AfterTick, and checks the exception count at each
    /// tick rather than once at the end.
    /// </summary>
    private static (List<ulong> hashes, Log log, int exit) PlayRun(int seed, string script, int frames)
    {
        // A new directory for each call, so nothing one run saves can reach the next.
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), """{"int": {"AdsConsent": 1}, "float": {}, "string": {}}""");
        var hashes = new List<ulong>();
        var log = new Log(null, console: false) { Capture = true };
        var exit = GameHost.Run(new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = log, Settings = Settings.Default },
            Headless = true, Seed = seed, Scene = "gameplay", Frames = frames, ClockStart = Start,
            Script = InputScript.Parse(script),
            Out = TextWriter.Null, Error = TextWriter.Null,
            AfterTick = (w, _) => { Assert.Equal(0, w.ExceptionCount); hashes.Add(ReplayTests.StateHash(w)); },
        });
        return (hashes, log, exit);
    }

    [Fact]
    public void A_real_run_with_the_same_seed_and_taps_plays_out_the_same_tick_for_tick()
    {
        // leaps every second or so, some of them with Space
        var script = string.Join('\n', Enumerable.Range(1, 14).Select(i => i % 3 == 0 ? $"{i * 55} key Space" : $"{i * 55} tap 270 600"));
        // The 14 inputs fall at ticks 55, 110, 165 and so on up to 770, so the 900 ticks cover
        // them all.
        var a = PlayRun(21, script, 900);
        var b = PlayRun(21, script, 900);
        Assert.Equal(0, a.exit);
        Assert.Equal(900, a.hashes.Count);
        Assert.Equal(a.hashes, b.hashes);
        // Lines that contain "seed" are dropped on both sides; the rest must match in text and in
        // order.
        Assert.Equal(a.log.Lines.Where(l => !l.Contains("seed")), b.log.Lines.Where(l => !l.Contains("seed")));
        // Another seed must give other hashes, or the equality above would also hold for a hash
        // that can't see the seed.
        Assert.NotEqual(a.hashes, PlayRun(22, script, 900).hashes);
    }

    [DisplayFact]
    public void The_window_opens_on_the_splash_and_reaches_the_main_menu()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), """{"int": {"AdsConsent": 1}, "float": {}, "string": {}}""");
        var shot = dir.File("menu.png");
        var log = new Log(null, console: false) { Capture = true };
        var o = new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = log, Settings = Settings.Default },
            Seed = 3, Frames = 200, Sound = false, ClockStart = Start,
            Out = TextWriter.Null, Error = TextWriter.Null,
        };
        // Has to be added before Run, and 190 is below the 200 frames, so the picture is taken
        // before the run ends.
        o.Screenshots.Add(new ScreenshotRequest(shot, 190));
        Assert.Equal(0, GameHost.Run(o));
        Assert.Contains("Scene loaded: logo", log.Lines);
        Assert.Contains("Scene loaded: MainMenu", log.Lines);

        AssertMainMenuPicture(shot);
    }

    /// <summary>A screenshot of the main menu: the full game picture, and drawn art rather than flat boxes.</summary>
    internal static void AssertMainMenuPicture(string shot)
    {
        var colours = ScreenshotColours(shot, 5);
        Assert.True(colours > 200, $"only {colours} colours in the main menu");
    }

    /// <summary>
    /// A saved screenshot is the whole 540x960 game screen, every pixel opaque; returns how many
    /// colours a grid of pixels <paramref name="step"/> apart shows (a blank or flat picture has few).
    /// </summary>
    internal static int ScreenshotColours(string shot, int step)
    {
        // The pixels are in native memory that the garbage collector doesn't free, so the finally
        // below unloads them even when an assertion throws.
        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, img.Width);
            Assert.Equal(960, img.Height);
            var colours = new HashSet<int>();
            for (var y = 0; y < img.Height; y += step)
                for (var x = 0; x < img.Width; x += step)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    // Packs the colour into one int for the set: (255, 128, 0) becomes 0xFF8000.
                    // Alpha is left out because it has to be 255.
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                    Assert.Equal(255, c.A);
                }
            return colours.Count;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
