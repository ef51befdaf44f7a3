using Vantoro.Engine;
using Vantoro.Game.online;
using Vantoro.Game.settings;

namespace Vantoro.Game.scenes;

/// <summary>The web high-score screen: a camera for the backdrop and the board component.</summary>
public static class HighScoresScene
{
    [Scene("highScores")]
    static void Build(SceneBuilder b)
    {
        var options = b.World.Settings.Get<WebBoardOptions>();
        string url = options.Url.Trim();
        string privateCode = options.PrivateCode.Trim();
        string publicCode = options.PublicCode.Trim();

        var camera = new SceneObject("Main Camera", "MainCamera");
        camera.AddComponent(new Camera { Background = new Color(0.06f, 0.07f, 0.13f) });
        b.Add(camera);

        var board = new SceneObject("highScores");
        board.AddComponent(new highScores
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

    internal static GuiSkin NormalSkin()
    {
        var skin = new GuiSkin { Name = "normal" };
        skin.Box.FontSize = 28;
        skin.Box.Align = TextAlign.Top;
        skin.Label.FontSize = 22;
        skin.Button.FontSize = 20;
        skin.TextField.FontSize = 20;
        return skin;
    }

    /// <summary>Smaller type so the list and the controls fit a short screen.</summary>
    internal static GuiSkin SmallSkin()
    {
        var skin = new GuiSkin { Name = "small" };
        skin.Box.FontSize = 20;
        skin.Box.Align = TextAlign.Top;
        skin.Label.FontSize = 16;
        skin.Button.FontSize = 15;
        skin.TextField.FontSize = 15;
        return skin;
    }
}
