using System.Numerics;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Scenes;
using Color = Vantoro.Engine.Color;
using Rect = Vantoro.Engine.Rect;

namespace Vantoro.Tests.Desktop;

/// <summary>A test that needs a real display (it runs under a virtual one in CI); skipped without.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        var why = GameHost.NoDisplayReason(Environment.GetEnvironmentVariable) ?? GameHost.CheckDisplay(d => DisplayProbe.Problem(d ?? ""), Environment.GetEnvironmentVariable("DISPLAY"));
        if (why != null) Skip = $"needs a display: {why}";
    }
}

/// <summary>The game's assets plus a few made for checking orientation.</summary>
public sealed class CheckAssets : IAssetSource
{
    public const string Quadrants = "test/quadrants";

    /// <summary>A 4x4 picture: red top left, yellow top right, blue bottom left, green bottom right.</summary>
    public static TextureData MakeQuadrants()
    {
        var px = new byte[4 * 4 * 4];
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
        {
            var (r, g, b) = (x < 2, y < 2) switch
            {
                (true, true) => (255, 0, 0),
                (false, true) => (255, 255, 0),
                (true, false) => (0, 0, 255),
                _ => (0, 255, 0),
            };
            var i = (y * 4 + x) * 4;
            px[i] = (byte)r; px[i + 1] = (byte)g; px[i + 2] = (byte)b; px[i + 3] = 255;
        }
        return new TextureData(Quadrants, 4, 4, px);
    }

    private readonly TextureData _quadrants = MakeQuadrants();
    public IEnumerable<string> TextureNames => GameAssets.Shared.TextureNames.Append(Quadrants);
    public IEnumerable<string> SoundNames => GameAssets.Shared.SoundNames;
    public TextureData? GetTexture(string name) => name == Quadrants ? _quadrants : GameAssets.Shared.GetTexture(name);
    public SoundData? GetSound(string name) => GameAssets.Shared.GetSound(name);
}

[Collection(DisplayCollection.Name)]
public class WindowTests
{
    private readonly record struct Px(byte R, byte G, byte B)
    {
        public override string ToString() => $"({R},{G},{B})";
    }

