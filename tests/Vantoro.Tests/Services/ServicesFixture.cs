/*
 * Sets up a complete game world for the service tests and gives them short ways to drive it. The
 * constructor creates the world with a capturing log, a clock and a config, then shortens the
 * waiting times of the ad and games services. A test next loads a scene with Scene or AdsScene,
 * moves time on with one of the stepping methods, and reads the outcome through the properties.
 * Time is counted in ticks, 60 to the second, except in WaitUntil, which also lets real time pass.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Ads;
using Vantoro.Game.Config;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;
using Vantoro.Game.Progress;

namespace Vantoro.Tests.Services;

/// <summary>
/// A world with the game's platform stand-ins and a small scene of our own: the ad controller,
/// optionally the character screen's wallet label, the partner wrapper or a button panel.
/// Loads are quick (0.1 s) and the rewarded video short (0.5 s) so tests stay small.
/// </summary>
public sealed class ServicesFixture : WorldFixture
{
    public const string SceneName = "services-test";

    /// <summary>Identifiers of the right forms for every ad and games-service value.</summary>
    public const string TestConfig = """
        {
          "ads": {
            "appId": "ca-app-pub-1111111111111111~2222222222",
            "bannerUnit": "ca-app-pub-1111111111111111/3333333333",
            "interstitialUnit": "ca-app-pub-1111111111111111/4444444444",
            "rewardedUnit": "ca-app-pub-1111111111111111/5555555555",
            "partner": { "bannerPlacement": "101_201", "interstitialPlacement": "101_202", "rewardedPlacement": "101_203" }
          },
          "store": { "game": "https://store.example.com/apps/vantoro" },
          "crossPromotion": [ { "title": "Sky Lantern", "tagline": "Fireworks.", "store": "https://store.example.com/apps/sky-lantern" } ]
        }
        """;

    /// <summary>
    /// Makes the log and the clock first and hands them to the private constructor, so that the
    /// world and this fixture share the same two objects. Unless given, the clock starts at a fixed
    /// moment, which keeps logged times predictable.
    /// </summary>
    public ServicesFixture(Settings? config = null, PreferenceStore? prefs = null, string? dataDirectory = null,
        Vantoro.Engine.Net.IWebClient? web = null, IClock? clock = null)
        : this(new Log(null, console: false) { Capture = true }, clock ?? new ManualClock(new DateTime(2026, 12, 23, 9, 0, 0)),
            config, prefs, dataDirectory, web) { }

    /// <summary>
    /// The world is built inside the base call, where members of this object can't be used yet, so
    /// all it needs comes in as parameters.
    /// </summary>
    private ServicesFixture(Log log, IClock clock, Settings? config, PreferenceStore? prefs, string? dataDirectory, Vantoro.Engine.Net.IWebClient? web)
        : base(() => GameApp.CreateWorld(new WorldOptions { Log = log, Prefs = prefs, Settings = config ?? GameConfig.FromJson(TestConfig), DataDirectory = dataDirectory, Web = web, Clock = clock }))
    {
        Log = log;
        Clock = clock;
        // The services are looked up in the world, so this can only run after the base
        // constructor. At 60 ticks a second, 0.1 s is 6 ticks and 0.5 s is 30.
        House.Tuning.LoadSeconds = 0.1;
        House.Tuning.RewardedSeconds = 0.5;
        House.Tuning.InterstitialCloseSeconds = 0.5;
        Partner.LoadSeconds = 0.1;
        Partner.RewardedSeconds = 0.5;
        Partner.InterstitialCloseSeconds = 0.5;
        Games.SignInSeconds = 0.1;
    }

    public World World => W;
    public Log Log { get; }
    public IClock Clock { get; }
    public HouseAds House => World.GetService<HouseAds>()!;
    public PartnerAds Partner => World.GetService<PartnerAds>()!;
    public LocalGamesService Games => World.GetService<LocalGamesService>()!;
    public RemoteSettings Remote => World.GetService<RemoteSettings>()!;
    /// <summary>
    /// Null until AdsScene has built a scene with characterScreen set; a later such scene replaces
    /// it with its own label.
    /// </summary>
    public UiText? WalletLabel { get; private set; }

    /// <summary>Loads a scene with whatever the test puts in it.</summary>
    public ServicesFixture Scene(Action<SceneBuilder> fill)
    {
        // The count goes into the name so that scenes loaded one after another get different
        // names: with 5 scenes listed the next is "services-test5". The new scene is the last of
        // the list, which is the one loaded below.
        World.AddScene(SceneName + World.BuildList.Count, fill);
        World.LoadSceneNow(World.BuildList[^1].Name);
        return this;
    }

    /// <summary>The ad controller, and when asked the character screen's wallet label.</summary>
    public ServicesFixture AdsScene(bool characterScreen = false, bool consentAnswered = true, Action<SceneBuilder>? more = null)
    {
        // Stores an answer so that the consent question does not get in the way, but leaves one
        // that the test has set before.
        if (consentAnswered && !World.Prefs.Has(SavedKeys.AdsConsent)) World.Prefs.Set(SavedKeys.AdsConsent, 0);
        return Scene(b =>
        {
            b.Add(new SceneObject("GoogleAds")).AddComponent(new GoogleAdsController());
            if (characterScreen)
            {
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent(new Canvas());
                var label = new SceneObject("Coins");
                WalletLabel = label.AddComponent(new UiText());
                canvas.Child(label);
                b.Add(canvas);
                // The label has to exist first, because the display is given it here.
                b.Add(new SceneObject("CoinDislay")).AddComponent(new CoinDisplay { TotalCoinTxt = WalletLabel });
            }
            more?.Invoke(b);
        });
    }

    /// <summary>
    /// The ! only quiets the compiler: with no controller in the slot this gives null, so load a
    /// scene with AdsScene first.
    /// </summary>
    public GoogleAdsController Ads => W.Slots.GoogleAds!;

    public void Step(int ticks = 1) { for (var i = 0; i < ticks; i++) World.Tick(); }

    /// <summary>
    /// Rounds up and adds a tick, so the time has surely passed: 0.5 s gives 30 + 1 = 31 ticks.
    /// </summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds * 60) + 1);

    /// <summary>Ticks until the condition holds; fails the test when it never does.</summary>
    public void StepUntil(Func<bool> condition, int maxTicks = 600, string? what = null)
    {
        // The limit is in ticks, so the outcome doesn't depend on the machine's speed; the default
        // of 600 is 10 s of game time.
        Assert.True(World.TickUntil(condition, maxTicks), what ?? "condition never held");
    }

    /// <summary>Ticks with real time passing, for replies from a real server.</summary>
    public void WaitUntil(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // The short sleep gives the server and the network threads time to work between ticks. The
        // condition is checked once more after the loop, so one met by the last tick still counts.
        while (!condition() && DateTime.UtcNow < until) { World.Tick(); Thread.Sleep(5); }
        Assert.True(condition(), "condition never held");
    }

    public void Tap(Vector2 at) => World.Tap(at);

    public void Click(UiButton button) => World.Tap(button);

    public static Vector2 Center(UiButton b) => PlayerInput.Middle(b);

    public void Press(Key key) => World.Key(key);

    /// <summary>
    /// Takes the first button whose object has exactly this name, and fails the test with that name
    /// when there is none.
    /// </summary>
    public UiButton Button(string objectName) =>
        World.FindComponents<UiButton>().FirstOrDefault(b => b.SceneObject.Name == objectName)
        ?? throw new Xunit.Sdk.XunitException($"no button '{objectName}' on screen");

    public AdScreen? Screen => World.FindComponent<AdScreen>();
    public int Wallet => World.Prefs.Get(SavedKeys.TotalCoins);
    /// <summary>
    /// The colon is part of the prefix, so a format whose name merely begins with the one asked for
    /// is not counted.
    /// </summary>
    public int Loads(string format) => House.LoadLog.Count(l => l.StartsWith(format + ":", StringComparison.Ordinal));
    /// <summary>
    /// Matches a whole line, not a part of one.
    /// </summary>
    public bool Logged(string line) => Log.Lines.Contains(line);

}
