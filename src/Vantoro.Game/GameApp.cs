using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;
using Vantoro.Game.Run;
using Vantoro.Game.Scenes;
using Vantoro.Game.Shell;

namespace Vantoro.Game;

/// <summary>Makes a world that plays this game: its scenes, assets and services.</summary>
public static class GameApp
{
    /// <summary>
    /// What every new world is given, in this order, after its scenes: each step adds services or
    /// stand-ins that later steps and the scenes find on the world. The platform comes first (the
    /// ads, the games service and the notices use it), the run's recorder and what hangs on it last.
    /// </summary>
    public static IReadOnlyList<Action<World>> StartSteps { get; } = new Action<World>[]
    {
        Platform.PlatformSetup.Setup,
        Platform.DataNotices.Setup,
        Ads.AdsSetup.Setup,
        GamesCatalog.Setup,
        Platform.NotificationToast.Setup,
        SoundHotkey.Setup,
        RunBot.Register,
        AssistOptions.Setup,
        Progress.DailyClimb.Setup,
        Replays.ReplayLibrary.Setup,
        Replays.RunRecorder.Setup,
        Replays.GhostRace.Setup,
    };

    public static World CreateWorld(WorldOptions options) => CreateWorld(options, GameContent.Game);

    /// <summary>Makes worlds of the game's own content: a replay, a ghost or a check plays in one.</summary>
    public static GameWorlds Worlds { get; } = new(CreateWorld);

    /// <summary>A world whose shop and run scenes come from the given character table.</summary>
    public static World CreateWorld(WorldOptions options, CharacterTable characters) =>
        CreateWorld(options, GameContent.Game with { Characters = characters });

    /// <summary>A world that plays the given content; its rows must name what the world's pictures draw.</summary>
    public static World CreateWorld(WorldOptions options, GameContent content)
    {
        var drawn = (options.Assets as Art.IDrawnFrom)?.ArtTables ?? Art.ArtTables.Game;
        content.Check(drawn.Looks.Count, drawn.Themes.Count, drawn.Bosses.Count);
        var world = new World(options);
        world.SetService(content);
        world.SetService(Worlds);
        SceneCatalog.Register(world, content);
        foreach (var step in StartSteps) step(world);
        return world;
    }

    /// <summary>Loads the first scene of the build list, or the named one.</summary>
    public static void Start(World world, string? scene = null)
    {
        var name = scene ?? (world.BuildList.Count > 0 ? world.BuildList[0].Name : null);
        if (name == null) { world.Log.Write("No scenes in the build list"); return; }
        world.LoadSceneNow(name);
    }
}
