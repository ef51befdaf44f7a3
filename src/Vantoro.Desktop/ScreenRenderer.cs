using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantoro.Engine;
using Vantoro.Engine.Assets;
using Vantoro.Game.Art;
using Color = Vantoro.Engine.Color;
using Rect = Vantoro.Engine.Rect;
using RlColor = Raylib_cs.Color;

namespace Vantoro.Desktop;

/// <summary>
/// Draws the engine's draw list, either straight into the window through the letterbox (the
/// picture's offset and scale set on the vertices, the picture's rectangle as the clip), or into a
/// render texture of the game's size (screenshots, reading the picture back, and windows that show
/// it at a fractional scale, where the finished picture is smoothed as a whole). Drawing straight
/// saves the software renderer a full-screen copy per frame.
/// Items flagged grayscale are drawn through a grayscale shader. Turning a colour grey is linear,
/// and so is blending, so greying each item as it is blended gives the picture that greying the
/// whole run of items and compositing it would, without a second full-size target.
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

    /// <summary>An uploaded texture and what was learnt from its pixels before they were let go.</summary>
    private readonly record struct Uploaded(Texture2D Texture, bool Opaque, SparseTexture? Sparse);

    private readonly IAssetSource? _assets;
    private readonly Log _log;
    private readonly Dictionary<string, Uploaded> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Stack<Rect> _clips = new();
    private readonly List<SubQuad> _pieces = new();
    private readonly TextCache _text = new();
    private readonly Func<string, bool> _isOpaque;
    private readonly Texture2D _checker;
    private readonly Shader _grayscale;
    private Uploaded[] _itemTextures = new Uploaded[256];
    private Texture2D? _font;
    private bool _fontLooked;
    private bool _drawingGray;
    private uint _bound = uint.MaxValue;
    // where the list is being drawn: the picture's place in the target (window or texture)
    private Letterbox _place;
    private bool _inWindow;
    private DrawList? _lastList;
    private bool _targetHoldsLast;

    public ScreenRenderer(IAssetSource? assets, Log log, int width, int height)
    {
        _assets = assets;
        _log = log;
        Width = width; Height = height;
        _checker = MakeChecker();
        _isOpaque = name => _textures.TryGetValue(name, out var t) && t.Opaque;
        _grayscale = LoadFragmentShader(GrayscaleShader);
        if (!Raylib.IsShaderValid(_grayscale)) _log.Write("Render: grayscale shader failed to compile, grayscale shows in colour");
        // Mirrored quads and triangles come in either winding; none must be culled.
        Rlgl.DisableBackfaceCulling();
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// The game picture when drawn off screen (stored upside down, as render textures are); made
    /// when first needed, since a window at one pixel per pixel is drawn straight into.
    /// </summary>
    public RenderTexture2D Target => _target ??= LoadColourTarget(Width, Height);
    private RenderTexture2D? _target;
    public int TexturesLoaded => _textures.Count;
    /// <summary>Whether that texture is up (or known to be missing).</summary>
    public bool Has(string name) => _textures.ContainsKey(name);
    public IReadOnlyCollection<string> MissingTextures => _missing;

    /// <summary>Cut big see-through pictures into their non-empty pieces (off: every quad is drawn whole, as a plain renderer would).</summary>
    public bool CutSparse { get; set; } = true;

    /// <summary>What the last frame drew.</summary>
    public FrameFigures LastFrame { get; private set; }

    /// <summary>
    /// Uploads up to <paramref name="max"/> pictures built ahead (on another thread) that aren't
    /// up yet, so a scene that shows many new pictures at once doesn't stall on making them.
    /// Returns false once the builder is done and everything it built is up.
    /// </summary>
    public bool Preload(System.Collections.Concurrent.BlockingCollection<TextureData> built, int max)
    {
        for (var i = 0; i < max && built.TryTake(out var data); i++)
            if (!_textures.ContainsKey(data.Name)) Add(data.Name, data);
        return !built.IsCompleted;
    }

    /// <summary>
    /// A render texture with a colour picture only: raylib's own comes with a depth buffer as big
    /// again (2 MB at the game's size), which flat drawing never reads. Falls back to raylib's
    /// where the driver refuses a framebuffer without one.
    /// </summary>
    private static RenderTexture2D LoadColourTarget(int width, int height)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(fbo);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(colour);
            return Raylib.LoadRenderTexture(width, height);
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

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
    public Texture2D GetTexture(string name) => Find(name).Texture;

    private Uploaded Find(string name)
    {
        if (_textures.TryGetValue(name, out var t)) return t;
        TextureData? data = null;
        try { data = _assets?.GetTexture(name); }
        catch (Exception ex) { _log.Write($"Render: texture '{name}' failed to build: {ex.Message}"); }
        if (data == null)
        {
            if (_missing.Add(name)) _log.Write($"Render: missing texture '{name}'");
            return _textures[name] = new Uploaded(_checker, true, null);
        }
        return Add(name, data);
    }

    private Uploaded Add(string name, TextureData data)
    {
        var t = new Uploaded(Upload(data.Rgba, data.Width, data.Height, data.Pixelated), IsOpaque(data.Rgba), SparseTexture.Analyse(data.Width, data.Height, data.Rgba));
        _textures[name] = t;
        // the GPU has its own copy now
        _assets?.PixelsUploaded(name);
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
            if (_assets?.GetTexture(Tex.FontAtlas) is { } data)
            {
                _font = Upload(data.Rgba, data.Width, data.Height, pixelated: true);
                _assets.PixelsUploaded(Tex.FontAtlas);
            }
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
        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(ToRl(list.Background with { A = 1 }));
        _inWindow = false;
        _place = new Letterbox(0, 0, 1, Width, Height);
        DrawItems(list);
        Raylib.EndTextureMode();
        _lastList = list;
        _targetHoldsLast = true;
    }

    /// <summary>
    /// Draws one frame's list straight into the window (between BeginDrawing and EndDrawing), at
    /// the letterbox's place and scale; the bars are left as they are.
    /// </summary>
    public void DrawInWindow(DrawList list, Letterbox box)
    {
        _inWindow = true;
        _place = box;
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(box.X, box.Y, 0);
        Rlgl.Scalef(box.Scale, box.Scale, 1);
        DrawItems(list);
        Rlgl.PopMatrix();
        _inWindow = false;
        _lastList = list;
        _targetHoldsLast = false;
    }

    private void DrawItems(DrawList list)
    {
        _clips.Clear();
        _drawingGray = false;
        _bound = uint.MaxValue;
        BeginGameBlend();
        var items = list.Items;
        if (_itemTextures.Length < items.Length) _itemTextures = new Uploaded[Math.Max(items.Length, _itemTextures.Length * 2)];
        // Each texture is found once per item (uploaded, and known to be opaque or not, on first use).
        for (var i = 0; i < items.Length; i++)
            _itemTextures[i] = items[i].Kind == DrawKind.Quad && items[i].Texture is { } tex ? Find(tex) : default;
        var firstShown = Occlusion.LastFullCover(items, Width, Height, _isOpaque);
        var figures = new FrameFigures();
        if (_inWindow)
        {
            // In the window the picture's rectangle is the outermost clip; the window was cleared to
            // black, so the picture's own background goes down first unless something hides it.
            ApplyClip(new Rect(0, 0, Width, Height));
            if (firstShown < 0) Raylib.DrawRectangleV(Vector2.Zero, new Vector2(Width, Height), ToRl(list.Background with { A = 1 }));
        }
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            var clip = it.Kind is DrawKind.ClipPush or DrawKind.ClipPop;
            if (i < firstShown && !clip) continue;
            var gray = it.Grayscale && !clip;
            if (gray && !_drawingGray) BeginGrayRun();
            else if (!gray && _drawingGray && !clip) EndGrayRun();
            Draw(in it, in _itemTextures[i], ref figures);
        }
        if (_drawingGray) EndGrayRun();
        if (_clips.Count > 0 || _inWindow) Raylib.EndScissorMode();
        _clips.Clear();
        Raylib.EndBlendMode();
        _text.EndFrame();
        LastFrame = figures;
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

    /// <summary>The clip now in force, in game pixels (the whole picture when none).</summary>
    private Rect CurrentClip => _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, Width, Height);

    /// <summary>Sets the scissor to a game-pixel rectangle (whole pixels, inside the picture), placed where the picture is drawn.</summary>
    private void ApplyClip(Rect r)
    {
        var x0 = MathF.Floor(Math.Clamp(r.X, 0, Width));
        var y0 = MathF.Floor(Math.Clamp(r.Y, 0, Height));
        var x1 = MathF.Ceiling(Math.Clamp(r.XMax, 0, Width));
        var y1 = MathF.Ceiling(Math.Clamp(r.YMax, 0, Height));
        var p = _place;
        int wx0 = (int)MathF.Round(p.X + x0 * p.Scale), wy0 = (int)MathF.Round(p.Y + y0 * p.Scale);
        int wx1 = (int)MathF.Round(p.X + x1 * p.Scale), wy1 = (int)MathF.Round(p.Y + y1 * p.Scale);
        Raylib.BeginScissorMode(wx0, wy0, Math.Max(0, wx1 - wx0), Math.Max(0, wy1 - wy0));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X); var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax); var y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void Draw(in DrawItem it, in Uploaded tex, ref FrameFigures figures)
    {
        switch (it.Kind)
        {
            case DrawKind.Quad: DrawQuad(in it, in tex, ref figures); break;
            case DrawKind.Triangle:
                DrawTriangle(it.P0, it.P1, it.P2, ToRl(it.Color));
                _bound = uint.MaxValue;
                break;
            case DrawKind.Text: DrawText(in it, ref figures); break;
            case DrawKind.FillRect:
                Raylib.DrawRectangleV(it.P0, it.P1, ToRl(it.Color));
                _bound = uint.MaxValue;
                figures.Add(it.P1.X * it.P1.Y, it.P1.X * it.P1.Y);
                break;
            case DrawKind.OutlineRect:
                Raylib.DrawRectangleLinesEx(new Rectangle(it.P0.X, it.P0.Y, it.P1.X, it.P1.Y), it.Thickness <= 0 ? 1 : it.Thickness, ToRl(it.Color));
                _bound = uint.MaxValue;
                break;
            case DrawKind.ClipPush:
            {
                var r = new Rect(it.P0.X, it.P0.Y, it.P1.X, it.P1.Y);
                if (_clips.Count > 0) r = Intersect(_clips.Peek(), r);
                if (_clips.Count > 0 || _inWindow) Raylib.EndScissorMode();
                _clips.Push(r);
                ApplyClip(r);
                break;
            }
            case DrawKind.ClipPop:
                if (_clips.Count == 0) break;
                Raylib.EndScissorMode();
                _clips.Pop();
                if (_clips.Count > 0 || _inWindow) ApplyClip(CurrentClip);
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

    /// <summary>Sets the texture for the next quads, unless it is already set.</summary>
    private void Bind(uint id)
    {
        if (id == _bound) return;
        Rlgl.SetTexture(id);
        _bound = id;
    }

    private void DrawQuad(in DrawItem it, in Uploaded tex, ref FrameFigures figures)
    {
        var col = ToRl(it.Color);
        if (col.A == 0) return;
        var id = it.Texture == null ? Rlgl.GetTextureIdDefault() : tex.Texture.Id;
        var area = QuadArea(in it);
        if (CutSparse && tex.Sparse is { } sparse && sparse.Split(in it, CurrentClip, _pieces))
        {
            // only the pieces of the picture with something in them
            Bind(id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            var drawn = 0f;
            foreach (var q in _pieces)
            {
                // top-left, bottom-left, bottom-right, top-right: counter-clockwise on screen
                V(q.Min.X, q.Min.Y, q.UvMin.X, q.UvMin.Y);
                V(q.Min.X, q.Max.Y, q.UvMin.X, q.UvMax.Y);
                V(q.Max.X, q.Max.Y, q.UvMax.X, q.UvMax.Y);
                V(q.Max.X, q.Min.Y, q.UvMax.X, q.UvMin.Y);
                drawn += q.Area;
            }
            Rlgl.End();
            figures.Add(area, drawn, _pieces.Count);
            return;
        }
        Bind(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // Texture rows are stored top down while uv (0,0) is the picture's bottom left: t = 1 - v.
        if (Cross(it.P0, it.P1, it.P2) > 0)
        {
            V(it.P0.X, it.P0.Y, it.Uv0.X, it.Uv0.Y); V(it.P3.X, it.P3.Y, it.Uv3.X, it.Uv3.Y);
            V(it.P2.X, it.P2.Y, it.Uv2.X, it.Uv2.Y); V(it.P1.X, it.P1.Y, it.Uv1.X, it.Uv1.Y);
        }
        else
        {
            V(it.P0.X, it.P0.Y, it.Uv0.X, it.Uv0.Y); V(it.P1.X, it.P1.Y, it.Uv1.X, it.Uv1.Y);
            V(it.P2.X, it.P2.Y, it.Uv2.X, it.Uv2.Y); V(it.P3.X, it.P3.Y, it.Uv3.X, it.Uv3.Y);
        }
        Rlgl.End();
        figures.Add(area, area);

        static void V(float x, float y, float u, float v) { Rlgl.TexCoord2f(u, 1 - v); Rlgl.Vertex2f(x, y); }
    }

    /// <summary>A quad's area on the picture (its bounds cut to the picture; quads are rectangles, turned ones rarely big).</summary>
    private float QuadArea(in DrawItem it)
    {
        var x0 = MathF.Max(0, MathF.Min(MathF.Min(it.P0.X, it.P1.X), MathF.Min(it.P2.X, it.P3.X)));
        var x1 = MathF.Min(Width, MathF.Max(MathF.Max(it.P0.X, it.P1.X), MathF.Max(it.P2.X, it.P3.X)));
        var y0 = MathF.Max(0, MathF.Min(MathF.Min(it.P0.Y, it.P1.Y), MathF.Min(it.P2.Y, it.P3.Y)));
        var y1 = MathF.Min(Height, MathF.Max(MathF.Max(it.P0.Y, it.P1.Y), MathF.Max(it.P2.Y, it.P3.Y)));
        return MathF.Max(0, x1 - x0) * MathF.Max(0, y1 - y0);
    }

    private void DrawText(in DrawItem it, ref FrameFigures figures)
    {
        if (string.IsNullOrEmpty(it.Text) || it.FontSize <= 0) return;
        var col = ToRl(it.Color);
        if (col.A == 0) return;
        if (Font is not { } font) { DrawTextFallback(in it, col); _bound = uint.MaxValue; return; }
        var glyphs = _text.Get(in it);
        if (glyphs.Length == 0) return;
        float aw = font.Width, ah = font.Height;
        Bind(font.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        var area = 0f;
        foreach (ref readonly var g in glyphs.AsSpan())
        {
            float s0 = g.Source.X / aw, s1 = (g.Source.X + g.Source.W) / aw;
            float t0 = g.Source.Y / ah, t1 = (g.Source.Y + g.Source.H) / ah;
            // top-left, bottom-left, bottom-right, top-right: counter-clockwise on screen
            Rlgl.TexCoord2f(s0, t0); Rlgl.Vertex2f(g.TopLeft.X, g.TopLeft.Y);
            Rlgl.TexCoord2f(s0, t1); Rlgl.Vertex2f(g.BottomLeft.X, g.BottomLeft.Y);
            Rlgl.TexCoord2f(s1, t1); Rlgl.Vertex2f(g.BottomRight.X, g.BottomRight.Y);
            Rlgl.TexCoord2f(s1, t0); Rlgl.Vertex2f(g.TopRight.X, g.TopRight.Y);
            area += Vector2.Distance(g.TopLeft, g.TopRight) * Vector2.Distance(g.TopLeft, g.BottomLeft);
        }
        Rlgl.End();
        figures.Add(area, area, glyphs.Length, glyphs.Length);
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

    /// <summary>Makes sure <see cref="Target"/> holds the last frame drawn (drawn in the window, it doesn't yet).</summary>
    private void CatchUpTarget()
    {
        if (!_targetHoldsLast && _lastList != null) Render(_lastList);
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
            File.WriteAllBytes(full, Vantoro.Game.Art.PngWriter.Encode(Width, Height, rgba));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The game picture's pixels, RGBA rows from the top (for checks): the last frame drawn.</summary>
    public byte[] ReadPixels()
    {
        CatchUpTarget();
        return ReadTarget();
    }

    /// <summary>
    /// The last frame drawn again into <see cref="Target"/> the plain way, every quad whole, and read
    /// back: the picture that cutting and drawing straight into the window must give.
    /// </summary>
    public byte[] ReadPlainPixels()
    {
        if (_lastList == null) return ReadTarget();
        var cut = CutSparse;
        CutSparse = false;
        try { Render(_lastList); }
        finally { CutSparse = cut; }
        _targetHoldsLast = false; // the target holds the plain picture, not the cut one
        return ReadTarget();
    }

    private byte[] ReadTarget()
    {
        var img = Raylib.LoadImageFromTexture(Target.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
        Raylib.UnloadImage(img);
        return bytes;
    }

    /// <summary>
    /// The game picture as it stands in the window's back buffer now (call before the frame is
    /// shown), one value per game pixel: the top-left device pixel of the pixels it covers. (A box
    /// the window's size at scale 1 reads the whole window, bars and all.)
    /// <paramref name="uneven"/> counts the game pixels whose device pixels aren't all alike (a
    /// picture smoothed, or not on the device's grid).
    /// </summary>
    public byte[] ReadWindowPixels(Letterbox box, out int uneven)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        uneven = 0;
        try
        {
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var src = (uint*)img.Data;
            var dpi = img.Width / MathF.Max(1, Raylib.GetScreenWidth());
            var block = Math.Max(1, (int)MathF.Round(box.Scale * dpi));
            int w = box.GameWidth, h = box.GameHeight;
            var bytes = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var wx = (int)MathF.Floor((box.X + x * box.Scale) * dpi + 0.01f);
                var wy = (int)MathF.Floor((box.Y + y * box.Scale) * dpi + 0.01f);
                if (wx < 0 || wy < 0 || wx + block > img.Width || wy + block > img.Height) continue;
                var c = src[wy * img.Width + wx];
                var alike = true;
                for (var by = 0; by < block && alike; by++)
                for (var bx = 0; bx < block; bx++)
                    if (src[(wy + by) * img.Width + wx + bx] != c) { alike = false; break; }
                if (!alike) uneven++;
                var di = (y * w + x) * 4;
                bytes[di] = (byte)c; bytes[di + 1] = (byte)(c >> 8); bytes[di + 2] = (byte)(c >> 16); bytes[di + 3] = 255;
            }
            return bytes;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Shows the picture drawn into <see cref="Target"/> in the window through the letterbox.</summary>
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
        foreach (var t in _textures.Values.Select(u => u.Texture).DistinctBy(t => t.Id)) if (t.Id != _checker.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        Raylib.UnloadTexture(_checker);
        if (_font is { } f) Raylib.UnloadTexture(f);
        Raylib.UnloadShader(_grayscale);
        if (_target is { } target) Raylib.UnloadRenderTexture(target);
    }
}

/// <summary>What one frame drew: quads (glyphs and pieces count one each) and area in game pixels, as listed and as drawn.</summary>
public struct FrameFigures
{
    public int Quads;
    public float ListedArea;
    public int DrawnQuads;
    public float DrawnArea;

    public void Add(float listedArea, float drawnArea, int drawnQuads = 1, int listedQuads = 1)
    {
        Quads += listedQuads;
        ListedArea += listedArea;
        DrawnQuads += drawnQuads;
        DrawnArea += drawnArea;
    }
}

/// <summary>
/// Text laid out once and kept while it is drawn in consecutive frames: most labels stay the same
/// for many frames, and laying out again is work per letter.
/// </summary>
internal sealed class TextCache
{
    private readonly record struct Key(string Text, float Size, float Scale, Vector2 Pos, Vector2 Box, TextAlign Align, float Rotation);

    private Dictionary<Key, PlacedGlyph[]> _now = new(), _before = new();
    private readonly List<PlacedGlyph> _scratch = new();

    public PlacedGlyph[] Get(in DrawItem it)
    {
        var key = new Key(it.Text!, it.FontSize, it.TextScale, it.P0, it.P1, it.Align, it.Rotation);
        if (_now.TryGetValue(key, out var g)) return g;
        if (!_before.Remove(key, out g))
        {
            TextLayout.Layout(it.Text!, it.FontSize, it.P0, it.P1, it.Align, it.Rotation, _scratch, it.TextScale);
            g = _scratch.ToArray();
        }
        _now[key] = g;
        return g;
    }

    /// <summary>What wasn't drawn this frame is forgotten at the end of the next.</summary>
    public void EndFrame()
    {
        (_before, _now) = (_now, _before);
        _now.Clear();
    }
}
