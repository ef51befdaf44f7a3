using Vantoro.Game.Content;
using Vantoro.Game.Progress;

namespace Vantoro.Game.Scenes;

/// <summary>The daily climb's run: the date's character in the date's shaft.</summary>
public static class DailyScene
{
    internal static void Build(Engine.SceneBuilder b)
    {
        var w = b.World;
        var date = DailyClimb.For(w).Current ?? DailyClimb.Today(w.Clock);
        var (character, theme) = DailyClimb.Pick(w, date);
        RunScene.Build(b, theme, character.Hero, GameContent.Of(w).Bosses, date);
    }
}
