using System.Diagnostics;
using Raylib_cs;
using Vantoro.Desktop;
using Vantoro.Game;

namespace Vantoro.Bench;

/// <summary>
/// The yardstick for the game's window: a plain Raylib-cs loop that draws a given number of
/// textured quads over a given area straight into a window of the same size, with the same flags,
/// nothing else. It draws what a run frame shows the simple way: an opaque full-screen layer,
/// then see-through full-screen layers while the area lasts, then small sprites sharing the rest.
/// </summary>
public static class BareWindow
{
    public sealed record Result(List<double> FrameMs, long Frames, double PlaySeconds, double CpuSeconds, double FirstFrameSeconds, long PeakResidentBytes);

    /// <param name="quads">Quads per frame.</param>
    /// <param name="screens">Area they cover, in screens of the game's size.</param>
    /// <param name="frameCap">As the game's: null holds to the display's rate when its swap doesn't wait, 0 draws flat out.</param>
    public static Result Run(int quads, double screens, double seconds, int? frameCap, int width = GameHost.ScreenWidth, int height = GameHost.ScreenHeight)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, "bare");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        var far = Upload(GameAssets.Shared.GetTexture("theme/0/far")!);
        var near = Upload(GameAssets.Shared.GetTexture("theme/0/near")!);
        var sprite = Upload(GameAssets.Shared.GetTexture("hero/0/run/0")!);

        quads = Math.Max(1, quads);
        var full = Math.Clamp((int)Math.Floor(screens), 1, quads);
        var small = quads - full;
        var smallArea = small > 0 ? Math.Max(0, screens - full) * GameHost.ScreenWidth * GameHost.ScreenHeight / small : 0;
        var side = (float)Math.Sqrt(smallArea);

        var pacer = FramePacer.Real();
        pacer.Rate = frameCap ?? FramePacer.RateOrDefault(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        var frameMs = new List<double>();
        var clock = Stopwatch.StartNew();
        double last = 0, firstAt = 0, cpuAtFirst = 0, firstFrameSeconds = 0;
        long frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            var now = clock.Elapsed.TotalSeconds;
            if (frames > 0) frameMs.Add((now - last) * 1000);
            last = now;
            if (frames > 0 && now - firstAt >= seconds) break;
            var box = Letterbox.FitPixelExact(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowScaleDPI().X);
            var scroll = (float)(now * 0.1 % 1);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Rlgl.PushMatrix();
            Rlgl.Translatef(box.X, box.Y, 0);
            Rlgl.Scalef(box.Scale, box.Scale, 1);
            for (var i = 0; i < full; i++)
                Quad(i == 0 ? far : near, 0, 0, GameHost.ScreenWidth, GameHost.ScreenHeight, scroll * (i + 1));
            var perRow = Math.Max(1, (int)(GameHost.ScreenWidth / Math.Max(1, side)));
            for (var i = 0; i < small; i++)
                Quad(sprite, i % perRow * side, (i / perRow * side) % GameHost.ScreenHeight, side, side, 0);
            Rlgl.PopMatrix();
            Raylib.EndDrawing();
            if (frames == 0)
            {
                firstAt = clock.Elapsed.TotalSeconds;
                firstFrameSeconds = ProcessFigures.SecondsSinceStart();
                cpuAtFirst = ProcessFigures.CpuSeconds();
            }
            frames++;
            pacer.FrameShown();
        }
        var play = clock.Elapsed.TotalSeconds - firstAt;
        var cpu = ProcessFigures.CpuSeconds() - cpuAtFirst;
        Raylib.CloseWindow();
        return new Result(frameMs, frames, play, cpu, firstFrameSeconds, ProcessFigures.PeakResidentBytes());
    }

    private static void Quad(Texture2D tex, float x, float y, float w, float h, float v)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, v); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(0, v + 1); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(1, v + 1); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(1, v); Rlgl.Vertex2f(x + w, y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static unsafe Texture2D Upload(Vantoro.Engine.Assets.TextureData data)
    {
        fixed (byte* p = data.Rgba)
        {
            var img = new Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }

    /// <summary>How long a bare window takes to show its first frame: open it, clear it, show it, close it.</summary>
    public static double FirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(GameHost.ScreenWidth, GameHost.ScreenHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        var t = ProcessFigures.SecondsSinceStart();
        Raylib.CloseWindow();
        return t;
    }
}
