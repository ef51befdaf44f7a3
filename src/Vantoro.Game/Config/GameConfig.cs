using Microsoft.Extensions.Configuration;
using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Game.Config;

/// <summary>The game's settings sections; bound once when the program starts.</summary>
public static class GameConfig
{
    public static readonly IReadOnlyList<Type> Sections =
    [
        typeof(AdsOptions), typeof(PartnerAdsOptions), typeof(HouseAdsOptions), typeof(GamesServiceOptions),
        typeof(RemoteSettingsOptions), typeof(StoreOptions), typeof(PingOptions), typeof(WebBoardOptions),
        typeof(CrossPromotionOptions),
    ];

    public static Settings Bind(IConfiguration configuration, Log log) => Settings.Bind(configuration, log, Sections);

    /// <summary>Settings from JSON text, every other key at its default (tools and tests).</summary>
    public static Settings FromJson(string json, Log? log = null) => Bind(SettingsSources.FromJson(json), log ?? Log.Silent());
}
