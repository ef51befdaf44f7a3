using Vantoro.Engine;

namespace Vantoro.Game;

/// <summary>A bot that plays: before each tick it looks at the world and puts input into <c>w.NextInput</c>.</summary>
public interface IAutoplay
{
    void BeforeTick(World w);
}

/// <summary>
/// Where the hosts find a bot for <c>--autoplay</c>. Game code registers a factory that looks at
/// the world (usually its current scene) and returns a bot, or null when it has none for it.
/// </summary>
public static class Autoplay
{
    // Process-wide on purpose: the kinds of bot the program has (code, registered once), not any
    // world's state; each factory makes a bot of its own for the world it is given.
    private static readonly List<Func<World, IAutoplay?>> Factories = new();
    private static readonly Lock Gate = new();

    /// <summary>Adds a factory; later factories are asked first.</summary>
    public static void Register(Func<World, IAutoplay?> factory)
    {
        lock (Gate) Factories.Add(factory);
    }

    public static void Unregister(Func<World, IAutoplay?> factory)
    {
        lock (Gate) Factories.Remove(factory);
    }

    /// <summary>The bot for this world as it is now, or null when no factory has one.</summary>
    public static IAutoplay? Create(World world)
    {
        Func<World, IAutoplay?>[] all;
        lock (Gate) all = Factories.ToArray();
        for (var i = all.Length - 1; i >= 0; i--)
            if (all[i](world) is { } bot) return bot;
        return null;
    }
}
