namespace Vantoro.Game.platform;

/// <summary>
/// Paths of the values in the game's configuration (vantoro.config.json beside the executable,
/// the user's config file, then VANTORO_ environment variables). README.md lists them all.
/// </summary>
public static class ConfigKeys
{
    // Primary ads network.
    public const string AdsAppId = "ads.appId";
    public const string AdsBannerUnit = "ads.bannerUnit";
    public const string AdsInterstitialUnit = "ads.interstitialUnit";
    public const string AdsRewardedUnit = "ads.rewardedUnit";
    // Second ads network.
    public const string PartnerBannerPlacement = "ads.partner.bannerPlacement";
    public const string PartnerInterstitialPlacement = "ads.partner.interstitialPlacement";
    public const string PartnerRewardedPlacement = "ads.partner.rewardedPlacement";
    public const string PartnerLoadSeconds = "ads.partner.loadSeconds";
    public const string PartnerFailLoads = "ads.partner.failLoads";
    // House ads (how the stand-in network behaves).
    public const string HouseLoadSeconds = "ads.house.loadSeconds";
    public const string HouseFailLoads = "ads.house.failLoads";
    public const string HouseInterstitialCloseSeconds = "ads.house.interstitialCloseSeconds";
    public const string HouseRewardedSeconds = "ads.house.rewardedSeconds";

    // Games service.
    public const string GamesLeaderboardHighScore = "games.leaderboard_high_score";
    public const string GamesGet200Score = "games.achievement_get_200_score";
    public const string GamesGet500Score = "games.achievement_get_500_score";
    public const string GamesGet1000Score = "games.achievement_get_1000_score";
    public const string GamesGet5000Score = "games.achievement_get_5000_score";
    public const string GamesFirstDie = "games.achievement_first_die";
    public const string GamesBuy1Character = "games.achievement_buy_1_character";
    public const string GamesSignInFails = "games.signInFails";
    public const string GamesSignInSeconds = "games.signInSeconds";

    // Remote settings.
    public const string RemoteSettingsUrl = "remoteSettings.url";
    public const string RemoteSettingsTimeoutSeconds = "remoteSettings.timeoutSeconds";
    public const string RemoteSettingsThrottleSeconds = "remoteSettings.throttleSeconds";
    public const string RemoteSettingsFetchesPerHour = "remoteSettings.fetchesPerHour";

    // Addresses the game opens or pings, the web board, cross-promotion.
    public const string StoreGame = "store.game";
    public const string StorePublisher = "store.publisher";
    public const string PingAddress = "ping.address";
    public const string BoardUrl = "board.url";
    public const string BoardPrivateCode = "board.privateCode";
    public const string BoardPublicCode = "board.publicCode";
    /// <summary>A list of rows with "title", "tagline" and "store".</summary>
    public const string CrossPromotion = "crossPromotion";
}
