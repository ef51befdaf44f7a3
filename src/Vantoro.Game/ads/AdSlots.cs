using Vantoro.Engine;
using Vantoro.Game.core;

namespace Vantoro.Game.ads;

/// <summary>The world's ad controllers, and the news of its ad-consent answer.</summary>
public static class AdSlots
{
    extension(WorldSlots s)
    {
        /// <summary>The banner, interstitial and rewarded-video controller.</summary>
        public ref GoogleAdsController? GoogleAds => ref s.One<GoogleAdsController>();
        /// <summary>The partner network's controller.</summary>
        public ref FanAdsControl? FanAds => ref s.One<FanAdsControl>();
    }

    extension(World w)
    {
        /// <summary>Raised after the ad consent answer changed in this world (a settings panel refreshes its switch).</summary>
        public AdConsentNews AdConsentNews => w.State<AdConsentNews>();
    }
}

/// <summary>A world's news of its ad-consent answer.</summary>
public sealed class AdConsentNews
{
    public event Action<World, AdConsentState>? Changed;

    internal void Raise(World w, AdConsentState s) => Changed?.Invoke(w, s);
}
