using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;

namespace Vantoro.Game.Scenes;

/// <summary>Builders for the shell's screen-space pieces: canvases, panels, buttons and labels in the game's style.</summary>
public static class ShellUi
{
    public static readonly Color Ink = C(Pal.Ink);
    public static readonly Color Cream = C(Pal.White);
    public static readonly Color Gold = C(Pal.Gold.Light);
    public static readonly Color PanelText = C(Pal.Brown.Dark);

    public static Color C(Col c) => Color.FromBytes(c.R, c.G, c.B, c.A);

    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0, bool modal = false)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Vantoro.Engine.Canvas { SortOrder = sortOrder, Modal = modal });
        return o;
    }

    /// <summary>A picture (or a flat colour when texture is null) of a size in screen pixels, placed at x, y from its anchor.</summary>
    public static SceneObject Image(string name, string? texture, float w, float h, float x = 0, float y = 0,
        Vector2? anchor = null, int slice = 0, Color? color = null, bool blocks = true)
    {
        var o = new SceneObject(name).At(x, y);
        o.AddComponent(new UiImage
        {
            Texture = texture, Size = new Vector2(w, h), Anchor = anchor ?? new Vector2(0.5f, 0.5f),
            Slice = slice, Color = color ?? Color.White, BlocksPointer = blocks,
        });
        return o;
    }

    public static SceneObject Text(string name, string text, float size, float w, float h, float x = 0, float y = 0,
        Color? color = null, TextAlign align = TextAlign.Center, Vector2? anchor = null, bool shadow = true)
    {
        var o = new SceneObject(name).At(x, y);
        o.AddComponent(new UiText
        {
            Text = text, FontSize = size, Size = new Vector2(w, h), Color = color ?? Cream, Align = align,
            Anchor = anchor ?? new Vector2(0.5f, 0.5f), Shadow = shadow,
        });
        return o;
    }

    /// <summary>A plate button with a label; the button's colour is one of the art's button colours.</summary>
    public static SceneObject Button(string name, string label, int color, float w, float h, float x, float y, Action? onClick,
        Key hotkey = Key.None, float fontSize = 26, Vector2? anchor = null)
    {
        var o = Image(name, Tex.Button(color), w, h, x, y, anchor, slice: Tex.ButtonSlice);
        var b = o.AddComponent(new UiButton { Hotkey = hotkey });
        if (onClick != null) b.AddListener(onClick);
        o.Child(Text("Label", label, fontSize, w - 16, h - 12, 0, -3));
        return o;
    }

    /// <summary>A round button with an icon; a badge child (inactive) can be added by the caller.</summary>
    public static SceneObject IconButton(string name, string icon, int color, float size, float x, float y, Action? onClick,
        Vector2? anchor = null, Key hotkey = Key.None)
    {
        var o = Image(name, Tex.RoundButton(color), size, size, x, y, anchor);
        var b = o.AddComponent(new UiButton { Hotkey = hotkey });
        if (onClick != null) b.AddListener(onClick);
        o.Child(Image("Icon", icon, size * 0.6f, size * 0.6f, 0, -size * 0.04f, blocks: false));
        return o;
    }

    /// <summary>A small caption under a side button.</summary>
    public static SceneObject Caption(string text, float size) => Text("Caption", text, 15, size + 40, 20, 0, size / 2 + 8);

    /// <summary>The red badge shown on a button while something waits; hidden until the badge checker shows it.</summary>
    public static SceneObject Badge(string name, float buttonSize) =>
        Image(name, Tex.Badge, 27, 27, buttonSize * 0.36f, -buttonSize * 0.36f, blocks: false).Inactive();

    /// <summary>A full-screen dimmed veil that takes every press (so nothing behind a panel reacts).</summary>
    public static SceneObject Veil(string name, World w, float alpha = 0.72f) =>
        Image(name, null, w.ScreenWidth, w.ScreenHeight, color: Ink.WithAlpha(alpha));

    /// <summary>A cream panel with a red title ribbon across its top edge.</summary>
    public static SceneObject Panel(string name, string title, float w, float h, float x = 0, float y = 0, bool dark = false)
    {
        var o = Image(name, dark ? Tex.PanelDark : Tex.Panel, w, h, x, y, slice: Tex.PanelSlice);
        // a note from the platform rests beside an open panel, not over its title or its words
        o.AddComponent(new Platform.KeepClearOfToasts());
        if (title.Length > 0)
        {
            var ribbon = Image("Header", Tex.PanelHeader, Math.Min(w - 40, 60 + title.Length * 22), 66, 0, -h / 2 + 4, slice: 4, blocks: false);
            ribbon.AddComponent(new Platform.KeepClearOfToasts());
            ribbon.Child(Text("Title", title, 30, w - 40, 50, 0, -4, Cream));
            o.Child(ribbon);
        }
        return o;
    }

    /// <summary>A close button for a panel's top-right corner.</summary>
    public static SceneObject CloseButton(float panelW, float panelH, Action onClick, Key hotkey = Key.Escape) =>
        IconButton("CloseBtn", Tex.IconClose, Tex.ButtonOrange, 56, panelW / 2 - 14, -panelH / 2 + 14, onClick, hotkey: hotkey);
}
