using System.Numerics;

namespace Vantoro.Engine;

/// <summary>
/// The root of a screen-space interface. Children with <see cref="UiElement"/>s are laid out in
/// game-screen pixels: an element's centre sits at its parent's rectangle point given by Anchor
/// (0..1, top-left origin), moved by the transform's local x and y (pixels, y down), and its size is
/// Size times the transform's scale.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Higher canvases draw on top and get clicks first.</summary>
    public int SortOrder { get; set; }
    /// <summary>When set, the canvas is drawn with that camera (and only while it draws); otherwise over everything.</summary>
    public Camera? RenderCamera { get; set; }
    /// <summary>Blocks clicks to canvases below it while active (modal overlays).</summary>
    public bool Modal { get; set; }

    public Rect ScreenRect => new(0, 0, World.ScreenWidth, World.ScreenHeight);
}

public abstract class UiElement : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>Receives clicks (buttons) or blocks them (panels).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>The element's rectangle in game-screen pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            var parentRect = ParentRect();
            var s = Transform.LossyScale;
            var lp = Transform.LocalPosition;
            var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
            var center = new Vector2(parentRect.X + Anchor.X * parentRect.Width + lp.X * parentScale.X,
                                     parentRect.Y + Anchor.Y * parentRect.Height + lp.Y * parentScale.Y);
            // A turned parent carries its children round its own centre (wheels, dials).
            var parentTurn = ParentScreenRotation;
            if (parentTurn != 0f) center = Turn(center, parentRect.Center, parentTurn);
            return Rect.FromCenter(center, new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y)));
        }
    }

    /// <summary>
    /// How far the element is turned on screen, in degrees counter-clockwise: the z rotations of its
    /// transform and of every parent, added up. Drawing turns the element about its centre.
    /// </summary>
    public float ScreenRotation => Transform.LocalEulerAngles.Z + ParentScreenRotation;

    private float ParentScreenRotation
    {
        get
        {
            var a = 0f;
            for (var t = Transform.Parent; t != null; t = t.Parent) a += t.LocalEulerAngles.Z;
            return a;
        }
    }

    /// <summary>A screen point turned counter-clockwise (as seen) about a centre; screen y points down.</summary>
    internal static Vector2 Turn(Vector2 p, Vector2 centre, float degrees)
    {
        var r = degrees * MathUtil.Deg2Rad;
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        var d = p - centre;
        return centre + new Vector2(d.X * c + d.Y * sn, -d.X * sn + d.Y * c);
    }

    private Rect ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var e = t.SceneObject.GetComponent<UiElement>();
            if (e != null) return e.ScreenRect;
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.ScreenRect;
        }
        return new Rect(0, 0, SceneObject.World?.ScreenWidth ?? 540, SceneObject.World?.ScreenHeight ?? 960);
    }

    /// <summary>Alpha multiplied down the parents (CanvasGroup-like fades).</summary>
    public float Alpha { get; set; } = 1f;
    internal float EffectiveAlpha
    {
        get
        {
            var a = Alpha;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<UiElement>() is { } e) a *= e.Alpha;
            return a;
        }
    }

    internal abstract void Draw(DrawList list);
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture or a coloured panel; FillAmount crops it (for bars and timers).</summary>
public sealed class UiImage : UiElement
{
    public string? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public float FillAmount { get; set; } = 1f;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Grows from the right (or the top) instead of the left (or the bottom).</summary>
    public bool FillFromEnd { get; set; }
    public bool PreserveAspect { get; set; }
    /// <summary>
    /// Nine-slice border in texture pixels (0 stretches the whole picture): the corners keep their size,
    /// the edges and the middle stretch. Needs the texture's size from the world's assets.
    /// </summary>
    public int Slice { get; set; }
    /// <summary>Screen pixels per texture pixel for the nine-slice border.</summary>
    public float SliceScale { get; set; } = 3f;

