using System.Collections;
using Vantoro.Engine;

namespace Vantoro.Game.Shell;

/// <summary>Fades of an interface element's alpha, run as routines of the component that asks.</summary>
public static class UiFade
{
    /// <summary>Moves the element's alpha to target over seconds of game time (or real time).</summary>
    public static Routine Alpha(Component owner, UiElement element, float target, float seconds, bool realTime = false)
        => owner.StartRoutine(Run(owner, element, target, seconds, realTime));

    private static IEnumerator Run(Component owner, UiElement element, float target, float seconds, bool realTime)
    {
        var start = element.Alpha;
        if (seconds <= 0) { element.Alpha = target; yield break; }
        var t = 0f;
        while (t < seconds)
        {
            yield return null;
            if (element.IsDestroyed) yield break;
            t += realTime ? owner.Time.UnscaledDeltaTime : owner.Time.DeltaTime;
            element.Alpha = start + (target - start) * Math.Clamp(t / seconds, 0f, 1f);
        }
    }
}
