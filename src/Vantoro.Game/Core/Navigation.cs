using Vantoro.Engine;

namespace Vantoro.Game.Core;

/// <summary>
/// Every scene change the shell's screens ask for goes through here. A world can carry a
/// <see cref="SceneRequestLog"/> to follow the requests in the order they were made (one touch of the
/// main menu can make several; the engine carries out the last one).
/// </summary>
public static class Navigation
{
    public static void Load(World world, string scene)
    {
        world.GetService<SceneRequestLog>()?.Names.Add(scene);
        world.LoadScene(scene);
    }

    public static void Load(World world, int buildIndex)
    {
        var log = world.GetService<SceneRequestLog>();
        if (log != null && buildIndex >= 0 && buildIndex < world.BuildList.Count) log.Names.Add(world.BuildList[buildIndex].Name);
        world.LoadScene(buildIndex);
    }
}

/// <summary>The scene names requested through <see cref="Navigation"/>, in order.</summary>
public sealed class SceneRequestLog
{
    public List<string> Names { get; } = new();
}
