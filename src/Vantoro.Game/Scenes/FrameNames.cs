using System.Collections.Concurrent;

namespace Vantoro.Game.Scenes;

/// <summary>
/// The texture names of a picture sequence, formatted once. Content built many times a minute
/// (coins, climbers, kill effects, boss shots) takes a copy of the cached names instead of
/// formatting every name again for every copy.
/// </summary>
internal static class FrameNames
{
    private static readonly ConcurrentDictionary<(Delegate name, int variant, int count), string[]> Cache = new();

    /// <summary>name(0) … name(count - 1); pass a method or a lambda that captures nothing.</summary>
    public static string[] Of(Func<int, string> name, int count)
    {
        if (!Cache.TryGetValue((name, 0, count), out var names))
        {
            names = new string[count];
            for (var i = 0; i < count; i++) names[i] = name(i);
            Cache.TryAdd((name, 0, count), names);
        }
        return (string[])names.Clone();
    }

    /// <summary>name(variant, 0) … name(variant, count - 1); pass a lambda that captures nothing.</summary>
    public static string[] Of(Func<int, int, string> name, int variant, int count)
    {
        if (!Cache.TryGetValue((name, variant, count), out var names))
        {
            names = new string[count];
            for (var i = 0; i < count; i++) names[i] = name(variant, i);
            Cache.TryAdd((name, variant, count), names);
        }
        return (string[])names.Clone();
    }
}
