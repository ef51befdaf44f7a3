using System.Reflection;
using Vantoro.Engine;
using Vantoro.Game.scenes;

namespace Vantoro.Game;

/// <summary>Marks a static method <c>void Setup(World w)</c> run for every new world (services, stand-ins).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WorldSetupAttribute(int order = 0) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Makes a world that plays this game: its scenes, assets and services.</summary>
public static class GameApp
{
    // Process-wide on purpose: an immutable list found once by reflection (Lazy: worlds start on many threads).
    private static readonly Lazy<List<Action<World>>> _setups = new(() => typeof(GameApp).Assembly.GetTypes()
        .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        .Select(m => (m, a: m.GetCustomAttribute<WorldSetupAttribute>()))
        .Where(x => x.a != null)
        .OrderBy(x => x.a!.Order).ThenBy(x => x.m.DeclaringType!.FullName).ThenBy(x => x.m.Name)
        .Select(x => x.m.CreateDelegate<Action<World>>())
        .ToList());

    private static List<Action<World>> Setups => _setups.Value;

    public static World CreateWorld(WorldOptions options) => CreateWorld(options, GameContent.Game);

    /// <summary>A world whose shop and run scenes come from the given character table.</summary>
    public static World CreateWorld(WorldOptions options, progress.CharacterTable characters) =>
        CreateWorld(options, GameContent.Game with { Characters = characters });

    /// <summary>A world that plays the given content; its rows must name what the world's pictures draw.</summary>
    public static World CreateWorld(WorldOptions options, GameContent content)
    {
        content.Check((options.Assets as art.IDrawnFrom)?.ArtTables ?? art.ArtTables.Game);
        var world = new World(options);
        world.SetService(content);
        SceneCatalog.Register(world, content);
        foreach (var setup in Setups) setup(world);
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
