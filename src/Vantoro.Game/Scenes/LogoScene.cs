using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Online;
using Vantoro.Game.Shell;

namespace Vantoro.Game.Scenes;

/// <summary>The splash, first in the build list: it also creates what the whole process needs.</summary>
public static class LogoScene
{
    internal static void Build(SceneBuilder b)
    {
        Startup.AddProcessPieces(b);

        var camera = new SceneObject("Main Camera", "MainCamera");
        camera.AddComponent(new Camera { Background = ShellUi.C(Col.Hex("1c1a38")) });
        b.Add(camera);

        var canvas = ShellUi.Canvas();
        var picture = ShellUi.Image("Splash", Tex.Splash, b.World.ScreenWidth, b.World.ScreenHeight, color: Color.White.WithAlpha(0));
        // The picture is the splash itself, not an element over it: a tap on it is the scene's (it skips).
        picture.GetComponent<UiImage>()!.BlocksPointer = false;
        canvas.Child(picture);
        b.Add(canvas);

        var splash = new SceneObject("logo");
        splash.AddComponent(new Logo { levelId = 1, speed = 0.002f, picture = picture.GetComponent<UiImage>() });
        b.Add(splash);

        // The remote settings fetch once per process, from the splash. Their quit-on-back-key rule
        // lives and dies with this scene: here no other screen answers the back key, and leaving
        // the game with the back key during the splash is what a player expects.
        var remote = new SceneObject("FirebaseControl");
        remote.AddComponent(new FirebaseControl());
        b.Add(remote);
    }
}
