using System.Numerics;
using System.Text;
using Vantoro.Engine;
using Vantoro.Game.Art;

namespace Vantoro.Game.Platform;

/// <summary>
/// Small builders for the stand-ins' own screens (screen-space canvases, pixels, y down), in the
/// game's pixel-art look: nine-slice panels and button plates from the art library, text in sizes
/// that are whole multiples of the pixel font.
/// </summary>
internal static class OverlayKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static readonly Color Ink = Color.FromHex("#1b1423");
    public static readonly Color InkSoft = Color.FromHex("#5a4e6e");
    public static readonly Color Light = Color.FromHex("#f4eee0");
    public static readonly Color Muted = Color.FromHex("#aab2cf");
    public static readonly Color Gold = Color.FromHex("#ffd34d");
    public static readonly Color Night = Color.FromHex("#0d1020");

    public const float Small = 20, Normal = 30, Large = 40;

    /// <summary>A canvas root; modal ones get a full-screen backdrop that takes every press.</summary>
    public static SceneObject Canvas(string name, int sortOrder, bool modal, Color? backdrop = null)
    {
        var root = new SceneObject(name);
        root.AddComponent(new Engine.Canvas { SortOrder = sortOrder, Modal = modal });
        if (modal || backdrop != null)
            Image(root, "Backdrop", new Vector2(540, 960), Center, Vector2.Zero, backdrop ?? new Color(0, 0, 0, 0.8f), stretch: true);
        return root;
    }

    public static SceneObject Image(SceneObject parent, string name, Vector2 size, Vector2 anchor, Vector2 offset, Color color,
        string? texture = null, bool stretch = false, bool blocks = true, int slice = 0, bool preserve = false)
    {
        var o = new SceneObject(name).At(offset.X, offset.Y);
        var img = o.AddComponent(new UiImage { Size = size, Anchor = anchor, Color = color, Texture = texture, BlocksPointer = blocks, Slice = slice, PreserveAspect = preserve });
        if (stretch) o.AddComponent(new StretchToScreen { Target = img });
        parent.Child(o);
        return o;
    }

    /// <summary>A nine-slice panel: cream, or dark night blue.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 size, Vector2 anchor, Vector2 offset, bool dark = false, Color? tint = null, bool blocks = true) =>
        Image(parent, name, size, anchor, offset, tint ?? Color.White, dark ? Tex.PanelDark : Tex.Panel, blocks: blocks, slice: Tex.PanelSlice);

    public static UiText Text(SceneObject parent, string name, string text, float fontSize, Vector2 size, Vector2 anchor, Vector2 offset,
        Color color, TextAlign align = TextAlign.Center, bool wrap = false, bool shadow = true)
    {
        var o = new SceneObject(name).At(offset.X, offset.Y);
        var t = o.AddComponent(new UiText
        {
            Text = wrap ? Wrap(text, fontSize, size.X) : text,
            FontSize = fontSize, Size = size, Anchor = anchor, Color = color, Align = align, Shadow = shadow,
        });
        parent.Child(o);
        return t;
    }

    /// <summary>A button plate (green, blue or orange) with a label.</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 size, Vector2 anchor, Vector2 offset,
        Action onClick, int plate = Tex.ButtonGreen, Key hotkey = Key.None, float fontSize = Normal)
    {
        var o = new SceneObject(name).At(offset.X, offset.Y);
        o.AddComponent(new UiImage { Size = size, Anchor = anchor, Texture = Tex.Button(plate), Slice = Tex.ButtonSlice });
        var b = o.AddComponent(new UiButton { Size = size, Anchor = anchor, Hotkey = hotkey });
        b.AddListener(onClick);
        parent.Child(o);
        if (label.Length > 0)
        {
            var l = new SceneObject("Label").At(0, -2);
            l.AddComponent(new UiText { Text = label, FontSize = fontSize, Size = size, Color = Color.White });
            o.Child(l);
        }
        return b;
    }

    /// <summary>A round plate with an icon on it.</summary>
    public static UiButton IconButton(SceneObject parent, string name, string icon, float size, Vector2 anchor, Vector2 offset,
        Action onClick, int plate = Tex.ButtonOrange, Key hotkey = Key.None)
    {
        var o = new SceneObject(name).At(offset.X, offset.Y);
        o.AddComponent(new UiImage { Size = new Vector2(size, size), Anchor = anchor, Texture = Tex.RoundButton(plate) });
        var b = o.AddComponent(new UiButton { Size = new Vector2(size, size), Anchor = anchor, Hotkey = hotkey });
        b.AddListener(onClick);
        var i = new SceneObject("Icon").At(0, -size * 0.05f);
        i.AddComponent(new UiImage { Size = new Vector2(size * 0.58f, size * 0.58f), Texture = icon, BlocksPointer = false });
        o.Child(i);
        parent.Child(o);
        return b;
    }

    /// <summary>The little "AD" tag every advert carries.</summary>
    public static void AdMark(SceneObject parent, Vector2 anchor, Vector2 offset, Color plate)
    {
        var mark = Image(parent, "AdMark", new Vector2(54, 30), anchor, offset, plate, Tex.Button(Tex.ButtonOrange), blocks: false, slice: Tex.ButtonSlice);
        Text(mark, "AdMarkText", "AD", Small, new Vector2(54, 30), Center, new Vector2(0, -1), Color.White);
    }

    public static UiText? LabelOf(UiButton b) => b.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UiText>();

    /// <summary>
    /// Breaks text into lines that fit <paramref name="width"/> pixels in the pixel font at that size;
    /// past <paramref name="maxLines"/> lines (0: no limit) the last one ends in "..." instead.
    /// </summary>
    public static string Wrap(string text, float fontSize, float width, int maxLines)
    {
        var lines = Wrap(text, fontSize, width).Split('\n');
        if (maxLines <= 0 || lines.Length <= maxLines) return string.Join('\n', lines);
        var last = string.Join(' ', lines.Skip(maxLines - 1));
        while (last.Length > 0 && PixelFont.LineWidth(last + "...", fontSize) > width) last = last[..^1];
        return string.Join('\n', lines.Take(maxLines - 1).Append(last.TrimEnd() + "..."));
    }

    /// <summary>Breaks text into lines that fit <paramref name="width"/> pixels in the pixel font at that size.</summary>
    public static string Wrap(string text, float fontSize, float width)
    {
        var scale = fontSize / PixelFont.LineHeight;
        scale = scale < 0.75f ? MathF.Max(scale, 0.1f) : MathF.Max(1, MathF.Round(scale));
        var sb = new StringBuilder();
        var line = 0f;
        var space = PixelFont.Advance(' ') * scale;
        foreach (var whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        foreach (var word in Pieces(whole, scale, width))
        {
            var w = word.Sum(PixelFont.Advance) * scale;
            if (line > 0 && line + space + w > width) { sb.Append('\n'); line = 0; }
            else if (line > 0) { sb.Append(' '); line += space; }
            sb.Append(word);
            line += w;
        }
        return sb.ToString();
    }

    /// <summary>
    /// A word wider than the line (a folder's path) in pieces that fit, broken after a '/' where
    /// one is near, else where the line is full; a word that fits comes back whole.
    /// </summary>
    private static IEnumerable<string> Pieces(string word, float scale, float width)
    {
        if (word.Sum(PixelFont.Advance) * scale <= width) { yield return word; yield break; }
        var start = 0;
        while (start < word.Length)
        {
            var end = start;
            var w = 0f;
            var lastSlash = -1;
            while (end < word.Length && (end == start || w + PixelFont.Advance(word[end]) * scale <= width))
            {
                w += PixelFont.Advance(word[end]) * scale;
                if (word[end] == '/') lastSlash = end;
                end++;
            }
            if (end < word.Length && lastSlash > start) end = lastSlash + 1;
            yield return word[start..end];
            start = end;
        }
    }
}

/// <summary>Keeps a backdrop covering the whole game screen, whatever its size.</summary>
internal sealed class StretchToScreen : Component
{
    public UiImage? Target { get; set; }

    protected override void OnCreated() => Fit();
    protected override void OnFrame() => Fit();

    private void Fit()
    {
        if (Target != null) Target.Size = new Vector2(World.ScreenWidth, World.ScreenHeight);
    }
}
