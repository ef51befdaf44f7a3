using Vantoro.Engine;
using Vantoro.Game.Core;

namespace Vantoro.Game.Ads;

/// <summary>Hides the banner as soon as its object is created (screens that must stay clean).</summary>
public class HideBanner : Component
{
    protected override void OnCreated() => World.Slots.GoogleAds?.HideBanner();
}
