using Vantoro.Engine;

namespace Vantoro.Game.Ads;

/// <summary>
/// A wrapper kept for the character selection screen's calls: its banner operations do nothing.
/// Once it exists, the back key leads to the "ChoseGame" screen for the rest of the process.
/// </summary>
public class RevMobAds : Component
{
    protected override void OnCreated() => World.KeepAcrossLoads(SceneObject);

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) World.LoadScene("ChoseGame");
    }

    public void ShowBanner() { }

    public void HideBanner() { }
}