    private static Px At(byte[] rgba, int x, int y)
    {
        var i = (y * GameHost.ScreenWidth + x) * 4;
        return new Px(rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    private static void Near(Px expected, Px actual, string what, int tolerance = 12)
    {
        var ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"{what}: expected {expected}, got {actual}");
    }

    private static readonly Px Red = new(255, 0, 0), Yellow = new(255, 255, 0), Blue = new(0, 0, 255), Green = new(0, 255, 0);

    /// <summary>A small world drawn by the real renderer: sprites upright, mirrored and slid, with the other item kinds.</summary>
    private static byte[] DrawCheckWorld(ScreenRenderer renderer, IAssetSource assets)
    {
        using var w = new World(new WorldOptions { Assets = assets });
        var cam = new SceneObject("cam").At(0, 0, -10);
        cam.AddComponent(new Camera { OrthographicSize = 16, Background = Color.Black });
        w.Spawn(cam);
        // 30 screen pixels per unit; the screen centre (270, 480) is the world origin, y up.
        SceneObject Sprite(float x, float y, float sx = 1)
        {
            var o = new SceneObject("s").At(x, y, 0).Scaled(sx, 1);
            o.AddComponent(new SpriteRenderer { Texture = CheckAssets.Quadrants, Size = new Vector2(2, 2) });
            return w.Spawn(o);
        }
        Sprite(-3, 5);
        Sprite(3, 5, -1);
        Sprite(0, -5).GetComponent<SpriteRenderer>()!.Material.MainTextureOffset = new Vector2(0.5f, 0);
        Sprite(-6, -5).GetComponent<SpriteRenderer>()!.Material.MainTextureOffset = new Vector2(0, 0.5f);
        w.Tick();
        var list = new DrawList();
        FrameBuilder.Build(w, list);
        // both windings of a triangle show
        list.Triangle(new Vector2(20, 700), new Vector2(60, 700), new Vector2(20, 740), Color.White);
        list.Triangle(new Vector2(80, 700), new Vector2(80, 740), new Vector2(120, 700), Color.White);
        // the grayscale layer: pure red turns to its luminance, the item after it keeps its colour
        list.GrayscaleScope = true;
        list.FillRect(new Rect(200, 700, 40, 40), Color.Red);
        list.GrayscaleScope = false;
        list.FillRect(new Rect(250, 700, 40, 40), Color.Red);
        // a clip rectangle cuts what is inside it
        list.PushClip(new Rect(400, 700, 20, 20));
        list.FillRect(new Rect(380, 680, 60, 60), Color.White);
        list.PopClip();
        // text and a missing texture (twice, logged once)
        list.Text(new Rect(20, 800, 200, 40), "HELLO", 30, Color.White, TextAlign.Left);
        list.Image(new Rect(300, 800, 32, 32), "no/such/texture", Color.White);
        list.Image(new Rect(340, 800, 32, 32), "no/such/texture", Color.White);
        renderer.Render(list);
        return renderer.ReadPixels();
    }

    [DisplayFact]
    public void The_window_host_draws_the_testbed_and_saves_a_screenshot()
    {
        using var dir = new TempDir();
        var shot = dir.File("shots/testbed.png");
        var log = new Log(null, console: false) { Capture = true };
        var assets = new CheckAssets();
        byte[]? check = null, last = null;
        var draws = 0;
        var o = new HostOptions
        {
            World = new WorldOptions { DataDirectory = dir.Path, Log = log, Assets = assets, Settings = Settings.Default },
            Scene = Testbed.Name, Seed = 3, Frames = 30, Sound = false,
            Out = TextWriter.Null, Error = TextWriter.Null,
            AfterDraw = (r, ticks) =>
            {
                draws++;
                if (check == null) check = DrawCheckWorld(r, assets);
                if (ticks == 30) last = r.ReadPixels();
            },
        };
        o.Screenshots.Add(new ScreenshotRequest(shot, 25));
        // PNG whatever the name says: another extension, or none
        var named = new[] { dir.File("shots/picture.jpg"), dir.File("shots/picture") };
        foreach (var n in named) o.Screenshots.Add(new ScreenshotRequest(n, 26));
        var exit = GameHost.Run(o);
        Assert.Equal(0, exit);
        Assert.True(draws > 0);
        Assert.Contains(log.Lines, l => l.StartsWith("Screenshot saved: "));
        Assert.Contains(SoundPlayer.MutedLine, log.Lines);

        // the saved picture is the 540x960 game screen and not blank
        Assert.True(File.Exists(shot));
        foreach (var n in named)
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(n).Take(4).ToArray());
        var colours = RealGameHostTests.ScreenshotColours(shot, 7);
        Assert.True(colours > 50, $"only {colours} colours in the screenshot");

        Assert.NotNull(last);
        // the picture is upright: the camera's background fills the middle, the canvas panel is at the bottom
        var bg = At(last!, 270, 600);
        Near(new Px(0x1b, 0x22, 0x38), bg, "background in the middle", 3);
        Assert.NotEqual(bg, At(last!, 60, 900));

        Assert.NotNull(check);
        var px = check!;
        // upright sprite centred at (180, 330), 60 px wide
        Near(Red, At(px, 165, 315), "upright top left");
        Near(Yellow, At(px, 195, 315), "upright top right");
        Near(Blue, At(px, 165, 345), "upright bottom left");
        Near(Green, At(px, 195, 345), "upright bottom right");
        // mirrored by a negative x scale, centred at (360, 330)
        Near(Yellow, At(px, 345, 315), "mirrored top left");
        Near(Red, At(px, 375, 315), "mirrored top right");
        Near(Green, At(px, 345, 345), "mirrored bottom left");
        // texture slid half way along u wraps round (centre 270, 630) and along v (centre 90, 630)
        Near(Yellow, At(px, 255, 615), "u-slid top left");
        Near(Red, At(px, 285, 615), "u-slid top right");
        Near(Blue, At(px, 75, 615), "v-slid top left");
        Near(Red, At(px, 75, 645), "v-slid bottom left");
        // triangles in both windings
        Near(new Px(255, 255, 255), At(px, 28, 708), "clockwise triangle");
        Near(new Px(255, 255, 255), At(px, 88, 708), "counter-clockwise triangle");
        // grayscale: red becomes its luminance (0.299 of full), the next item stays red
        Near(new Px(76, 76, 76), At(px, 220, 720), "grayscale red");
        Near(Red, At(px, 270, 720), "coloured red after the grayscale run");
        // the clip keeps drawing inside 400..420 x 700..720 only
        Near(new Px(255, 255, 255), At(px, 410, 710), "inside the clip");
        Near(new Px(0, 0, 0), At(px, 390, 690), "outside the clip");
        // text leaves white pixels in its box
        var lit = 0;
        for (var y = 800; y < 840; y++) for (var x = 20; x < 220; x++) if (At(px, x, y).R > 200) lit++;
        Assert.InRange(lit, 100, 4000);
        // a missing texture shows as a magenta and black checker and is logged once
        var seen = new HashSet<Px>();
        for (var y = 800; y < 832; y++) for (var x = 300; x < 332; x++) seen.Add(At(px, x, y));
        Assert.Contains(new Px(255, 0, 255), seen);
        Assert.Contains(new Px(0, 0, 0), seen);
        Assert.Single(log.Lines, l => l == "Render: missing texture 'no/such/texture'");
    }
}
