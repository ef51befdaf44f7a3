using Vantoro.Engine;

namespace Vantoro.Game.hazards;

/// <summary>The rule by which a boss and its shots turn toward the hero's wall (rotation about y only).</summary>
public static class Facing
{
    /// <summary>The y angle for a boss variant, or null when the variant keeps its angle.</summary>
    public static float? YAngle(int indexBoss, bool heroOnLeft) => indexBoss switch
    {
        1 => heroOnLeft ? 0f : 180f,
        2 or 3 => heroOnLeft ? 180f : 0f,
        _ => null,
    };

    public static void Apply(Transform t, int indexBoss, bool heroOnLeft)
    {
        if (YAngle(indexBoss, heroOnLeft) is not { } y) return;
        var e = t.EulerAngles;
        t.EulerAngles = new System.Numerics.Vector3(e.X, y, e.Z);
    }
}
