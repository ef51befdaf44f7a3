using System.Globalization;
using System.Numerics;

namespace Vantoro.Game.Core;

/// <summary>
/// The values every component of a run reads and writes together: whether the hero lives, the
/// scroll velocity, the score and the shield bubble's state. Each world has its own, so a run is
/// decided by its own seed and input only, and two worlds can play side by side.
/// </summary>
public sealed class RunValues
{
    /// <summary>The scroll velocity a fresh world starts with (and a run starts at).</summary>
    public static readonly Vector3 StartSpeed = new(0, -30, 0);

    /// <summary>1 while the hero lives, 0 once it is dead (also used as a multiplier).</summary>
    public int health = 1;
    /// <summary>The end-of-run step has been scheduled.</summary>
    public bool isStopGame;
    /// <summary>World units per second of game time every mover of the shaft shares; only y is ever non-zero.</summary>
    public Vector3 scrollingSpeed = StartSpeed;
    /// <summary>Score of the current run.</summary>
    public float score;
    /// <summary>The shield bubble: 0 no shield, 1 shield held, 2 shield held during a power move.</summary>
    public int transitionState;

    public RunValues Copy() => (RunValues)MemberwiseClone();

    public void CopyTo(RunValues other)
    {
        other.health = health;
        other.isStopGame = isStopGame;
        other.scrollingSpeed = scrollingSpeed;
        other.score = score;
        other.transitionState = transitionState;
    }

    public bool SameAs(RunValues o) =>
        health == o.health && isStopGame == o.isStopGame && scrollingSpeed == o.scrollingSpeed
        && score.Equals(o.score) && transitionState == o.transitionState;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"health {health} stop {isStopGame} speed {scrollingSpeed} score {score} shield {transitionState}");
}
