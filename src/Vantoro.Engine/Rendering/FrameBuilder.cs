namespace Vantoro.Engine;

public static class FrameBuilder
{
    [ThreadStatic] private static List<(Renderer r, float depth)>? _one;

    /// <summary>
    /// Draws one object and its active children as <paramref name="cam"/> sees them, in the order
    /// a whole frame would: for showing an object of one world inside another's picture.
    /// </summary>
    public static void DrawObject(SceneObject root, Camera cam, DrawList list)
    {
        var visible = _one ??= new List<(Renderer, float)>();
        visible.Clear();
        Collect(root.Transform, cam, visible);
        visible.Sort(DrawOrder);
        foreach (var (r, _) in visible) r.Draw(list, cam);
    }

    private static void Collect(Transform t, Camera cam, List<(Renderer r, float depth)> into)
    {
        var o = t.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        AddSeen(o, cam, into);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), cam, into);
    }

    /// <summary>The renderers of one object that the camera sees, each with its depth (of its bounds' centre) from the camera.</summary>
    private static void AddSeen(SceneObject o, Camera cam, List<(Renderer r, float depth)> into)
    {
        if (!cam.Sees(o.Layer)) return;
        foreach (var c in o.Components)
        {
            if (c is not Renderer r || !r.Enabled || r.IsDestroyed) continue;
            r.GetBounds(out var min, out var max);
            if (!cam.CanSee(min, max)) continue;
            into.Add((r, cam.ToCameraSpace((min + max) / 2).Z));
        }
    }

    /// <summary>The order renderers are drawn in: by sort order, then the farthest first, then the first made first.</summary>
    private static readonly Comparison<(Renderer r, float depth)> DrawOrder = static (a, b) =>
    {
        if (a.r.SortOrder != b.r.SortOrder) return a.r.SortOrder.CompareTo(b.r.SortOrder);
        if (MathF.Abs(a.depth - b.depth) > 1e-4f) return b.depth.CompareTo(a.depth);
        return a.r.CreationSerial.CompareTo(b.r.CreationSerial);
    };

    // Scratch lists, one per thread rather than per world: a world uses them only within one call
    // and never while another world's call runs on the same thread, so worlds taking turns share nothing.
    [ThreadStatic] private static List<Camera>? _cams;
    [ThreadStatic] private static List<(Renderer r, float depth)>? _visible;

    public static void Build(World w, DrawList list)
    {
        list.Clear();
        list.ScreenWidth = w.ScreenWidth; list.ScreenHeight = w.ScreenHeight;
        var cams = _cams ??= new List<Camera>();
        var visible = _visible ??= new List<(Renderer, float)>();
        Visibility.LiveCameras(w, cams);
        cams.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        list.Background = cams.Count > 0 ? cams[0].Background : Color.Black;

        foreach (var cam in cams)
        {
            list.GrayscaleScope = cam.Grayscale || w.Grayscale && cam.Clear == CameraClear.Background;
            if (cam.Clear == CameraClear.Background) list.FillRect(cam.PixelRect, cam.Background);
            visible.Clear();
            foreach (var o in w.Objects)
                if (!o.IsDestroyed && o.ActiveInHierarchy) AddSeen(o, cam, visible);
            visible.Sort(DrawOrder);
            list.PushClip(cam.PixelRect);
            foreach (var (r, _) in visible) r.Draw(list, cam);
            foreach (var overlay in w.Overlays) overlay.Draw(list, cam);
            UiSystem.DrawCanvases(w, list, cam);
            list.PopClip();
        }
        list.GrayscaleScope = w.Grayscale && cams.Count == 0;
        UiSystem.DrawCanvases(w, list, null);
        list.GrayscaleScope = false;
        w.Gui.CopyTo(list);
    }
}
