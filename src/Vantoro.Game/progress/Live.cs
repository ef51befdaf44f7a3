using Vantoro.Engine;

namespace Vantoro.Game.progress;

/// <summary>
/// The "live instance" test of the process-wide instance fields. A component left behind by another
/// world (tests make many) counts as gone, so every world finds its own screen.
/// </summary>
internal static class Live
{
    public static bool In(Component? c, World world) => Component.IsAlive(c) && c!.SceneObject.World == world;
}
