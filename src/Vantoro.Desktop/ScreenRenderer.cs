using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Game.art;
using RlColor = Raylib_cs.Color;
using Color = Vantoro.Engine.Color;
using Rect = Vantoro.Engine.Rect;

namespace Vantoro.Desktop;

/// <summary>
/// Draws the engine's draw list into a render texture of the game's size. Items flagged grayscale
/// are drawn through a grayscale shader. Turning a colour grey is linear, and so is blending, so
/// greying each item as it is blended gives the picture that greying the whole run of items and
/// compositing it would, without a second full-size target to clear and composite every frame.
/// </summary>
public sealed unsafe class ScreenRenderer : IDisposable
{
    private const string GrayscaleShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    // GL blend constants for the separate colour/alpha blend the targets use.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly IAssetSource? _assets;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    // Textures without a single see-through pixel: a quad of one that covers the whole picture hides
    // everything drawn before it.
    private readonly HashSet<string> _opaque = new(StringComparer.Ordinal);
    private readonly Stack<Rect> _clips = new();
    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly Texture2D _checker;
    private readonly Shader _grayscale;
    private Texture2D? _font;
    private bool _fontLooked;
    private bool _drawingGray;

    public ScreenRenderer(IAssetSource? assets, Log log, int width, int height)
    {
        _assets = assets;
        _log = log;
        Width = width; Height = height;
        Target = Raylib.LoadRenderTexture(width, height);
        _checker = MakeChecker();
        _grayscale = LoadFragmentShader(GrayscaleShader);
        if (!Raylib.IsShaderValid(_grayscale)) _log.Write("Render: grayscale shader failed to compile, grayscale shows in colour");
        // Mirrored quads and triangles come in either winding; none must be culled.
        Rlgl.DisableBackfaceCulling();
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The finished game picture (stored upside down, as render textures are).</summary>
    public RenderTexture2D Target { get; }
    public int TexturesLoaded => _textures.Count;
    private IEnumerator<string>? _preload;

    /// <summary>
    /// Uploads up to <paramref name="max"/> textures not used yet, so a scene that shows many new
    /// pictures at once doesn't stall on uploading them. Returns false once everything is up.
    /// </summary>
    public bool Preload(int max)
    {
        if (_assets == null) return false;
        _preload ??= _assets.TextureNames.ToList().GetEnumerator();
        for (var i = 0; i < max; i++)
        {
            if (!_preload.MoveNext()) { _preload = Enumerable.Empty<string>().GetEnumerator(); return false; }
            GetTexture(_preload.Current);
        }
        return true;
    }
    public IReadOnlyCollection<string> MissingTextures => _missing;

    private static Shader LoadFragmentShader(string code)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(code + "\0");
        fixed (byte* fs = bytes) return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
    }

