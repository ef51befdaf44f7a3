using Vantoro.Game.art;

namespace Vantoro.Game.progress;

/// <summary>A character of the shop: its code, owned key (none for the starting one) and run scene.</summary>
public sealed record ShopCharacter(string Code, string? OwnedKey, string RunScene)
{
    /// <summary>The character's look and its run scene's theme share one index.</summary>
    public int Hero => Tex.ThemeOf(RunScene);
    public string DisplayName => HeroArt.Looks[Hero].Name.ToUpperInvariant();
}

/// <summary>The eleven characters in shop order: the starting one, then the ten for sale by price.</summary>
public static class ShopCharacters
{
    public static readonly ShopCharacter Starter = new("01", null, "gameplay");

    public static readonly IReadOnlyList<ShopCharacter> ForSale = new ShopCharacter[]
    {
        new("02_1", "_CheckBuy02_1", "gameplay 2_1"),
        new("02_2", "_CheckBuy02_2", "gameplay 2_2"),
        new("02", "_CheckBuy02", "gameplay 2"),
        new("03_1", "_CheckBuy03_1", "gameplay 3_1"),
        new("03_2", "_CheckBuy03_2", "gameplay 3_2"),
        new("03_3", "_CheckBuy03_3", "gameplay 3_3"),
        new("03", "_CheckBuy03", "gameplay 3"),
        new("04_1", "_CheckBuy04_1", "gameplay 4_1"),
        new("04_2", "_CheckBuy04_2", "gameplay 4_2"),
        new("04", "_CheckBuy04", "gameplay 4"),
    };

    public static IEnumerable<ShopCharacter> All => ForSale.Prepend(Starter);
}
