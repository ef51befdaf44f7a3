using Vantoro.Engine;

namespace Vantoro.Game.shell;

/// <summary>
/// What the game does when its window loses or regains the focus. A run in progress pauses (the
/// pause panel shows, no ad) and stays paused until the player resumes it; menus carry on.
/// </summary>
public static class AppFocus
{
    public static void Lost(World w)
    {
        // A recorded run pauses here too when it is played again.
        replay.RunRecorder.Of(w)?.NoteFocus(gained: false);
        foreach (var panel in w.FindComponents<ButtonControl>())
            if (panel.IsActiveAndEnabled && panel.PausesOnFocusLoss) panel.PauseForFocusLoss();
    }

    /// <summary>Nothing resumes by itself: the player picks up from the pause panel.</summary>
    public static void Gained(World w) => replay.RunRecorder.Of(w)?.NoteFocus(gained: true);
}
