using Vantoro.Engine;
using Vantoro.Game.Config;

namespace Vantoro.Game.Platform;

/// <summary>Gives every world its platform stand-ins, configured from the world's configuration.</summary>
public static class PlatformSetup
{
    internal static void Setup(World w)
    {
        // The host first, so its pump runs before any scene object's frame call.
        PlatformHost.For(w);
        var s = w.Settings;

        var ads = new HouseAds(w, HouseAdsTuning.From(s.Get<HouseAdsOptions>()));
        w.SetService<IAdsSdk>(ads);
        w.SetService(ads);

        var partner = PartnerAds.From(w, s.Get<PartnerAdsOptions>(), s.Get<HouseAdsOptions>());
        w.SetService<IPartnerAdNetwork>(partner);
        w.SetService(partner);

        var games = LocalGamesService.From(w, s.Get<GamesServiceOptions>());
        w.SetService<IGamesService>(games);
        w.SetService(games);

        var remote = RemoteSettings.From(w, s.Get<RemoteSettingsOptions>());
        w.SetService<IRemoteConfig>(remote);
        w.SetService(remote);

        var messaging = new LocalMessaging();
        w.SetService<IMessaging>(messaging);
        w.SetService(messaging);

        var analytics = new LocalAnalytics();
        w.SetService<IAnalytics>(analytics);
        w.SetService(analytics);
    }
}
