/*
 * Assembles the chooser scene in one pass: camera and backdrop, a GameChooser on an object of its
 * own, then a canvas whose panel holds the tiles. Tiles and close button only forward clicks to
 * that chooser, so it is created before them. One tile is fixed; the others take title and store
 * page from the configured cross-promotion rows.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.shell;

namespace Vantoro.Game.scenes;

/// <summary>
/// The game chooser: this game's tile leads to the main menu, the publisher's other games open their
/// store pages, and the close button (or the back key) leads to the lobby.
/// </summary>
public static class ChooseGameScene
{
    internal static void Build(SceneBuilder b)
    {
        var w = b.World;
        Startup.AddProcessPieces(b);

        var camera = new SceneObject("Main Camera", "MainCamera");
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 16, Background = ShellUi.C(Col.Hex("1c1a38")) });
        b.Add(camera);
        var backdrop = new SceneObject("Backdrop");
        backdrop.AddComponent(new SpriteRenderer { Texture = Tex.Splash, Size = new Vector2(18, 32), Color = new Color(0.75f, 0.75f, 0.85f) });
        b.Add(backdrop);

        var chooser = new GameChooser();
        var holder = new SceneObject("ChoseGamePlayer");
        holder.AddComponent(chooser);
        b.Add(holder);

        var canvas = ShellUi.Canvas("Canvas", 10);
        var panel = ShellUi.Panel("Panel", "OUR GAMES", 480, 700, 0, 20);
        canvas.Child(panel);

        AddTile(panel, "VantoroTile", Tex.GameTile, "VANTORO", -110, -170, () => chooser.ChoseGame("MainMenu"), playing: true);
        var rows = CrossPromotionRow.FromConfig(w);
        var spots = new[] { (110f, -170f), (-110f, 80f), (110f, 80f) };
        // Counts slots, not configured rows: with one row, i = 0 uses it and later tiles get an
        // empty title and store string. Rows must not exceed the three spots, or the index throws.
        for (var i = 0; i < CrossPromotionRow.Rows; i++)
        {
            var row = i < rows.Count ? rows[i] : null;
            // Declared inside the loop so each click handler captures its own page.
            var store = row?.StorePage ?? "";
            var (x, y) = spots[i];
            AddTile(panel, "GameTile" + i, Tex.CrossPromo(i), row?.Title ?? "", x, y, () => chooser.OpenURL(store), playing: false);
        }

        panel.Child(ShellUi.Button("CloseButton", "CLOSE", Tex.ButtonOrange, 220, 70, 0, 300, chooser.ClosePanelShowGameBtn, Key.Escape));
        b.Add(canvas);
    }

    private static void AddTile(SceneObject panel, string name, string picture, string title, float x, float y, Action click, bool playing)
    {
        var tile = ShellUi.Image(name, picture, 150, 150, x, y);
        tile.AddComponent(new UiButton()).AddListener(click);
        // Columns sit 220 apart (x -110 and 110), so titles wrapped to 200 leave a gap of 20.
        tile.Child(ShellUi.Text("Title", TextWrap.Wrap(title, 20, 200), 20, 200, 30, 0, 100, ShellUi.PanelText, shadow: false));
        if (playing) tile.Child(ShellUi.Image("Play", Tex.IconPlay, 44, 44, 52, 52, blocks: false));
        panel.Child(tile);
    }
}
