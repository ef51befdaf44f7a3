using Vantoro.Engine;
using Vantoro.Game.core;

namespace Vantoro.Game.ads;

/// <summary>Hides the banner as soon as its object is created (screens that must stay clean).</summary>
public class HideBanner : Component
{
    protected override void OnCreated() => World.Slots.GoogleAds?.HideBanner();
}
