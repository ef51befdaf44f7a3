using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.shell;

namespace Vantoro.Game.scenes;

/// <summary>
/// INTERIM screens: the shell's stand-ins for screens that other work fills in, so every scene and
/// panel name the menus use exists and leads back. Each entry is marked INTERIM with its owner:
/// when the real screen lands (registering the same name with [Scene] or [Template]), delete its
/// entry here; the catalogues refuse two builders for one name.
/// </summary>
public static class InterimScenes
{
    // INTERIM (character shop): the hero list with the first hero's run; delete when the real "ChosePlayer" lands.
    [Scene("ChosePlayer")]
    static void ChosePlayer(SceneBuilder b)
    {
        var w = b.World;
        Startup.AddProcessPieces(b);
        AddBackdrop(b, Tex.MenuBackdrop);
        var canvas = ShellUi.Canvas("Canvas", 10);
        var panel = ShellUi.Panel("Panel", "HEROES", 480, 640, 0, 10);
        var card = ShellUi.Image("HeroCard", Tex.ShopCardSelected, 180, 240, 0, -90, slice: 8);
        card.Child(ShellUi.Image("Portrait", Tex.HeroPortrait(0), 132, 132, 0, -24, blocks: false));
        card.Child(ShellUi.Text("Name", "VANTORO", 24, 170, 30, 0, 78, ShellUi.PanelText, shadow: false));
        panel.Child(card);
        panel.Child(ShellUi.Button("PlayButton", "PLAY", Tex.ButtonGreen, 260, 84, 0, 110, () => Go(w, "gameplay"), Key.Enter, 34));
        panel.Child(ShellUi.Button("BackButton", "BACK", Tex.ButtonOrange, 200, 66, 0, 220, () => Go(w, "MainMenu"), Key.Escape, 24));
        canvas.Child(panel);
        b.Add(canvas);
    }

    // INTERIM (character shop): the ten bought characters' runs; delete each when its real run scene lands.
    [Scene("gameplay 2")] static void Run02(SceneBuilder b) => Run(b, "gameplay 2");
    [Scene("gameplay 2_1")] static void Run02_1(SceneBuilder b) => Run(b, "gameplay 2_1");
    [Scene("gameplay 2_2")] static void Run02_2(SceneBuilder b) => Run(b, "gameplay 2_2");
    [Scene("gameplay 3")] static void Run03(SceneBuilder b) => Run(b, "gameplay 3");
    [Scene("gameplay 3_1")] static void Run03_1(SceneBuilder b) => Run(b, "gameplay 3_1");
    [Scene("gameplay 3_2")] static void Run03_2(SceneBuilder b) => Run(b, "gameplay 3_2");
    [Scene("gameplay 3_3")] static void Run03_3(SceneBuilder b) => Run(b, "gameplay 3_3");
    [Scene("gameplay 4")] static void Run04(SceneBuilder b) => Run(b, "gameplay 4");
    [Scene("gameplay 4_1")] static void Run04_1(SceneBuilder b) => Run(b, "gameplay 4_1");
    [Scene("gameplay 4_2")] static void Run04_2(SceneBuilder b) => Run(b, "gameplay 4_2");

    /// <summary>The run of the scene's theme with the character of the same position.</summary>
    private static void Run(SceneBuilder b, string scene)
    {
        var theme = Tex.ThemeOf(scene);
        RunScene.Build(b, theme, theme);
    }

    // INTERIM (daily gift): the four gifts on show; delete when the real "DaiLyGiftPopupMap" lands.
    [Template(Popups.DailyGift)]
    static SceneObject DailyGiftPopup()
    {
        var root = Popups.Panel(Popups.DailyGift, "DAILY GIFT", 460, 520, out _);
        int[] coins = { 100, 300, 500, 1000 };
        for (var i = 0; i < 4; i++)
        {
            var x = i % 2 == 0 ? -100 : 100;
            var y = i < 2 ? -90 : 90;
            var tab = ShellUi.Image("Day" + (i + 1), Tex.DayTab(i == 0 ? Tex.DayTabReady : Tex.DayTabLocked), 160, 150, x, y, slice: 6);
            tab.Child(ShellUi.Text("Day", "DAY " + (i + 1), 20, 150, 26, 0, -54, ShellUi.Cream));
            tab.Child(ShellUi.Image("Gift", i == 0 ? Tex.GiftClosed : Tex.GiftLocked, 72, 72, 0, 0, blocks: false));
            tab.Child(ShellUi.Text("Coins", coins[i].ToString(), 22, 150, 26, 0, 52, ShellUi.Gold));
            root.Child(tab);
        }
        return root;
    }

    // INTERIM (lucky wheel): the wheel on show; delete when the real "SpinPopupMap" lands.
    [Template(Popups.LuckyWheel)]
    static SceneObject LuckyWheelPopup()
    {
        var root = Popups.Panel(Popups.LuckyWheel, "LUCKY WHEEL", 480, 600, out _);
        root.Child(ShellUi.Image("Wheel", Tex.WheelDisc, 360, 360, 0, 10, blocks: false));
        root.Child(ShellUi.Image("Hub", Tex.WheelHub, 72, 72, 0, 10, blocks: false));
        root.Child(ShellUi.Image("Pointer", Tex.WheelPointer, 54, 66, 0, -176, blocks: false));
        return root;
    }

    private static void Go(World w, string scene)
    {
        AudioManager.Click();
        Navigation.Load(w, scene);
    }

    private static void AddBackdrop(SceneBuilder b, string texture)
    {
        var camera = new SceneObject("Main Camera", "MainCamera");
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 16, Background = ShellUi.C(Col.Hex("15241f")) });
        b.Add(camera);
        var backdrop = new SceneObject("Backdrop");
        backdrop.AddComponent(new SpriteRenderer { Texture = texture, Size = new Vector2(18, 32) });
        b.Add(backdrop);
    }
}
