using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.core;
using Vantoro.Game.sound;

namespace Vantoro.Game.shell;

/// <summary>The game chooser: buttons that load a scene or open an address given with the button.</summary>
[LogName("ChoseGamePlayer")]
public sealed class GameChooser : Component
{
    private RevMobAds? RevMob => World.Find("RevMob")?.GetComponent<RevMobAds>();

    protected override void OnBeforeFirstFrame() => RevMob?.ShowBanner();

    public void ChoseGame(string nameGame)
    {
        AudioManager.Click(World);
        Navigation.Load(World, nameGame);
        RevMob?.HideBanner();
    }

    public void OpenURL(string URL)
    {
        AudioManager.Click(World);
        Links.Open(World, URL);
    }

    public void ClosePanelShowGameBtn()
    {
        AudioManager.Click(World);
        Navigation.Load(World, "MainVantoro");
    }
}
