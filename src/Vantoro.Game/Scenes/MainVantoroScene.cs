/*
 * Builds the lobby in one pass: camera and backdrop, the popup openers, the canvas of buttons, and
 * a second canvas for the exit question. One ButtonControl ties these together: it holds the
 * openers and the exit menu, and its methods answer the clicks. It must exist before the buttons
 * are made, while its ExitMenu is filled in last, because that dialog is itself built from the
 * control's handlers. AddRow lays out the two rows of round buttons.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Shell;

namespace Vantoro.Game.Scenes;

/// <summary>
/// The game's lobby (reached from the game chooser): one panel of buttons for everything a player
/// does between runs, handled by <see cref="ButtonControl"/>, with the back-key exit confirmation.
/// </summary>
public static class MainVantoroScene
{
    internal static void Build(SceneBuilder b)
    {
        var w = b.World;
        // LogoScene's build makes this same call, so the lobby does not depend on the splash
        // having been built first.
        Startup.AddProcessPieces(b);

        var camera = new SceneObject("Main Camera", "MainCamera");
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 16, Background = ShellUi.C(Col.Hex("15241f")) });
        b.Add(camera);
        // The height of 32 is twice the orthographic size of 16, so change the two together.
        var backdrop = new SceneObject("Backdrop");
        backdrop.AddComponent(new SpriteRenderer { Texture = Tex.MenuBackdrop, Size = new Vector2(18, 32) });
        b.Add(backdrop);

        var dailyOpener = new PopupOpener { popupPrefab = TemplateCatalog.Get(Popups.DailyGift) };
        var spinOpener = new PopupOpener { popupPrefab = TemplateCatalog.Get(Popups.LuckyWheel) };
        // The children are looked up again by name just below, and a name that no longer matches
        // would give a null there, so keep the strings paired.
        var openers = new SceneObject("PopupOpeners");
        openers.Child(new SceneObject("Daily")).Child(new SceneObject("Spin"));
        openers.Transform.Find("Daily")!.SceneObject.AddComponent(dailyOpener);
        openers.Transform.Find("Spin")!.SceneObject.AddComponent(spinOpener);
        b.Add(openers);

        var control = new ButtonControl { dailyPopup = dailyOpener, spinPopup = spinOpener };
        var canvas = ShellUi.Canvas("Canvas", 10);
        canvas.AddComponent(control);
        canvas.AddComponent(new Vantoro.Game.Ads.AskAdConsent());

        canvas.Child(ShellUi.Image("Logo", Tex.Logo, 480, 168, 0, 150, new Vector2(0.5f, 0), blocks: false));
        canvas.Child(ShellUi.Button("PlayButton", "PLAY", Tex.ButtonGreen, 320, 110, 0, -130, control.PlayVantoroGame, Key.Enter, 44));

        // Two rows of round buttons under the play button.
        var row1 = new (string name, string icon, int color, string caption, Action click)[]
        {
            ("DailyGiftButton", Tex.IconGift, Tex.ButtonOrange, "GIFT", control.DailyGiftButtonClick),
            ("LuckyWheelButton", Tex.IconWheel, Tex.ButtonOrange, "SPIN", control.SpinWheelButtonClick),
            ("FreeCoinsButton", Tex.IconVideo, Tex.ButtonGreen, "FREE COINS", control.RewardVideoButton),
            ("RateButton", Tex.IconStar, Tex.ButtonBlue, "RATE", control.RateGame),
        };
        // BackMainMenu takes the name of the scene to load, so it is wrapped in a lambda to fit
        // the tuple's Action.
        var row2 = new (string name, string icon, int color, string caption, Action click)[]
        {
            ("LeaderboardButton", Tex.IconLeaderboard, Tex.ButtonBlue, "RANKS", control.Leaderboard),
            ("AchievementsButton", Tex.IconAchievements, Tex.ButtonBlue, "AWARDS", control.Achi),
            ("MoreGamesButton", Tex.IconMoreGames, Tex.ButtonBlue, "MORE", control.MoreGame),
            ("HomeButton", Tex.IconHome, Tex.ButtonGreen, "MENU", () => control.BackMainMenu("MainMenu")),
        };
        AddRow(canvas, row1, 30);
        AddRow(canvas, row2, 160);

        canvas.Child(ShellUi.Button("ExitButton", "EXIT", Tex.ButtonOrange, 200, 70, 0, 300, control.Exit, fontSize: 26));
        b.Add(canvas);

        var exitCanvas = ShellUi.Canvas("ExitCanvas", 50);
        control.ExitMenu = MainMenuScene.ExitConfirmation(w, exitCanvas, control.ExitGame, control.CancelExitGame);
        b.Add(exitCanvas);
    }

    private static void AddRow(SceneObject canvas, (string name, string icon, int color, string caption, Action click)[] row, float y)
    {
        const float size = 84, gap = 118;
        // Centres the row on x = 0 whatever its length. Four buttons give x0 = -(4 - 1) * 118 / 2
        // = -177, so the centres fall at -177, -59, 59 and 177, with 34 left between plates 84
        // wide.
        var x0 = -(row.Length - 1) * gap / 2;
        for (var i = 0; i < row.Length; i++)
        {
            var (name, icon, color, caption, click) = row[i];
            var button = ShellUi.IconButton(name, icon, color, size, x0 + i * gap, y, click);
            button.Child(ShellUi.Caption(caption, size));
            canvas.Child(button);
        }
    }
}
