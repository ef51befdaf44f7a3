using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Which renderers each camera sees, and the left-view events that follow from it.</summary>
internal static class Visibility
{
    [ThreadStatic] private static List<Camera>? _cams;

    internal static void Update(World w)
    {
        var cams = _cams ??= new List<Camera>();
        cams.Clear();
        foreach (var o in w.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components) if (c is Camera cam && cam.Enabled && !cam.IsDestroyed) cams.Add(cam);
        }
        var objects = w.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            var comps = o.Components;
            var anyWas = false; var anyNow = false; var hasRenderer = false;
            for (var k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not Renderer r || r.IsDestroyed) continue;
                hasRenderer = true;
                anyWas |= r.WasVisible;
                var now = false;
                if (r.Enabled && o.ActiveInHierarchy)
                {
                    r.GetBounds(out var min, out var max);
                    foreach (var cam in cams)
                        if (cam.Sees(o.Layer) && cam.CanSee(min, max)) { now = true; break; }
                }
                r.WasVisible = now;
                anyNow |= now;
            }
            if (hasRenderer && anyWas && !anyNow && o.ActiveInHierarchy)
            {
                for (var k = 0; k < comps.Count; k++)
                {
                    var c = comps[k];
                    if (c.Enabled && c.WasCreated && !c.IsDestroyed) w.CallHook(c, World.Hook.LeftView);
                }
            }
        }
    }
}

/// <summary>Turns the world into a draw list: cameras by depth, then screen-space UI, then the GUI.</summary>
/// <summary>Something drawn into a camera's picture that is not one of the world's objects.</summary>
public interface IDrawOverlay
{
    void Draw(DrawList list, Camera camera);
}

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
        visible.Sort(static (a, b) =>
        {
            if (a.r.SortOrder != b.r.SortOrder) return a.r.SortOrder.CompareTo(b.r.SortOrder);
            if (MathF.Abs(a.depth - b.depth) > 1e-4f) return b.depth.CompareTo(a.depth);
            return a.r.CreationSerial.CompareTo(b.r.CreationSerial);
        });
        foreach (var (r, _) in visible) r.Draw(list, cam);
    }

    private static void Collect(Transform t, Camera cam, List<(Renderer r, float depth)> into)
    {
        var o = t.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (cam.Sees(o.Layer))
            foreach (var c in o.Components)
            {
                if (c is not Renderer r || !r.Enabled || r.IsDestroyed) continue;
                r.GetBounds(out var min, out var max);
                if (!cam.CanSee(min, max)) continue;
                into.Add((r, cam.ToCameraSpace((min + max) / 2).Z));
            }
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), cam, into);
    }

    [ThreadStatic] private static List<Camera>? _cams;
    [ThreadStatic] private static List<(Renderer r, float depth)>? _visible;

    public static void Build(World w, DrawList list)
    {
        list.Clear();
        list.ScreenWidth = w.ScreenWidth; list.ScreenHeight = w.ScreenHeight;
        var cams = _cams ??= new List<Camera>();
        var visible = _visible ??= new List<(Renderer, float)>();
        cams.Clear();
        foreach (var o in w.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components) if (c is Camera cam && cam.Enabled && !cam.IsDestroyed) cams.Add(cam);
        }
        cams.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        list.Background = cams.Count > 0 ? cams[0].Background : Color.Black;

        foreach (var cam in cams)
        {
            list.GrayscaleScope = cam.Grayscale || w.Grayscale && cam.Clear == CameraClear.Background;
            if (cam.Clear == CameraClear.Background) list.FillRect(cam.PixelRect, cam.Background);
            visible.Clear();
            foreach (var o in w.Objects)
            {
                if (o.IsDestroyed || !o.ActiveInHierarchy || !cam.Sees(o.Layer)) continue;
                foreach (var c in o.Components)
                {
                    if (c is not Renderer r || !r.Enabled || r.IsDestroyed) continue;
                    r.GetBounds(out var min, out var max);
                    if (!cam.CanSee(min, max)) continue;
                    var depth = cam.ToCameraSpace((min + max) / 2).Z;
                    visible.Add((r, depth));
                }
            }
            visible.Sort(static (a, b) =>
            {
                if (a.r.SortOrder != b.r.SortOrder) return a.r.SortOrder.CompareTo(b.r.SortOrder);
                if (MathF.Abs(a.depth - b.depth) > 1e-4f) return b.depth.CompareTo(a.depth);
                return a.r.CreationSerial.CompareTo(b.r.CreationSerial);
            });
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