    internal override void Draw(DrawList list)
    {
        var c = Color.WithAlpha(Color.A * EffectiveAlpha);
        if (c.A <= 0.001f) return;
        var r = ScreenRect;
        var f = Math.Clamp(FillAmount, 0f, 1f);
        if (f <= 0) return;
        if (PreserveAspect && Texture != null && World.Assets?.TextureSize(Texture) is { } td)
        {
            var aspect = td.Width / (float)td.Height;
            var w = Math.Min(r.Width, r.Height * aspect); var h = w / aspect;
            r = Rect.FromCenter(r.Center, new Vector2(w, h));
        }
        var uv = new Rect(0, 0, 1, 1);
        if (f < 1f && FillMethod == FillMethod.Horizontal)
        {
            r = FillFromEnd ? new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height) : new Rect(r.X, r.Y, r.Width * f, r.Height);
            uv = FillFromEnd ? new Rect(1 - f, 0, f, 1) : new Rect(0, 0, f, 1);
        }
        else if (f < 1f && FillMethod == FillMethod.Vertical)
        {
            r = FillFromEnd ? new Rect(r.X, r.Y, r.Width, r.Height * f) : new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f);
            uv = FillFromEnd ? new Rect(0, 1 - f, 1, f) : new Rect(0, 0, 1, f);
        }
        else if (f < 1f && FillMethod == FillMethod.Radial360)
        {
            DrawRadial(list, r, f, c);
            return;
        }
        var turn = ScreenRotation;
        if (turn != 0f) { DrawTurned(list, r, uv, c, ScreenRect.Center, turn); return; }
        if (Texture == null) list.FillRect(r, c);
        else if (Slice > 0 && f >= 1f && World.Assets?.TextureSize(Texture) is { } sliced) DrawSliced(list, r, sliced.Width, sliced.Height, c);
        else list.Image(r, Texture, c, uv);
    }

    private void DrawTurned(DrawList list, Rect r, Rect uv, Color c, Vector2 centre, float turn)
    {
        ref var it = ref list.Add(DrawKind.Quad);
        it.Texture = Texture; it.Color = c;
        it.P0 = UiElement.Turn(new Vector2(r.X, r.Y), centre, turn);
        it.P1 = UiElement.Turn(new Vector2(r.XMax, r.Y), centre, turn);
        it.P2 = UiElement.Turn(new Vector2(r.XMax, r.YMax), centre, turn);
        it.P3 = UiElement.Turn(new Vector2(r.X, r.YMax), centre, turn);
        it.Uv0 = new Vector2(uv.X, uv.YMax); it.Uv1 = new Vector2(uv.XMax, uv.YMax); it.Uv2 = new Vector2(uv.XMax, uv.Y); it.Uv3 = new Vector2(uv.X, uv.Y);
    }

    private void DrawSliced(DrawList list, Rect r, int texW, int texH, Color c) => NineSlice.Draw(list, r, Texture!, texW, texH, Slice, SliceScale, c);

    private void DrawRadial(DrawList list, Rect r, float f, Color c)
    {
        // A clockwise pie from the top, as triangles; textured pies fall back to a tinted wedge.
        var center = r.Center;
        var radius = new Vector2(r.Width / 2, r.Height / 2);
        const int steps = 48;
        var n = Math.Max(1, (int)MathF.Ceiling(steps * f));
        for (var i = 0; i < n; i++)
        {
            var a0 = MathF.Tau * f * i / n - MathF.PI / 2;
            var a1 = MathF.Tau * f * (i + 1) / n - MathF.PI / 2;
            list.Triangle(center, center + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius, center + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius, c);
        }
    }
}

