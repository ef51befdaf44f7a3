using Vantoro.Engine;
using Vantoro.Game.Content;

namespace Vantoro.Game.Hazards;

/// <summary>The rule by which a boss and its shots turn toward the hero's wall (rotation about y only).</summary>
public static class Facing
{
    /// <summary>The y angle that faces the hero's wall, or null for a boss that keeps its angle.</summary>
    public static float? YAngle(BossFacing facing, bool heroOnLeft) => facing switch
    {
        BossFacing.Mirrored => heroOnLeft ? 0f : 180f,
        BossFacing.Turned => heroOnLeft ? 180f : 0f,
        BossFacing.Still => null,
        _ => throw new ArgumentOutOfRangeException(nameof(facing), facing, "not a way of facing the hero"),
    };

    public static void Apply(Transform t, BossFacing facing, bool heroOnLeft)
    {
        if (YAngle(facing, heroOnLeft) is not { } y) return;
        var e = t.EulerAngles;
        t.EulerAngles = new System.Numerics.Vector3(e.X, y, e.Z);
    }
}
