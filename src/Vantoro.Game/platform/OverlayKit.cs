/*
 * Builds the canvases, images, texts and buttons that the overlay screens are made of. Each
 * builder creates an object, places it by an anchor and an offset in pixels, and attaches it to
 * its parent, so callers nest elements by passing an earlier result as the parent. Canvas uses
 * Image for its backdrop, and StretchToScreen then keeps that backdrop at the screen's size.
 */
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.platform;

/// <summary>Small builders for the stand-ins' own screens (screen-space canvases, pixels, y down).</summary>
internal static class OverlayKit
{
    /// <summary>
    /// Anchors are fractions of the parent's area with y growing downwards, so Top has y 0 and
    /// offsets from Bottom are negative to move inwards.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A canvas root; modal ones get a full-screen backdrop that takes every press.</summary>
    public static SceneObject Canvas(string name, int sortOrder, bool modal, Color? backdrop = null)
    {
        var root = new SceneObject(name);
        root.AddComponent(new Canvas { SortOrder = sortOrder, Modal = modal });
        // Passing a colour gives even a non-modal canvas a backdrop; a modal one without a colour
        // gets black at 75 percent. The 540 by 960 size lasts only until StretchToScreen first
        // runs.
        if (modal || backdrop != null)
            Image(root, "Backdrop", new Vector2(540, 960), Center, Vector2.Zero, backdrop ?? new Color(0, 0, 0, 0.75f), stretch: true);
        return root;
    }

    /// <summary>
    /// Returns the object rather than the image, so it can serve as the parent of further elements.
    /// Images block presses unless told otherwise, so decoration passes blocks: false.
    /// </summary>
    public static SceneObject Image(SceneObject parent, string name, Vector2 size, Vector2 anchor, Vector2 offset, Color color,
        string? texture = null, bool stretch = false, bool blocks = true)
    {
        var o = new SceneObject(name).At(offset.X, offset.Y);
        var img = o.AddComponent(new UiImage { Size = size, Anchor = anchor, Color = color, Texture = texture, BlocksPointer = blocks });
        if (stretch) o.AddComponent(new StretchToScreen { Target = img });
        parent.Child(o);
        return o;
    }

    public static UiText Text(SceneObject parent, string name, string text, float fontSize, Vector2 size, Vector2 anchor, Vector2 offset,
        Color color, TextAlign align = TextAlign.Center)
    {
        var o = new SceneObject(name).At(offset.X, offset.Y);
        var t = o.AddComponent(new UiText { Text = text, FontSize = fontSize, Size = size, Anchor = anchor, Color = color, Align = align });
        parent.Child(o);
        return t;
    }

    /// <summary>A plate with a label that calls <paramref name="onClick"/>.</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 size, Vector2 anchor, Vector2 offset,
        Action onClick, Color plate, string? texture = null, Key hotkey = Key.None, float fontSize = 26, Color? labelColor = null)
    {
        var o = new SceneObject(name).At(offset.X, offset.Y);
        // Plate and button get the same size and anchor, so the area that reacts matches the one
        // drawn.
        o.AddComponent(new UiImage { Size = size, Anchor = anchor, Color = plate, Texture = texture });
        var b = o.AddComponent(new UiButton { Size = size, Anchor = anchor, Hotkey = hotkey });
        b.AddListener(onClick);
        parent.Child(o);
        // An empty label creates no child, leaving the plate free for the caller's own texts.
        if (label.Length > 0)
        {
            var l = new SceneObject("Label");
            l.AddComponent(new UiText { Text = label, FontSize = fontSize, Size = size, Color = labelColor ?? Color.White });
            o.Child(l);
        }
        return b;
    }

    /// <summary>
    /// Finds the child by the name Button gives it, so the two must agree; null for a button made
    /// with an empty label.
    /// </summary>
    public static UiText? LabelOf(UiButton b) => b.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UiText>();
}

/// <summary>Keeps a backdrop covering the whole game screen, whatever its size.</summary>
internal sealed class StretchToScreen : Component
{
    public UiImage? Target { get; set; }

    protected override void OnCreated() => Fit();
    protected override void OnFrame() => Fit();

    /// <summary>
    /// Runs each frame so a resized window stays covered. Only the size changes, so the image must
    /// be centred with no offset, as Canvas makes it, to cover the whole screen.
    /// </summary>
    private void Fit()
    {
        if (Target != null) Target.Size = new Vector2(World.ScreenWidth, World.ScreenHeight);
    }
}
