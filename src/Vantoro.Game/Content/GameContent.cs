using Vantoro.Engine;

namespace Vantoro.Game.Content;

/// <summary>
/// The content tables a world plays: its characters and its bosses. Their rows name looks, themes
/// and boss pictures by index into the drawn tables (the art's tables), which are checked
/// against them when the world is made.
/// </summary>
public sealed record GameContent(CharacterTable Characters, IReadOnlyList<BossKind> Bosses)
{
    /// <summary>The game's own content.</summary>
    public static GameContent Game { get; } = new(ShopCharacters.Table, Vantoro.Game.Content.Bosses.All);

    /// <summary>The content a world was made with (the game's when it was made without).</summary>
    public static GameContent Of(World world) => world.GetService<GameContent>() ?? Game;

    /// <summary>The daily climb's run scene.</summary>
    public const string DailyScene = "daily";

    /// <summary>A scene in which a run is played: a character's run scene or the daily climb's.</summary>
    public bool IsRunScene(string scene) => Characters.ByRunScene(scene) != null || scene == DailyScene;

    /// <summary>Refuses a row that names a look, a theme or a boss picture the drawn tables don't have.</summary>
    public void Check(int looks, int themes, int bossPictures)
    {
        foreach (var row in Characters.All)
        {
            if (row.Look >= looks) throw new ArgumentException($"character '{row.Code}' wears look {row.Look}; the looks are 0 to {looks - 1}");
            if (row.Theme >= themes) throw new ArgumentException($"character '{row.Code}' runs in theme {row.Theme}; the themes are 0 to {themes - 1}");
        }
        foreach (var boss in Bosses)
        {
            if (boss.Art < 0 || boss.Art >= bossPictures) throw new ArgumentException($"boss {boss.IndexBoss} is drawn as boss picture {boss.Art}; the pictures are 0 to {bossPictures - 1}");
            if (boss.Themes?.FirstOrDefault(t => t < 0 || t >= themes) is { } theme && boss.Themes.Contains(theme))
                throw new ArgumentException($"boss {boss.IndexBoss} appears in theme {theme}; the themes are 0 to {themes - 1}");
            if (!Enum.IsDefined(boss.Facing)) throw new ArgumentException($"boss {boss.IndexBoss} faces the hero in an unknown way ({(int)boss.Facing})");
        }
        var twice = Bosses.GroupBy(k => k.IndexBoss).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new ArgumentException($"two bosses have the index {twice.Key}");
    }
}
