using Vantoro.Engine;

namespace Vantoro.Game.Replays;

/// <summary>
/// What the game does when its window loses or regains the focus. A run in progress pauses (the
/// pause panel shows, no ad) and stays paused until the player resumes it; menus carry on.
/// </summary>
public static class AppFocus
{
    public static void Lost(World w)
    {
        // A recorded run pauses here too when it is played again.
        RunRecorder.Of(w)?.NoteFocus(gained: false);
        foreach (var panel in w.FindComponents<IPausesOnFocusLoss>())
            if (panel is Component { IsActiveAndEnabled: true } && panel.PausesOnFocusLoss) panel.PauseForFocusLoss();
    }

    /// <summary>Nothing resumes by itself: the player picks up from the pause panel.</summary>
    public static void Gained(World w) => RunRecorder.Of(w)?.NoteFocus(gained: true);
}

/// <summary>A panel that pauses a run in progress when the window loses the focus.</summary>
public interface IPausesOnFocusLoss
{
    bool PausesOnFocusLoss { get; }
    void PauseForFocusLoss();
}
