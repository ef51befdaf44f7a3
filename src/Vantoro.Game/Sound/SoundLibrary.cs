using Vantoro.Engine.Assets;

namespace Vantoro.Game.Sound;

/// <summary>
/// Every sound of the game by name. Sounds are synthesized on first request and kept; building is
/// deterministic, so two libraries hand out identical samples.
/// </summary>
public sealed class SoundLibrary
{
    // The table is made when a sound is first asked for, not when the game makes its assets: making
    // it (its rows, compiled the first time) costs some milliseconds the first frame need not wait for.
    private static readonly Lazy<SoundRow[]> GameRows = new(() => [.. Effects.Table, .. Music.Table]);

    /// <summary>Every sound of the game, a row each: the effects first, the music last.</summary>
    internal static SoundRow[] Rows => GameRows.Value;

    // Process-wide on purpose: an immutable cache (every library makes the same samples), safe on many threads.
    public static SoundLibrary Shared { get; } = new();

    private readonly Lazy<Dictionary<string, SoundRow>> _byName;
    private readonly Lazy<SoundRow[]> _rows;

    /// <summary>A library of the game's sounds.</summary>
    public SoundLibrary()
    {
        _rows = GameRows;
        _byName = new(() => ByName(GameRows.Value));
    }

    /// <summary>A library of these sounds (the game's and more, to try a new row out).</summary>
    internal SoundLibrary(IEnumerable<SoundRow> rows)
    {
        SoundRow[] all = [.. rows];
        _rows = new(all);
        _byName = new(ByName(all));
    }

    private static Dictionary<string, SoundRow> ByName(SoundRow[] rows)
    {
        var byName = new Dictionary<string, SoundRow>(StringComparer.Ordinal);
        foreach (var r in rows)
            if (!byName.TryAdd(r.Name, r)) throw new ArgumentException($"two sounds are named \"{r.Name}\"", nameof(rows));
        return byName;
    }

    private readonly Dictionary<string, SoundData> _built = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    /// <summary>All sound names, effects first, music last.</summary>
    public IEnumerable<string> Names => _rows.Value.Select(r => r.Name);

    /// <summary>The sound of that name (built on first use), or null when there is none.</summary>
    public SoundData? Get(string name)
    {
        if (!_byName.Value.TryGetValue(name, out var row)) return null;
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
