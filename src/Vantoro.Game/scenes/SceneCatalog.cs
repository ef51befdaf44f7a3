using Vantoro.Engine;
using Vantoro.Game.progress;
using Vantoro.Game.content;

namespace Vantoro.Game.scenes;

/// <summary>
/// The build list: every scene of the game, in order. The screens are listed here with their
/// builders; the shop and the run scenes come from the character table, one run per character, in
/// theme order.
/// </summary>
public static class SceneCatalog
{
    private static readonly string[] ScreensBefore = { "logo", "MainMenu", "ChosePlayer", "highScores" };
    private static readonly string[] ScreensAfter = { "MainVantoro", "ChoseGame" };

    /// <summary>Build-list order: position 0 is the splash, position 1 the main menu, then the run scenes.</summary>
    public static readonly IReadOnlyList<string> BuildOrder = BuildOrderOf(ShopCharacters.Table);

    public static IReadOnlyList<string> BuildOrderOf(CharacterTable characters) =>
        ScreensBefore.Concat(characters.RunScenesByTheme).Concat(ScreensAfter).ToArray();

    /// <summary>Every screen of the game but the shop, by name, in the order the build list takes the ones not in its known order.</summary>
    private static readonly (string Name, Action<SceneBuilder> Build)[] Screens =
    {
        ("logo", LogoScene.Build),
        ("MainMenu", MainMenuScene.Build),
        ("highScores", HighScoresScene.Build),
        ("MainVantoro", MainVantoroScene.Build),
        ("ChoseGame", ChooseGameScene.Build),
        (DailyClimb.Scene, DailyScene.Build),
        (ServicesDemo.Name, ServicesDemo.Build),
        (Testbed.Name, Testbed.Build),
    };

    // Process-wide on purpose: an immutable table made once (Lazy: worlds start on many threads).
    private static readonly Lazy<Dictionary<string, Action<SceneBuilder>>> _builders = new(() => BuildersOf(GameContent.Game));

    public static IReadOnlyDictionary<string, Action<SceneBuilder>> Builders => _builders.Value;

    /// <summary>The screens' builders and one run scene per character of the table.</summary>
    public static Dictionary<string, Action<SceneBuilder>> BuildersOf(CharacterTable characters) => BuildersOf(GameContent.Game with { Characters = characters });

    /// <summary>The screens' builders and one run scene per character of the content, with its bosses.</summary>
    public static Dictionary<string, Action<SceneBuilder>> BuildersOf(GameContent content)
    {
        var characters = content.Characters;
        var found = new Dictionary<string, Action<SceneBuilder>>();
        foreach (var (name, build) in Screens) Add(found, name, build);
        // The screens made from the table: the shop's cards and a run scene per character.
        Add(found, ChoosePlayerScene.Name, b => ChoosePlayerScene.Build(b, characters));
        foreach (var c in characters.All)
            Add(found, c.RunScene, b => RunScene.Build(b, c.Theme, c.Look, content.Bosses));
        return found;
    }

    private static void Add(Dictionary<string, Action<SceneBuilder>> found, string name, Action<SceneBuilder> build)
    {
        if (!found.TryAdd(name, build)) throw new InvalidOperationException($"two builders for scene '{name}'");
    }

    /// <summary>Adds every scene to the world's build list: the known order first, then any others.</summary>
    public static void Register(World world) => Register(world, ShopCharacters.Table, Builders);

    public static void Register(World world, GameContent content) =>
        Register(world, content.Characters, content == GameContent.Game ? Builders : BuildersOf(content));

    private static void Register(World world, CharacterTable characters, IReadOnlyDictionary<string, Action<SceneBuilder>> builders)
    {
        ArgumentNullException.ThrowIfNull(world);
        var order = BuildOrderOf(characters);
        foreach (var name in order)
            if (builders.TryGetValue(name, out var build)) world.AddScene(name, build);
        foreach (var (name, build) in builders)
            if (!order.Contains(name)) world.AddScene(name, build);
    }
}
