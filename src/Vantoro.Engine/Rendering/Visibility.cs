namespace Vantoro.Engine;

/// <summary>Which renderers each camera sees, and the left-view events that follow from it.</summary>
internal static class Visibility
{
    // Scratch lists, one per thread rather than per world: a world uses them only within one call
    // and never while another world's call runs on the same thread, so worlds taking turns share nothing.
    [ThreadStatic] private static List<Camera>? _cams;

    /// <summary>The world's enabled cameras on active objects, in the objects' order, into a cleared list.</summary>
    internal static void LiveCameras(World w, List<Camera> into)
    {
        into.Clear();
        foreach (var o in w.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components) if (c is Camera cam && cam.Enabled && !cam.IsDestroyed) into.Add(cam);
        }
    }

    internal static void Update(World w)
    {
        var cams = _cams ??= new List<Camera>();
        LiveCameras(w, cams);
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
