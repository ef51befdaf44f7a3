using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Progress;
using Vantoro.Game.Shell;

namespace Vantoro.Game.Scenes;

/// <summary>
/// The button panel of a run scene: the pause button (P), the pause panel and the exit confirmation
/// reached with the back key (Escape), handled by one <see cref="ButtonControl"/>.
/// </summary>
public static class RunButtons
{
    public const string PanelName = "ButtonPanel";
    public const string PauseButtonName = "PauseButton";

    /// <summary>The panel's root (its own canvas, drawn over the run's interface); add it to the run scene.</summary>
    public static SceneObject Create(World w)
    {
        var root = ShellUi.Canvas(PanelName, 40);
        var control = new ButtonControl();
        root.AddComponent(control);

        var pause = ShellUi.IconButton(PauseButtonName, Tex.IconPause, Tex.ButtonBlue, 64, -44, 118, control.PauseGame,
            anchor: new Vector2(1, 0), hotkey: Key.P);
        root.Child(pause);
        // A finished run has nothing to pause: the button goes when the end-of-run screen comes.
        root.AddComponent(new HideWhenRunEnds { targets = new SceneObject?[] { pause } });

        control.PauseMenu = PausePanel(w, control);
        root.Child(control.PauseMenu);
        control.ExitMenu = MainMenuScene.ExitConfirmation(w, root, control.ExitGame, control.CancelExitGame);
        return root;
    }

    private static SceneObject PausePanel(World w, ButtonControl control)
    {
        var root = new SceneObject("PauseMenu").Inactive();
        root.Child(ShellUi.Veil("Veil", w, 0.6f));
        var panel = ShellUi.Panel("Panel", "PAUSED", 420, 470);
        panel.Child(ShellUi.Image("Glyph", Tex.PauseGlyph, 90, 90, 0, -118, blocks: false));
        panel.Child(ShellUi.Text("Hint", "Press P to resume", 20, 360, 30, 0, -50, ShellUi.PanelText, shadow: false));
        panel.Child(ShellUi.Button("ResumeButton", "RESUME", Tex.ButtonGreen, 280, 76, 0, 14, control.CancelPause));
        panel.Child(ShellUi.Button("RetryButton", "RETRY", Tex.ButtonBlue, 280, 68, 0, 100, () => control.BackMainMenu(w.CurrentSceneName)));
        panel.Child(ShellUi.Button("HomeButton", "MAIN MENU", Tex.ButtonOrange, 280, 68, 0, 178, () => control.BackMainMenu("MainMenu")));
        root.Child(panel);
        return root;
    }
}