/// <summary>A picture drawn in nine pieces: the corners keep their size, the edges and the middle stretch.</summary>
public static class NineSlice
{
    /// <param name="slice">The border in texture pixels.</param>
    /// <param name="scale">Screen pixels per texture pixel for the border.</param>
    public static void Draw(DrawList list, Rect r, string texture, int texW, int texH, int slice, float scale, Color c)
    {
        var bx = Math.Min(slice * scale, r.Width / 2);
        var by = Math.Min(slice * scale, r.Height / 2);
        var bu = Math.Min(slice / (float)texW, 0.5f);
        var bv = Math.Min(slice / (float)texH, 0.5f);
        Span<float> xs = stackalloc float[] { r.X, r.X + bx, r.XMax - bx, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + by, r.YMax - by, r.YMax };
        Span<float> us = stackalloc float[] { 0, bu, 1 - bu, 1 };
        // Screen rows go down, texture rows go up.
        Span<float> vs = stackalloc float[] { 1, 1 - bv, bv, 0 };
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var w = xs[col + 1] - xs[col]; var h = ys[row + 1] - ys[row];
            if (w <= 0.01f || h <= 0.01f) continue;
            list.Image(new Rect(xs[col], ys[row], w, h), texture, c, new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]));
        }
    }
}

/// <summary>A label.</summary>
public sealed class UiText : UiElement
{
    public UiText() { BlocksPointer = false; }
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>A dark copy one step down-right, so text reads on busy art.</summary>
    public bool Shadow { get; set; } = true;

    internal override void Draw(DrawList list)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var a = Color.A * EffectiveAlpha;
        if (a <= 0.001f) return;
        var r = ScreenRect;
        var turn = ScreenRotation;
        if (turn != 0f)
        {
            // Turned text is drawn like world text: centred on a point, rotated clockwise by the item's degrees.
            var centre = r.Center;
            if (Shadow) list.Text(new Rect(centre.X + 2, centre.Y + 2, 0, 0), Text, FontSize, new Color(0, 0, 0, 0.6f * a), TextAlign.Center, -turn);
            list.Text(new Rect(centre.X, centre.Y, 0, 0), Text, FontSize, Color.WithAlpha(a), TextAlign.Center, -turn);
            return;
        }
        if (Shadow) list.Text(new Rect(r.X + 2, r.Y + 2, r.Width, r.Height), Text, FontSize, new Color(0, 0, 0, 0.6f * a), Align);
        list.Text(r, Text, FontSize, Color.WithAlpha(a), Align);
    }
}

/// <summary>A clickable element; uses the size of its object's UiImage (or its own Size).</summary>
public sealed class UiButton : UiElement
{
    private readonly List<Action> _listeners = new();
    internal bool PressedInside;

    public bool Interactable { get; set; } = true;
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1f);
    /// <summary>Shortcut key that clicks the button (for desktop players).</summary>
    public Key Hotkey { get; set; } = Key.None;

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Clicks the button as a player would (if it is interactable).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var l in _listeners.ToArray()) World.SafeCall(this, "click", l);
    }

    public Rect HitRect => GetComponent<UiImage>() is { } img ? img.ScreenRect : ScreenRect;

    internal override void Draw(DrawList list)
    {
        // The button's look is its image; the image reads the tint from here.
        if (GetComponent<UiImage>() is { } img)
        {
            var baseColor = img.Color;
            if (!Interactable) img.Color = baseColor * DisabledTint;
            else if (PressedInside && World.Input.PointerHeld && HitRect.Contains(World.Input.PointerPosition)) img.Color = baseColor * PressedTint;
            img.Draw(list);
            img.Color = baseColor;
        }
    }
}

/// <summary>Clicks and drawing for all canvases.</summary>
internal static class UiSystem
{
    // Scratch lists, one per thread rather than per world: a world uses them only within one call
    // and never while another world's call runs on the same thread, so worlds taking turns share nothing.
    [ThreadStatic] private static List<Canvas>? _canvases;
    [ThreadStatic] private static List<UiElement>? _elements;

