/*
 * Fills the in-house ad services with their adverts. Setup looks up each service in the world and
 * replaces its creatives: HouseAds gets one per character for sale, PartnerAds one per titled row
 * of the cross-promotion settings. The two builders only return new lists, so a world lacking
 * either service just skips that half.
 */
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Config;
using Vantoro.Game.Content;
using Vantoro.Game.Platform;

namespace Vantoro.Game.Ads;

/// <summary>What our own ads say: house ads promote the game's characters, the partner network our other games.</summary>
public static class AdsSetup
{
    internal static void Setup(World w)
    {
        var store = w.Settings.Get<StoreOptions>().Game;
        if (w.GetService<HouseAds>() is { } house)
        {
            // Emptied first, so running setup again replaces the adverts instead of doubling them.
            house.Creatives.Clear();
            house.Creatives.AddRange(CharacterCreatives(store));
        }
        if (w.GetService<PartnerAds>() is { } partner)
        {
            partner.Creatives.Clear();
            partner.Creatives.AddRange(CrossPromotionCreatives(w));
        }
    }

    private static readonly string[] Pitches =
    {
        "{0} is waiting in the shop. Bank coins and climb with a new hero!",
        "Leap higher with {0}: unlock a new climber with the coins you earn.",
        "New climber: {0}. Collect coins in your runs to unlock!",
    };

    /// <summary>One promotion per character for sale (every one but the first).</summary>
    public static List<AdCreative> CharacterCreatives(string storePage)
    {
        var list = new List<AdCreative>();
        foreach (var c in ShopCharacters.ForSale.OrderBy(c => c.Look))
        {
            var name = HeroArt.Looks[c.Look].Name;
            // The remainder picks the pitch: look 4 gives 4 % 3 = 1, the "Leap higher" line.
            list.Add(new AdCreative($"Meet {name}!", string.Format(Pitches[c.Look % Pitches.Length], name), "Get it",
                storePage.Length == 0 ? null : storePage, Tex.HeroPortrait(c.Look), c.Look));
        }
        return list;
    }

    /// <summary>The publisher's other games, from the configuration's cross-promotion rows.</summary>
    public static List<AdCreative> CrossPromotionCreatives(World w)
    {
        var list = new List<AdCreative>();
        foreach (var game in w.Settings.Get<CrossPromotionOptions>().Games)
        {
            var title = game.Title.Trim();
            if (title.Length == 0) continue;
            var store = game.Store.Trim();
            // The count is read before the add, so skipped rows use up no picture: if the first
            // row is untitled, the second still gets picture 0. The index wraps at Tex.Promos.
            list.Add(new AdCreative(title, game.Tagline, "Install", store.Length == 0 ? null : store, Tex.Promo(list.Count % Tex.Promos)));
        }
        return list;
    }
}
