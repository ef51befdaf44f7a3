using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.Hazards;

/// <summary>The pulse shared by the shield bubble and the pulsing decorations.</summary>
public static class Pulse
{
    /// <summary>How fast a pulsing scale may change, in scale units per second.</summary>
    public const float ScaleApproachRate = 10f;

    public static Vector3 Desired(Vector3 baseScale, float phase, float multiplier)
    {
        var s = MathF.Sin(phase);
        return (baseScale + new Vector3(s, s, s)) * multiplier;
    }

    public static Vector3 Approach(Vector3 current, Vector3 desired, float frameTime)
        => MathUtil.MoveTowards(current, desired, ScaleApproachRate * frameTime);
}
