using Vantoro.Engine;

namespace Vantoro.Game.Core;

/// <summary>
/// Makes a fresh world of the whole game. The game gives every world it makes this maker, so a
/// replay or a ghost can play in a world of its own while the code that plays replays needs to
/// know nothing of what a whole game is made of.
/// </summary>
public sealed class GameWorlds(Func<WorldOptions, World> create)
{
    public World Create(WorldOptions options) => create(options);

    /// <summary>The maker that made this world.</summary>
    public static GameWorlds Of(World world) =>
        world.GetService<GameWorlds>() ?? throw new InvalidOperationException("this world was not made by the game, so it can't make another");
}
