using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.core;

namespace Vantoro.Game.run;

/// <summary>
/// Owns the one scroll velocity every mover of the shaft reads, and ramps it up while the hero lives.
/// Exactly one per run scene: each instance applies the ramp once per frame.
/// </summary>
[LogName("staticSpeed")]
public class StaticSpeed : Component
{
    /// <summary>World units per second of game time, this world's (only y is ever non-zero).</summary>
    private ref Vector3 scrollingSpeed => ref World.Run.scrollingSpeed;

    /// <summary>Speed gained per second of living play.</summary>
    public const float Ramp = 0.05f;
    /// <summary>The ramp stops once the velocity has reached this y.</summary>
    public const float TopSpeedY = -60f;

    protected override void OnFrame()
    {
        // Tested before the step, so the last step may carry y a hair past the cap.
        if (scrollingSpeed.Y <= TopSpeedY || World.Run.health < 1) return;
        scrollingSpeed -= new Vector3(0, Ramp * Time.DeltaTime, 0);
    }
}
