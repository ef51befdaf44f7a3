/*
 * Copies the saved coin total into a label before the first frame; later changes show only when
 * UpdateCoinAmountLabel is called again.
 */
using Vantoro.Engine;
using Vantoro.Game.content;
using Vantoro.Game.sound;

namespace Vantoro.Game.progress;

/// <summary>The wallet label of a shop pop-up.</summary>
[LogName("UIShopPopupPlay")]
public class ShopPopupWallet : Component
{
    public UiText? coinAmount;

    public void ButtonClickAudio() => AudioManager.Click(World);

    protected override void OnBeforeFirstFrame() => UpdateCoinAmountLabel();

    public void UpdateCoinAmountLabel()
    {
        // With no label assigned, the saved total isn't even read.
        if (coinAmount != null)
            coinAmount.Text = Prefs.Get(SavedKeys.TotalCoins).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
