using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.online;
using Vantoro.Game.config;
using Vantoro.Game.core;

namespace Vantoro.Game.scenes;

/// <summary>The web high-score screen: a camera for the backdrop and the board component.</summary>
public static class HighScoresScene
{
    internal static void Build(SceneBuilder b)
    {
        var options = b.World.Settings.Get<WebBoardOptions>();
        string url = options.Url.Trim();
        string privateCode = options.PrivateCode.Trim();
        string publicCode = options.PublicCode.Trim();

        var camera = new SceneObject("Main Camera", "MainCamera");
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = 16, Background = new Color(0.06f, 0.07f, 0.13f) });
        b.Add(camera);
        // the menu's shaft, dimmed, behind the board
        var backdrop = new SceneObject("Backdrop");
        backdrop.AddComponent(new SpriteRenderer { Texture = Tex.MenuBackdrop, Size = new System.Numerics.Vector2(18, 32), Color = new Color(0.42f, 0.42f, 0.5f) });
        b.Add(backdrop);

        var board = new SceneObject("highScores");
        board.AddComponent(new HighScores
        {
            // an unset address or code leaves the field empty, and the screen then sends nothing
            PRIVATEURL = url.Length > 0 && privateCode.Length > 0 ? BoardProtocol.PrivateUrl(url, privateCode) : "",
            PUBLICURL = url.Length > 0 && publicCode.Length > 0 ? BoardProtocol.PublicUrl(url, publicCode) : "",
            skin1 = NormalSkin(),
            skin2 = SmallSkin(),
            namesSpace = 16f,
            scoreSpace = 3f,
        });
        b.Add(board);
    }

    /// <summary>
    /// The game's own look for the board's immediate-mode GUI: the cream panel with a dark inset for
    /// the list, blue plate buttons, a cream name field, all in the pixel font at whole pixel scales;
    /// a caption too long for its button is drawn smaller rather than running off it.
    /// </summary>
    internal static GuiSkin NormalSkin() => Skin("normal", title: 30, text: 20);

    /// <summary>The same look with the list a little tighter, for a short screen.</summary>
    internal static GuiSkin SmallSkin() => Skin("small", title: 20, text: 20);

    private static GuiSkin Skin(string name, float title, float text)
    {
        var ink = ShellUi.Ink;
        var cream = ShellUi.Cream;
        GuiStyle Plate(string texture, int slice, Color textColor, float size) => new()
        {
            Texture = texture, Slice = slice, FontSize = size, TextColor = textColor, BorderWidth = 0,
            Background = Color.White, HoverBackground = new Color(0.92f, 0.96f, 1f), ActiveBackground = new Color(0.78f, 0.78f, 0.84f),
        };
        var skin = new GuiSkin
        {
            Name = name,
            Box = Plate(Tex.Panel, Tex.PanelSlice, ShellUi.PanelText, title),
            Label = new GuiStyle { DrawBackground = false, Align = TextAlign.Left, FontSize = text, TextColor = cream, BorderWidth = 0 },
            Button = Plate(Tex.Button(Tex.ButtonBlue), Tex.ButtonSlice, Color.White, text),
            TextField = Plate(Tex.Panel, Tex.PanelSlice, ink, text),
            ScrollView = Plate(Tex.PanelDark, Tex.PanelSlice, cream, text),
            ScrollBar = ShellUi.Gold.WithAlpha(0.8f),
            FontPixelWidth = t => MathF.Max(0, PixelFont.MeasureWidth(t) - 1),
            FontScale = PixelFont.PixelScale,
        };
        skin.Box.Align = TextAlign.Top;
        skin.Button.FitText = true;
        // the small plates keep their corners whole: a 40-pixel control has room for a 2x border only
        skin.Button.SliceScale = skin.TextField.SliceScale = 2;
        skin.TextField.Align = TextAlign.Left;
        skin.TextField.HoverBackground = new Color(1f, 0.97f, 0.86f); // focused: a warmer field
        return skin;
    }
}
