using Vantoro.Engine;
using Vantoro.Game.art;

namespace Vantoro.Game.scenes;

/// <summary>
/// The run scenes of the ten characters sold in the shop. Each shares the run's components and
/// content rules; its hero and its shaft's theme follow the scene (the look and the theme share one
/// index, see <see cref="Tex.ThemeScenes"/>).
/// </summary>
public static class CharacterRunScenes
{
    [Scene("gameplay 2")] static void Build02(SceneBuilder b) => Build(b, "gameplay 2");
    [Scene("gameplay 2_1")] static void Build02_1(SceneBuilder b) => Build(b, "gameplay 2_1");
    [Scene("gameplay 2_2")] static void Build02_2(SceneBuilder b) => Build(b, "gameplay 2_2");
    [Scene("gameplay 3")] static void Build03(SceneBuilder b) => Build(b, "gameplay 3");
    [Scene("gameplay 3_1")] static void Build03_1(SceneBuilder b) => Build(b, "gameplay 3_1");
    [Scene("gameplay 3_2")] static void Build03_2(SceneBuilder b) => Build(b, "gameplay 3_2");
    [Scene("gameplay 3_3")] static void Build03_3(SceneBuilder b) => Build(b, "gameplay 3_3");
    [Scene("gameplay 4")] static void Build04(SceneBuilder b) => Build(b, "gameplay 4");
    [Scene("gameplay 4_1")] static void Build04_1(SceneBuilder b) => Build(b, "gameplay 4_1");
    [Scene("gameplay 4_2")] static void Build04_2(SceneBuilder b) => Build(b, "gameplay 4_2");

    private static void Build(SceneBuilder b, string scene)
    {
        var theme = Tex.ThemeOf(scene);
        RunScene.Build(b, theme, theme);
    }
}
