using Vantoro.Engine;
using Vantoro.Game.Core;

namespace Vantoro.Game.Ads;

/// <summary>Shows the banner when its screen starts and hides it when a button leaves for another scene.</summary>
public class ZezurozudManager : Component
{
    public bool _showChartBoost;

    protected override void OnBeforeFirstFrame() => World.Slots.GoogleAds?.ShowBanner();

    public void GameSence(string senceName)
    {
        World.LoadScene(senceName);
        World.Slots.GoogleAds?.HideBanner();
    }
}
