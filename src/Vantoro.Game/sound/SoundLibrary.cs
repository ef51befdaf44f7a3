using Vantoro.Engine.Assets;

namespace Vantoro.Game.sound;

/// <summary>
/// Every sound of the game by name. Sounds are synthesized on first request and kept; building is
/// deterministic, so two libraries hand out identical samples.
/// </summary>
public sealed class SoundLibrary
{
    // Above Shared: static fields are set in the order they are written, and Shared reads this.
    /// <summary>Every sound of the game, a row each: the effects first, the music last.</summary>
    internal static readonly SoundRow[] Rows = [.. Effects.Table, .. Music.Table];

    // Process-wide on purpose: an immutable cache (every library makes the same samples), safe on many threads.
    public static SoundLibrary Shared { get; } = new();

    private readonly SoundRow[] _rows;
    private readonly Dictionary<string, SoundRow> _byName = new(StringComparer.Ordinal);

    /// <summary>A library of the game's sounds.</summary>
    public SoundLibrary() : this(Rows) { }

    /// <summary>A library of these sounds (the game's and more, to try a new row out).</summary>
    internal SoundLibrary(IEnumerable<SoundRow> rows)
    {
        _rows = [.. rows];
        foreach (var r in _rows)
            if (!_byName.TryAdd(r.Name, r)) throw new ArgumentException($"two sounds are named \"{r.Name}\"", nameof(rows));
    }

    private readonly Dictionary<string, SoundData> _built = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>All sound names, effects first, music last.</summary>
    public IEnumerable<string> Names => _rows.Select(r => r.Name);

    /// <summary>The sound of that name (built on first use), or null when there is none.</summary>
    public SoundData? Get(string name)
    {
        if (!_byName.TryGetValue(name, out var row)) return null;
        lock (_lock)
        {
            if (!_built.TryGetValue(name, out var sound))
                _built[name] = sound = row.Build();
            return sound;
        }
    }

    /// <summary>Lets the kept samples of a sound go (they were copied elsewhere); asked for again, it is made again.</summary>
    public void Forget(string name)
    {
        lock (_lock) _built.Remove(name);
    }
}
