using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;

namespace Vantoro.Game.Scenes;

/// <summary>Small builders for the interface of the shop, gift, wheel and settings screens.</summary>
internal static class ProgressUi
{
    /// <summary>Art pixels are drawn 3 screen pixels wide.</summary>
    public const float Px = 3f;

    public static readonly Color Gold = Color.FromHex("ffd040");
    public static readonly Color Cream = Color.FromHex("fff8ec");
    public static readonly Color Ink = Color.FromHex("1b1423");
    public static readonly Color Brown = Color.FromHex("583424");
    public static readonly Color Veil = new(0.06f, 0.04f, 0.12f, 0.72f);

    public static SceneObject Image(string name, string? texture, float w, float h, float x = 0, float y = 0,
        Vector2? anchor = null, Color? color = null, bool blocks = false)
    {
        var o = new SceneObject(name).At(x, y);
        o.AddComponent(new UiImage { Texture = texture, Size = new Vector2(w, h), Anchor = anchor ?? new Vector2(0.5f, 0.5f), Color = color ?? Color.White, BlocksPointer = blocks });
        return o;
    }

    /// <summary>A picture at its natural size (scale screen pixels per art pixel).</summary>
    public static SceneObject Picture(string name, string texture, int artW, int artH, float x = 0, float y = 0, float scale = Px, Vector2? anchor = null)
        => Image(name, texture, artW * scale, artH * scale, x, y, anchor);

    public static SceneObject Label(string name, string text, float size, float x, float y, float w, float h,
        Color? color = null, TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var o = new SceneObject(name).At(x, y);
        o.AddComponent(new UiText { Text = text, FontSize = size, Size = new Vector2(w, h), Color = color ?? Color.White, Align = align, Anchor = anchor ?? new Vector2(0.5f, 0.5f) });
        return o;
    }

    public static UiText TextOf(SceneObject o) => o.GetComponent<UiText>()!;

    /// <summary>A plate button with an optional centred caption; the click plays nothing by itself.</summary>
    public static SceneObject Button(string name, string texture, float w, float h, float x, float y, Action click,
        string? caption = null, float captionSize = 20, Vector2? anchor = null, Key hotkey = Key.None)
    {
        var o = Image(name, texture, w, h, x, y, anchor, blocks: true);
        var b = o.AddComponent(new UiButton { Hotkey = hotkey, Size = new Vector2(w, h) });
        b.AddListener(click);
        // the caption sits on the plate's face, above its lip
        if (caption != null) o.Child(Label(name + "Caption", caption, captionSize, 0, -3, w, h));
        return o;
    }

    public static UiButton ButtonOf(SceneObject o) => o.GetComponent<UiButton>()!;

    /// <summary>A round icon button (20x20 plate, 14x14 icon).</summary>
    public static SceneObject IconButton(string name, int color, string icon, float x, float y, Action click, Vector2? anchor = null, Key hotkey = Key.None)
    {
        var o = Button(name, Tex.RoundButton(color), 20 * Px, 20 * Px, x, y, click, anchor: anchor, hotkey: hotkey);
        o.Child(Image(name + "Icon", icon, 14 * Px, 14 * Px, 0, -3));
        return o;
    }

    public static SceneObject With(this SceneObject parent, params SceneObject[] children)
    {
        foreach (var c in children) parent.Child(c);
        return parent;
    }

    /// <summary>A panel title: the red ribbon with its caption.</summary>
    public static SceneObject Title(string caption, float y)
        => Picture("Title", Tex.TitleRibbon, 110, 18, 0, y).With(Label("TitleCaption", caption, 30, 0, -5, 300, 40, Cream));
}
