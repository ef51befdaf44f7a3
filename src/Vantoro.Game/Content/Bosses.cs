using Vantoro.Engine;

namespace Vantoro.Game.Content;

/// <summary>How a boss and its shots turn toward the hero's wall (a boss row says which).</summary>
public enum BossFacing
{
    /// <summary>Keeps its angle.</summary>
    Still,
    /// <summary>Drawn facing right and shown mirrored: y 0 faces the left wall, y 180 the right one.</summary>
    Mirrored,
    /// <summary>Drawn facing right and shown as drawn: y 180 faces the left wall, y 0 the right one.</summary>
    Turned,
}

/// <summary>
/// What sets one boss apart from the others: its index, its picture (a row of the boss pictures),
/// its title, how often and how it shoots (shot size in art pixels), how it turns toward the hero,
/// its bar's colour and the shaft themes it appears in (none means every theme).
/// </summary>
public sealed record BossKind(
    int IndexBoss, int Art, string Title, float StartTimeShoot, float ShotSpeed, float ShotSize, float ShotRadius,
    float ShotSpin, BossFacing Facing, Color BarColor, IReadOnlyList<int>? Themes = null)
{
    public bool AppearsIn(int theme) => Themes == null || Themes.Contains(theme);
}

/// <summary>The game's bosses, one row each; a run meets those of its theme.</summary>
public static class Bosses
{
    // Every boss is drawn facing right. The hornet is shown mirrored, so it faces the hero on the
    // left wall at angle 0; the master and the owl are shown as drawn and turn half round for it.
    // Art: the rows of the boss pictures, hornet 0, master 1, owl 2.
    public static readonly IReadOnlyList<BossKind> All = new BossKind[]
    {
        new(1, 0, "HORNET QUEEN", 1.8f, 16f, 16, 0.6f, 0f, BossFacing.Mirrored, Color.FromHex("ffb02e")),
        new(2, 1, "NINJA MASTER", 1.5f, 14f, 16, 0.75f, 720f, BossFacing.Turned, Color.FromHex("ff4a4a")),
        new(3, 2, "STONE OWL", 2.4f, 11f, 20, 1.0f, 240f, BossFacing.Turned, Color.FromHex("46d8c8")),
    };
}