    private static Texture2D MakeChecker()
    {
        const int n = 8;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var magenta = ((x / 4) + (y / 4)) % 2 == 0;
            var i = (y * n + x) * 4;
            px[i] = magenta ? (byte)255 : (byte)0; px[i + 1] = 0; px[i + 2] = magenta ? (byte)255 : (byte)0; px[i + 3] = 255;
        }
        return Upload(px, n, n, pixelated: true);
    }

    private static Texture2D Upload(byte[] rgba, int w, int h, bool pixelated)
    {
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            Raylib.SetTextureFilter(tex, pixelated ? TextureFilter.Point : TextureFilter.Bilinear);
            return tex;
        }
    }

    /// <summary>The texture of that name, uploaded on first use; a checker (logged once) when there is none.</summary>
    public Texture2D GetTexture(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        TextureData? data = null;
        try { data = _assets?.GetTexture(name); }
        catch (Exception ex) { _log.Write($"Render: texture '{name}' failed to build: {ex.Message}"); }
        if (data == null)
        {
            if (_missing.Add(name)) _log.Write($"Render: missing texture '{name}'");
            _textures[name] = _checker;
            return _checker;
        }
        t = Upload(data.Rgba, data.Width, data.Height, data.Pixelated);
        _textures[name] = t;
        if (IsOpaque(data.Rgba)) _opaque.Add(name);
        return t;
    }

    private static bool IsOpaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    private Texture2D? Font
    {
        get
        {
            if (_fontLooked) return _font;
            _fontLooked = true;
            if (_assets?.GetTexture(Tex.FontAtlas) is { } data) _font = Upload(data.Rgba, data.Width, data.Height, pixelated: true);
            else _log.Write("Render: no pixel font atlas, using the built-in font");
            return _font;
        }
    }

    private static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    /// <summary>Draws one frame's list into <see cref="Target"/>.</summary>
    public void Render(DrawList list)
    {
        _clips.Clear();
        _drawingGray = false;
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(ToRl(list.Background with { A = 1 }));
        BeginGameBlend();
        var items = list.Items;
        // Textures are uploaded (and known to be opaque or not) as they are first drawn.
        for (var i = 0; i < items.Length; i++) if (items[i].Kind == DrawKind.Quad && items[i].Texture is { } tex) GetTexture(tex);
        var firstShown = Occlusion.LastFullCover(items, Width, Height, _opaque.Contains);
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            if (i < firstShown && it.Kind is not (DrawKind.ClipPush or DrawKind.ClipPop)) continue;
            var gray = it.Grayscale && it.Kind is not (DrawKind.ClipPush or DrawKind.ClipPop);
            if (gray && !_drawingGray) BeginGrayRun();
            else if (!gray && _drawingGray && it.Kind is not (DrawKind.ClipPush or DrawKind.ClipPop)) EndGrayRun();
            Draw(in it);
        }
        if (_drawingGray) EndGrayRun();
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Colour blends as usual, alpha accumulates as coverage: the main picture stays opaque and the
    /// grayscale layer ends up premultiplied, ready to composite.
    /// </summary>
    private static void BeginGameBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private void BeginGrayRun()
    {
        if (Raylib.IsShaderValid(_grayscale)) Raylib.BeginShaderMode(_grayscale);
        _drawingGray = true;
    }

    private void EndGrayRun()
    {
        if (Raylib.IsShaderValid(_grayscale)) Raylib.EndShaderMode();
        _drawingGray = false;
    }

    private void ApplyClip()
    {
        if (_clips.Count == 0) return;
        var r = _clips.Peek();
        var x0 = (int)MathF.Floor(Math.Clamp(r.X, 0, Width));
        var y0 = (int)MathF.Floor(Math.Clamp(r.Y, 0, Height));
        var x1 = (int)MathF.Ceiling(Math.Clamp(r.XMax, 0, Width));
        var y1 = (int)MathF.Ceiling(Math.Clamp(r.YMax, 0, Height));
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X); var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax); var y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void Draw(in DrawItem it)
    {
        switch (it.Kind)
        {
            case DrawKind.Quad: DrawQuad(in it); break;
            case DrawKind.Triangle: DrawTriangle(it.P0, it.P1, it.P2, ToRl(it.Color)); break;
            case DrawKind.Text: DrawText(in it); break;
            case DrawKind.FillRect:
                Raylib.DrawRectangleV(it.P0, it.P1, ToRl(it.Color));
                break;
            case DrawKind.OutlineRect:
                Raylib.DrawRectangleLinesEx(new Rectangle(it.P0.X, it.P0.Y, it.P1.X, it.P1.Y), it.Thickness <= 0 ? 1 : it.Thickness, ToRl(it.Color));
                break;
            case DrawKind.ClipPush:
            {
                var r = new Rect(it.P0.X, it.P0.Y, it.P1.X, it.P1.Y);
                if (_clips.Count > 0) r = Intersect(_clips.Peek(), r);
                if (_clips.Count > 0) Raylib.EndScissorMode();
                _clips.Push(r);
                ApplyClip();
                break;
            }
            case DrawKind.ClipPop:
                if (_clips.Count == 0) break;
                Raylib.EndScissorMode();
                _clips.Pop();
                ApplyClip();
                break;
        }
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>Raylib wants counter-clockwise triangles as seen on screen; mirrored ones are turned round.</summary>
    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        // y points down on screen, so a negative cross product is counter-clockwise to the eye
        if (Cross(a, b, c) > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    private void DrawQuad(in DrawItem it)
    {
        var id = it.Texture == null ? Rlgl.GetTextureIdDefault() : GetTexture(it.Texture).Id;
        var col = ToRl(it.Color);
        if (col.A == 0) return;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // Texture rows are stored top down while uv (0,0) is the picture's bottom left: t = 1 - v.
        if (Cross(it.P0, it.P1, it.P2) > 0)
        {
            V(it.P0, it.Uv0); V(it.P3, it.Uv3); V(it.P2, it.Uv2); V(it.P1, it.Uv1);
        }
        else
        {
            V(it.P0, it.Uv0); V(it.P1, it.Uv1); V(it.P2, it.Uv2); V(it.P3, it.Uv3);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void V(Vector2 p, Vector2 uv) { Rlgl.TexCoord2f(uv.X, 1 - uv.Y); Rlgl.Vertex2f(p.X, p.Y); }
    }

    private void DrawText(in DrawItem it)
    {
        if (string.IsNullOrEmpty(it.Text) || it.FontSize <= 0) return;
        var col = ToRl(it.Color);
        if (col.A == 0) return;
        if (Font is not { } font) { DrawTextFallback(in it, col); return; }
        TextLayout.Layout(it.Text, it.FontSize, it.P0, it.P1, it.Align, it.Rotation, _glyphs);
        if (_glyphs.Count == 0) return;
        float aw = font.Width, ah = font.Height;
        Rlgl.SetTexture(font.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        foreach (var g in _glyphs)
        {
            float s0 = g.Source.X / aw, s1 = (g.Source.X + g.Source.W) / aw;
            float t0 = g.Source.Y / ah, t1 = (g.Source.Y + g.Source.H) / ah;
            // top-left, bottom-left, bottom-right, top-right: counter-clockwise on screen
            Rlgl.TexCoord2f(s0, t0); Rlgl.Vertex2f(g.TopLeft.X, g.TopLeft.Y);
            Rlgl.TexCoord2f(s0, t1); Rlgl.Vertex2f(g.BottomLeft.X, g.BottomLeft.Y);
            Rlgl.TexCoord2f(s1, t1); Rlgl.Vertex2f(g.BottomRight.X, g.BottomRight.Y);
            Rlgl.TexCoord2f(s1, t0); Rlgl.Vertex2f(g.TopRight.X, g.TopRight.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void DrawTextFallback(in DrawItem it, RlColor col)
    {
        var font = Raylib.GetFontDefault();
        // the built-in font is 10 px high; whole multiples keep it sharp
        var size = MathF.Max(10, MathF.Round(it.FontSize / 10) * 10);
        var spacing = size / 10;
        var measured = Raylib.MeasureTextEx(font, it.Text!, size, spacing);
        var anchor = TextLayout.AnchorPoint(it.P0, it.P1, it.Align);
        var (fx, fy) = it.Align switch
        {
            TextAlign.TopLeft => (0f, 0f), TextAlign.Top => (0.5f, 0f), TextAlign.TopRight => (1f, 0f),
            TextAlign.Left => (0f, 0.5f), TextAlign.Center => (0.5f, 0.5f), TextAlign.Right => (1f, 0.5f),
            TextAlign.BottomLeft => (0f, 1f), TextAlign.Bottom => (0.5f, 1f), _ => (1f, 1f),
        };
        var origin = new Vector2(MathF.Round(measured.X * fx), MathF.Round(measured.Y * fy));
        Raylib.DrawTextPro(font, it.Text!, new Vector2(MathF.Round(anchor.X), MathF.Round(anchor.Y)), origin, it.Rotation, size, spacing, col);
    }

    /// <summary>
    /// Saves the game picture as a PNG file (upright, opaque), whatever the name's extension: the
    /// native exporter would pick a format by the extension and refuse a name without one.
    /// False when the file couldn't be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var rgba = ReadPixels();
            for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            File.WriteAllBytes(full, Vantoro.Game.art.PngWriter.Encode(Width, Height, rgba));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The game picture's pixels, RGBA rows from the top (for checks).</summary>
    public byte[] ReadPixels()
    {
        var img = Raylib.LoadImageFromTexture(Target.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
        Raylib.UnloadImage(img);
        return bytes;
    }

    /// <summary>Shows the game picture in the window through the letterbox.</summary>
    public void Present(Letterbox box, float devicePixelsPerPoint)
    {
        Raylib.SetTextureFilter(Target.Texture, box.IsIntegerScale(devicePixelsPerPoint) ? TextureFilter.Point : TextureFilter.Bilinear);
        var dest = box.GameRect;
        // The picture is opaque: copied, not blended, it costs the software renderer one pass less.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(Target.Texture, new Rectangle(0, 0, Width, -Height),
            new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values.Distinct()) if (t.Id != _checker.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        Raylib.UnloadTexture(_checker);
        if (_font is { } f) Raylib.UnloadTexture(f);
        Raylib.UnloadShader(_grayscale);
        Raylib.UnloadRenderTexture(Target);
    }
}
