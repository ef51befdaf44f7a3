using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Tests.Desktop;

/// <summary>
/// The fast ways of drawing a frame (straight into the window through the letterbox, big
/// see-through pictures cut to their non-empty pieces) against the plain way (every quad whole,
/// into a picture of the game's size): the same frames, the same picture.
/// </summary>
[Collection(DisplayCollection.Name)]
public class PictureTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 9, 0, 0);

    /// <summary>Pixels whose colour differs by more than <paramref name="tolerance"/> in some channel.</summary>
    private static int Differing(byte[] a, byte[] b, int tolerance = 8)
    {
        Assert.Equal(a.Length, b.Length);
        var n = 0;
        for (var i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > tolerance || Math.Abs(a[i + 1] - b[i + 1]) > tolerance || Math.Abs(a[i + 2] - b[i + 2]) > tolerance) n++;
        return n;
    }

    private sealed record Frame(long Tick, byte[] Window, int Uneven, byte[] Cut, byte[] Plain, FrameFigures Figures, float Scale);

    private static List<Frame> Capture(string? scene, bool autoplay, long[] ticks, (int, int) windowSize, Action<ScreenRenderer, Letterbox>? more = null)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), """{"int": {"AdsConsent": 1}, "float": {}, "string": {}}""");
        var frames = new List<Frame>();
        var next = 0;
        var o = new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Settings = Settings.Default, Log = new Log(null, console: false) },
            Scene = scene, Autoplay = autoplay, Seed = 11, Frames = ticks[^1] + 1, Sound = false, FrameCap = 0, WindowSize = windowSize, ClockStart = Start,
            Out = TextWriter.Null, Error = TextWriter.Null,
            BeforeShow = (r, box, t) =>
            {
                if (next >= ticks.Length || t < ticks[next]) return;
                next++;
                var window = r.ReadWindowPixels(box, out var uneven);
                var figures = r.LastFrame;
                var cut = r.ReadPixels();
                var plain = r.ReadPlainPixels();
                more?.Invoke(r, box);
                frames.Add(new Frame(t, window, uneven, cut, plain, figures, box.Scale));
            },
        };
        Assert.Equal(0, GameHost.Run(o));
        return frames;
    }

    [DisplayFact]
    public void A_run_drawn_straight_into_the_window_and_cut_to_its_pieces_looks_as_drawn_whole()
    {
        var frames = Capture("gameplay", autoplay: true, [90, 300, 480], (GameHost.ScreenWidth, GameHost.ScreenHeight));
        Assert.Equal(3, frames.Count);
        foreach (var f in frames)
        {
            Assert.Equal(1f, f.Scale);
            Assert.Equal(0, f.Uneven);
            // the near layers were cut: fewer pixels painted than listed
            Assert.True(f.Figures.DrawnArea < f.Figures.ListedArea * 0.75f, $"tick {f.Tick}: drew {f.Figures.DrawnArea} of {f.Figures.ListedArea} listed pixels");
            var pixels = GameHost.ScreenWidth * GameHost.ScreenHeight;
            var window = Differing(f.Window, f.Plain);
            var cut = Differing(f.Cut, f.Plain);
            // a handful of pixels may round the other way where two pieces meet
            Assert.True(window <= pixels / 1000, $"tick {f.Tick}: {window} pixels differ between the window and the plain picture");
            Assert.True(cut <= pixels / 1000, $"tick {f.Tick}: {cut} pixels differ between the cut and the plain picture");
            // and the picture isn't empty
            Assert.True(f.Plain.Chunk(4).Select(p => p[0] << 16 | p[1] << 8 | p[2]).Distinct().Count() > 100, $"tick {f.Tick}: a bare picture");
        }
    }

    [DisplayFact]
    public void A_window_larger_than_the_picture_shows_it_at_one_pixel_per_pixel_between_black_bars()
    {
        const int ww = 700, wh = 1000;
        byte[]? whole = null;
        var frames = Capture("gameplay", autoplay: true, [120], (ww, wh), (r, box) => whole = r.ReadWindowPixels(new Letterbox(0, 0, 1, ww, wh), out var _));
        var f = Assert.Single(frames);
        Assert.Equal(1f, f.Scale);
        Assert.Equal(0, f.Uneven);
        Assert.True(Differing(f.Window, f.Plain) <= GameHost.ScreenWidth * GameHost.ScreenHeight / 1000);
        // the picture sits at (80, 20); nothing is drawn over the bars
        Assert.NotNull(whole);
        var lit = 0;
        for (var y = 0; y < wh; y++)
        for (var x = 0; x < ww; x++)
        {
            if (x >= 80 && x < 80 + GameHost.ScreenWidth && y >= 20 && y < 20 + GameHost.ScreenHeight) continue;
            var i = (y * ww + x) * 4;
            if (whole![i] + whole[i + 1] + whole[i + 2] > 0) lit++;
        }
        Assert.Equal(0, lit);
        // and the picture's corner pixels are the picture's
        Assert.Equal(f.Plain.AsSpan(0, 4).ToArray(), whole.AsSpan((20 * ww + 80) * 4, 4).ToArray());
    }
}
