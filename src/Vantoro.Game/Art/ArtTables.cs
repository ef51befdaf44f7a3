using Vantoro.Engine;

namespace Vantoro.Game.Art;

/// <summary>
/// The drawn content: the hero looks, the shaft themes and the bosses' pictures, each a table whose
/// rows are drawn by code. A character row names its look and its theme by index into these, a
/// boss row its art; the counts of looks, themes and boss pictures are the tables' lengths.
/// </summary>
internal sealed record ArtTables(IReadOnlyList<HeroArt.Look> Looks, IReadOnlyList<ThemeArt.ThemeLook> Themes, IReadOnlyList<BossLook> Bosses)
{
    /// <summary>The game's own tables.</summary>
    public static ArtTables Game { get; } = new(HeroArt.Looks, ThemeArt.ThemeLooks, EnemyArt.BossLooks);

    /// <summary>A copy with rows added at the ends of its tables.</summary>
    public ArtTables With(HeroArt.Look? look = null, ThemeArt.ThemeLook? theme = null, BossLook? boss = null) => new(
        look == null ? Looks : Looks.Append(look).ToArray(),
        theme == null ? Themes : Themes.Append(theme).ToArray(),
        boss == null ? Bosses : Bosses.Append(boss).ToArray());

    /// <summary>The tables a world's pictures were drawn from (the game's when its assets don't say).</summary>
    public static ArtTables Of(World world) => (world.Assets as IDrawnFrom)?.ArtTables ?? Game;
}

/// <summary>An asset source whose pictures come from these tables.</summary>
internal interface IDrawnFrom
{
    ArtTables ArtTables { get; }
}
