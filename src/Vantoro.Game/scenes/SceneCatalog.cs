using System.Reflection;
using Vantoro.Engine;

namespace Vantoro.Game.scenes;

/// <summary>Marks a static method <c>void Build(SceneBuilder b)</c> as the code that fills a scene.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SceneAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>The build list: every scene of the game, in order, found by their [Scene] builders.</summary>
public static class SceneCatalog
{
    /// <summary>Build-list order: position 0 is the splash, position 1 the main menu.</summary>
    public static readonly string[] BuildOrder =
    {
        "logo", "MainMenu", "ChosePlayer", "highScores",
        "gameplay", "gameplay 2", "gameplay 2_1", "gameplay 2_2",
        "gameplay 3", "gameplay 3_1", "gameplay 3_2", "gameplay 3_3",
        "gameplay 4", "gameplay 4_1", "gameplay 4_2",
        "MainVantoro", "ChoseGame",
    };

    private static Dictionary<string, Action<SceneBuilder>>? _builders;

    public static IReadOnlyDictionary<string, Action<SceneBuilder>> Builders => _builders ??= Discover();

    private static Dictionary<string, Action<SceneBuilder>> Discover()
    {
        var found = new Dictionary<string, Action<SceneBuilder>>();
        foreach (var type in typeof(SceneCatalog).Assembly.GetTypes())
        foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        foreach (var a in m.GetCustomAttributes<SceneAttribute>())
        {
            if (found.ContainsKey(a.Name)) throw new InvalidOperationException($"two builders for scene '{a.Name}'");
            found[a.Name] = m.CreateDelegate<Action<SceneBuilder>>();
        }
        return found;
    }

    /// <summary>Adds every scene to the world's build list: the known order first, then any others.</summary>
    public static void Register(World world)
    {
        var b = Builders;
        foreach (var name in BuildOrder)
            if (b.TryGetValue(name, out var build)) world.AddScene(name, build);
        foreach (var (name, build) in b)
            if (Array.IndexOf(BuildOrder, name) < 0) world.AddScene(name, build);
    }
}
