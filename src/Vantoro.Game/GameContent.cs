using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.progress;
using Vantoro.Game.scenes;

namespace Vantoro.Game;

/// <summary>
/// The content tables a world plays: its characters and its bosses. Their rows name looks, themes
/// and boss pictures by index into the drawn tables (<see cref="ArtTables"/>), which are checked
/// against them when the world is made.
/// </summary>
public sealed record GameContent(CharacterTable Characters, IReadOnlyList<RunBosses.Kind> Bosses)
{
    /// <summary>The game's own content.</summary>
    public static GameContent Game { get; } = new(ShopCharacters.Table, RunBosses.Kinds);

    /// <summary>The content a world was made with (the game's when it was made without).</summary>
    public static GameContent Of(World world) => world.GetService<GameContent>() ?? Game;

    /// <summary>Refuses a row that names a look, a theme or a boss picture the drawn tables don't have.</summary>
    internal void Check(ArtTables art)
    {
        foreach (var row in Characters.All)
        {
            if (row.Look >= art.Looks.Count) throw new ArgumentException($"character '{row.Code}' wears look {row.Look}; the looks are 0 to {art.Looks.Count - 1}");
            if (row.Theme >= art.Themes.Count) throw new ArgumentException($"character '{row.Code}' runs in theme {row.Theme}; the themes are 0 to {art.Themes.Count - 1}");
        }
        foreach (var boss in Bosses)
        {
            if (boss.Art < 0 || boss.Art >= art.Bosses.Count) throw new ArgumentException($"boss {boss.IndexBoss} is drawn as boss picture {boss.Art}; the pictures are 0 to {art.Bosses.Count - 1}");
            if (boss.Themes?.FirstOrDefault(t => t < 0 || t >= art.Themes.Count) is { } theme && boss.Themes.Contains(theme))
                throw new ArgumentException($"boss {boss.IndexBoss} appears in theme {theme}; the themes are 0 to {art.Themes.Count - 1}");
            if (!Enum.IsDefined(boss.Facing)) throw new ArgumentException($"boss {boss.IndexBoss} faces the hero in an unknown way ({(int)boss.Facing})");
        }
        var twice = Bosses.GroupBy(k => k.IndexBoss).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new ArgumentException($"two bosses have the index {twice.Key}");
    }
}
