using Vantoro.Engine;

namespace Vantoro.Game.Hazards;

/// <summary>
/// A content segment rides down the shaft as one carrier, but pieces that scroll by themselves
/// (coins, magnets, climbing enemies) would move twice as fast on it. Before its first frame the
/// carrier hands those pieces to its own parent, where they keep their world placement.
/// </summary>
public sealed class SegmentRelease : Component
{
    public List<SceneObject> released = new();

    protected override void OnBeforeFirstFrame()
    {
        var parent = Transform.Parent;
        foreach (var o in released)
            if (SceneObject.IsAlive(o) && o.Transform.Parent == Transform)
                o.Transform.SetParent(parent, keepWorldPosition: true);
        released.Clear();
    }
}