    private static List<Canvas> Canvases(World w, Camera? cam, bool onlyCam)
    {
        var list = _canvases ??= new List<Canvas>();
        list.Clear();
        foreach (var o in w.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<Canvas>();
            if (c == null || !c.Enabled) continue;
            if (onlyCam && c.RenderCamera != cam) continue;
            list.Add(c);
        }
        list.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        return list;
    }

    private static void CollectElements(SceneObject o, List<UiElement> into)
    {
        if (!o.ActiveSelf) return;
        foreach (var c in o.Components) if (c is UiElement e && e.Enabled && !e.IsDestroyed) into.Add(e);
        foreach (var t in o.Transform.Children) CollectElements(t.SceneObject, into);
    }

    internal static void DrawCanvases(World w, DrawList list, Camera? cam)
    {
        var canvases = Canvases(w, cam, true);
        if (canvases.Count == 0) return;
        var els = _elements ??= new List<UiElement>();
        for (var ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            els.Clear();
            CollectElements(canvas.SceneObject, els);
            foreach (var e in els)
            {
                if (e is UiImage && e.GetComponent<UiButton>() != null) continue; // drawn by its button
                e.Draw(list);
            }
        }
    }

    internal static void Dispatch(World w)
    {
        var input = w.Input;
        var wentDown = input.UiPointerWentDown;
        var wentUp = input.UiPointerWentUp;
        var canvases = Canvases(w, null, false);
        if (canvases.Count == 0) return;
        var els = _elements ??= new List<UiElement>();

        // Hotkeys: topmost canvas first, and within a canvas the element drawn last first, and
        // nothing below a modal canvas: the back key belongs to the panel on top (a page opened from
        // a panel, the panel over the screen), not to what is under it.
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            els.Clear();
            CollectElements(canvas.SceneObject, els);
            for (var ei = els.Count - 1; ei >= 0; ei--)
                if (els[ei] is UiButton b && b.Hotkey != Key.None && input.GetKeyDown(b.Hotkey) && b.Interactable && b.IsActiveAndEnabled) { input.Consume(b.Hotkey); b.Click(); }
            if (canvas.Modal) break;
        }
        if (!wentDown && !wentUp) return;

        // The one rule of who owns the pointer: the top-most thing on screen. While an overlay (a
        // modal canvas) is up, every press and release is its own, wherever it lands; otherwise a
        // press belongs to the element it lands on, and to the scene when it lands on none.
        var overlayUp = false;
        foreach (var c in canvases) overlayUp |= c.Modal;
        var taker = TopElementAt(canvases, els, input.PointerPosition);
        input.DecidePointer(pressIsScenes: taker == null && !overlayUp, overlayUp);
        if (wentDown) input.PointerPressElement = taker;
        if (taker is UiButton b2)
        {
            if (wentDown) b2.PressedInside = true;
            if (wentUp && b2.PressedInside) { b2.PressedInside = false; b2.Click(); }
        }
        if (wentUp)
        {
            // a release ends every other press, wherever it lands
            foreach (var c in canvases)
            {
                els.Clear();
                CollectElements(c.SceneObject, els);
                foreach (var e in els) if (e is UiButton o && o != taker) o.PressedInside = false;
            }
        }
    }

    /// <summary>The element that takes the pointer at a point: topmost canvas first, the last drawn element first; nothing below a modal canvas.</summary>
    private static UiElement? TopElementAt(List<Canvas> canvases, List<UiElement> els, Vector2 p)
    {
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            els.Clear();
            CollectElements(canvas.SceneObject, els);
            for (var i = els.Count - 1; i >= 0; i--)
            {
                var e = els[i];
                if (!e.BlocksPointer) continue;
                var hit = e is UiButton bb ? bb.HitRect.Contains(p) : e.ScreenRect.Contains(p);
                if (!hit) continue;
                if (e is UiImage && e.GetComponent<UiButton>() is { } own) e = own;
                return e;
            }
            if (canvas.Modal) return null;
        }
        return null;
    }
}
