using Vantoro.Engine.Data;

namespace Vantoro.Game.Content;

/// <summary>
/// One character: its shop code, price in coins (0 for the starting one, which is not sold), the
/// run scene it plays in, the hero look it wears and the shaft theme of its run.
/// </summary>
public sealed record ShopCharacter(string Code, int Price, string RunScene, int Look, int Theme)
{
    /// <summary>The starting character is never sold, so it has no owned key.</summary>
    public bool ForSale => Price > 0;

    /// <summary>The saved key of its owned flag ("_CheckBuy" and the code); null for the starting one.</summary>
    public IntKey? OwnedKey => ForSale ? SavedKeys.CharacterOwned(Code) : null;

    /// <summary>The text logged when its purchase operation is pressed.</summary>
    public string BuyLogText => "Buy Player " + Code;

    /// <summary>The hero look's index (shop cards and portraits use it).</summary>
    public int Hero => Look;
}

/// <summary>
/// The characters in shop order: the starting one first, then the ones for sale. The shop, its
/// named controls and operations, the run scenes and the scenes' build order are all made from one
/// of these, so a new character is one more row.
/// </summary>
public sealed class CharacterTable
{
    private readonly ShopCharacter[] _rows;

    public CharacterTable(IEnumerable<ShopCharacter> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        _rows = rows.ToArray();
        if (_rows.Length == 0) throw new ArgumentException("a character table needs the starting character", nameof(rows));
        if (_rows[0].ForSale) throw new ArgumentException($"the first character ('{_rows[0].Code}') is the starting one and has no price", nameof(rows));
        foreach (var row in _rows.Skip(1))
            if (!row.ForSale) throw new ArgumentException($"character '{row.Code}' needs a price above 0; only the first one is free", nameof(rows));
        foreach (var row in _rows)
        {
            if (string.IsNullOrWhiteSpace(row.Code)) throw new ArgumentException("a character without a code", nameof(rows));
            if (string.IsNullOrWhiteSpace(row.RunScene)) throw new ArgumentException($"character '{row.Code}' has no run scene", nameof(rows));
            // Whether the look and the theme are drawn is checked against the art when a world is made.
            if (row.Look < 0) throw new ArgumentException($"character '{row.Code}' wears look {row.Look}; looks are numbered from 0", nameof(rows));
            if (row.Theme < 0) throw new ArgumentException($"character '{row.Code}' runs in theme {row.Theme}; themes are numbered from 0", nameof(rows));
        }
        Duplicate(_rows, r => r.Code, "code");
        Duplicate(_rows, r => r.RunScene, "run scene");
        Starter = _rows[0];
        ForSale = _rows.Skip(1).ToArray();
    }

    private static void Duplicate(ShopCharacter[] rows, Func<ShopCharacter, string> of, string what)
    {
        var twice = rows.GroupBy(of, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new ArgumentException($"two characters have the {what} '{twice.Key}'", nameof(rows));
    }

    public IReadOnlyList<ShopCharacter> All => _rows;
    public ShopCharacter Starter { get; }
    public IReadOnlyList<ShopCharacter> ForSale { get; }

    public ShopCharacter? ByCode(string code) => Array.Find(_rows, r => r.Code == code);
    public ShopCharacter? ByRunScene(string scene) => Array.Find(_rows, r => r.RunScene == scene);

    /// <summary>The theme of a run scene, or -1 for a scene that is no character's run.</summary>
    public int ThemeOf(string scene) => ByRunScene(scene)?.Theme ?? -1;

    /// <summary>The run scenes in theme order (the order the build list takes them in).</summary>
    public IEnumerable<string> RunScenesByTheme => _rows.OrderBy(r => r.Theme).ThenBy(r => Array.IndexOf(_rows, r)).Select(r => r.RunScene);

    /// <summary>A copy of this table with more rows at its end.</summary>
    public CharacterTable With(params ShopCharacter[] more) => new(_rows.Concat(more));
}

/// <summary>The game's characters.</summary>
public static class ShopCharacters
{
    /// <summary>The one table: code, price, run scene, look, theme. Look and theme share an index today.</summary>
    public static readonly CharacterTable Table = new(new ShopCharacter[]
    {
        new("01", 0, "gameplay", 0, 0),
        new("02_1", 300, "gameplay 2_1", 2, 2),
        new("02_2", 700, "gameplay 2_2", 3, 3),
        new("02", 1000, "gameplay 2", 1, 1),
        new("03_1", 1500, "gameplay 3_1", 5, 5),
        new("03_2", 2100, "gameplay 3_2", 6, 6),
        new("03_3", 2700, "gameplay 3_3", 7, 7),
        new("03", 4000, "gameplay 3", 4, 4),
        new("04_1", 5000, "gameplay 4_1", 9, 9),
        new("04_2", 7000, "gameplay 4_2", 10, 10),
        new("04", 10000, "gameplay 4", 8, 8),
    });

    public static ShopCharacter Starter => Table.Starter;
    public static IReadOnlyList<ShopCharacter> ForSale => Table.ForSale;
    public static IEnumerable<ShopCharacter> All => Table.All;
}
