using Vantoro.Engine;
using Vantoro.Game.Content;

namespace Vantoro.Game.Core;

/// <summary>The one way coins are credited: from the shop, the gifts, the wheel, the end of a run or an ad's reward.</summary>
public static class Wallet
{
    /// <summary>
    /// Credits coins from anywhere: the store changes whether or not the character screen is
    /// loaded, and its label follows when it is.
    /// </summary>
    public static void AddCoins(World world, int coins)
    {
        ArgumentNullException.ThrowIfNull(world);
        var total = world.Prefs.Get(SavedKeys.TotalCoins);
        // The key holds a 32-bit integer: a sum past its top stays at the top instead of wrapping
        // round to a negative wallet.
        var sum = Math.Clamp((long)total + coins, int.MinValue, int.MaxValue);
        world.Prefs.Set(SavedKeys.TotalCoins, (int)sum);
        if (world.Slots.CoinsShown is Component shown && Component.IsLiveIn(shown, world)) ((ICoinsShown)shown).UpdateCoins();
    }
}
