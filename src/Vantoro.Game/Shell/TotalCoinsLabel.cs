/*
 * Polls the saved coin total every frame and rewrites the label only when the number changed.
 */
using Vantoro.Engine;
using Vantoro.Game.Content;

namespace Vantoro.Game.Shell;

/// <summary>Shows the banked coins ("TotalCoins") on a menu's coin counter.</summary>
public sealed class TotalCoinsLabel : Component
{
    public UiText? label;
    /// <summary>
    /// Starts at a value unlike 0, so an empty bank still gets written.
    /// </summary>
    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        var coins = Prefs.Get(SavedKeys.TotalCoins);
        // Without a label, _shown stays unchanged, so one assigned later is still filled.
        if (coins == _shown || label == null) return;
        _shown = coins;
        label.Text = coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }
}
