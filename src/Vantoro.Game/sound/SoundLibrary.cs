using Vantoro.Engine.Assets;

namespace Vantoro.Game.sound;

/// <summary>
/// Every sound of the game by name. Sounds are synthesized on first request and kept; building is
/// deterministic, so two libraries hand out identical samples.
/// </summary>
public sealed class SoundLibrary
{
    // Process-wide on purpose: an immutable cache (every library makes the same samples), safe on many threads.
    public static SoundLibrary Shared { get; } = new();

    // Every effect is a row of its table, built the one way a row is built; the music has a recipe of its own.
    private static readonly (string Name, Func<SoundData> Build)[] Recipes =
    [
        .. Effects.Table.Select(r => (r.Name, (Func<SoundData>)r.Build)),
        (Snd.MusicMenu, Music.Menu),
        (Snd.MusicRun, Music.Run),
    ];

    private static readonly Dictionary<string, Func<SoundData>> ByName =
        Recipes.ToDictionary(r => r.Name, r => r.Build, StringComparer.Ordinal);

    private readonly Dictionary<string, SoundData> _built = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>All sound names, effects first, music last.</summary>
    public IEnumerable<string> Names => Recipes.Select(r => r.Name);

    /// <summary>The sound of that name (built on first use), or null when there is none.</summary>
    public SoundData? Get(string name)
    {
        if (!ByName.TryGetValue(name, out var build)) return null;
        lock (_lock)
        {
            if (!_built.TryGetValue(name, out var sound))
                _built[name] = sound = build();
            return sound;
        }
    }

    /// <summary>Lets the kept samples of a sound go (they were copied elsewhere); asked for again, it is made again.</summary>
    public void Forget(string name)
    {
        lock (_lock) _built.Remove(name);
    }
}
