/*
 * Builds a test screen whose buttons call straight into the ad controllers, the games service and
 * the consent setting. Build first adds the service objects, then a canvas with a wallet, a status
 * line and a two-column grid made from a table of labels and actions. The handlers report nothing
 * back: DemoReadout, a component on the same canvas, reads the state anew on every frame and
 * rewrites the texts. The house ads are reached through the world's slots at the moment of use,
 * while the partner control is passed along as a reference.
 */
using System.Globalization;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Ads;
using Vantoro.Game.Art;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;
using Vantoro.Game.Shell;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Scenes;

/// <summary>
/// A screen for trying every platform service by hand: the house-ad banner, interstitial and
/// rewarded video (the wallet shows the +20), the partner network's ads, the games service's
/// achievements and leaderboard, and the ad-consent answer.
/// </summary>
public static class ServicesDemo
{
    public const string Name = "servicesdemo";

    internal static void Build(SceneBuilder b)
    {
        var cam = new SceneObject("Main Camera", "MainCamera").At(0, 0, -10);
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 16, Background = Color.FromHex("#141a2e") });
        b.Add(cam);

        // Adds an AudioManager only when the slot holds none that is live in this world, so a
        // second one is not created; the grid's buttons play their click through it.
        if (!Component.IsLiveIn(b.World.Slots.AudioManager, b.World)) b.Add(AudioManager.Create());
        var ads = b.Add(new SceneObject("GoogleAds"));
        ads.AddComponent(new GoogleAdsController());
        var partner = b.Add(new SceneObject("FANAds"));
        var fan = partner.AddComponent(new FanAdsControl());
        // The panel's games-service half is all this screen needs; its other buttons stay off.
        var panel = new SceneObject("ButtonControl");
        // The ACHIEVEMENTS and LEADERBOARD handlers capture this instance and call its methods
        // directly.
        var buttons = panel.AddComponent(new ButtonControl());
        buttons.Enabled = false;
        b.Add(panel);

        var canvas = new SceneObject("DemoCanvas");
        canvas.AddComponent(new Engine.Canvas { SortOrder = 10 });
        canvas.Child(Picture("Backdrop", Tex.MenuBackdrop, new Vector2(540, 960), new Vector2(0.5f, 0.5f), Vector2.Zero));
        canvas.Child(Picture("Logo", Tex.Logo, new Vector2(420, 150), new Vector2(0.5f, 0f), new Vector2(0, 100), preserve: true));
        canvas.Child(Label("Subtitle", "SERVICES", 30, new Vector2(0.5f, 0f), new Vector2(0, 190), Color.FromHex("#ffd34d")));

        var walletPlate = Picture("Wallet", Tex.PanelDark, new Vector2(250, 64), new Vector2(0.5f, 0f), new Vector2(0, 250), slice: Tex.PanelSlice);
        walletPlate.Child(Picture("CoinIcon", Tex.CoinIcon, new Vector2(42, 42), new Vector2(0f, 0.5f), new Vector2(40, 0)));
        var walletText = Label("Coins", "0", 34, new Vector2(0.5f, 0.5f), new Vector2(20, 0), Color.White);
        walletPlate.Child(walletText);
        canvas.Child(walletPlate);

        var status = Label("Status", "", 20, new Vector2(0.5f, 0f), new Vector2(0, 306), Color.FromHex("#c9d1ea"));
        // Label makes a box 480 wide and 32 high for size 20, enough for one line; the status has
        // two, so it gets a larger one.
        status.GetComponent<UiText>()!.Size = new Vector2(520, 44);
        canvas.Child(status);

        // Receives the caption of the button whose label starts with "ADS:", so that the readout
        // can rewrite it. If no label matches, the list stays empty and the readout gets null,
        // which it skips.
        var consentLabel = new List<UiText>();
        // The world is handed in at the press, so an action finds the services present then; the
        // ?. calls and the HouseAds check make a press do nothing when the service is absent. NO
        // FILL flips a switch on the HouseAds service's own tuning, so it stays flipped until
        // pressed again or changed elsewhere.
        var grid = new (string label, int color, Action<World> act)[]
        {
            ("BANNER", Tex.ButtonBlue, w => ToggleBanner(w)),
            ("INTERSTITIAL", Tex.ButtonBlue, w => w.Slots.GoogleAds?.ShowInterstitial()),
            ("VIDEO +20", Tex.ButtonGreen, w => w.Slots.GoogleAds?.ShowRewardedAd()),
            ("ACHIEVEMENTS", Tex.ButtonOrange, w => buttons.Achi()),
            ("LEADERBOARD", Tex.ButtonOrange, w => buttons.Leaderboard()),
            ("PARTNER BANNER", Tex.ButtonBlue, w => TogglePartnerBanner(fan)),
            ("PARTNER AD", Tex.ButtonBlue, w => fan.ShowInterstitial()),
            ("PARTNER VIDEO", Tex.ButtonGreen, w => fan.ShowRewardedVideo()),
            ("ADS: ASK", Tex.ButtonBlue, w => AdConsent.Set(w, !AdConsent.IsGranted(w))),
            ("NO FILL", Tex.ButtonBlue, w => { if (w.GetService<HouseAds>() is { } h) h.Tuning.FailLoads = !h.Tuning.FailLoads; }),
        };
        for (var i = 0; i < grid.Length; i++)
        {
            var (label, color, act) = grid[i];
            var x = i % 2 == 0 ? -128 : 128;
            // Integer division puts two buttons on a row: i = 5 gives x = 128 and y = 370 + 2 * 96
            // = 562, and the last pair, 8 and 9, sits at 754. A further pair would come at 850.
            var y = 370 + (i / 2) * 96;
            // Strips the label down to an object name: "VIDEO +20" becomes "BtnVIDEO20". Changing
            // a label therefore renames its object too.
            var o = new SceneObject("Btn" + label.Replace(" ", "").Replace("+", "").Replace(":", "")).At(x, y);
            o.AddComponent(new UiImage { Texture = Tex.Button(color), Slice = Tex.ButtonSlice, Size = new Vector2(240, 78), Anchor = new Vector2(0.5f, 0f) });
            var button = o.AddComponent(new UiButton { Size = new Vector2(240, 78), Anchor = new Vector2(0.5f, 0f) });
            var caption = new SceneObject("Label");
            var text = caption.AddComponent(new UiText { Text = label, FontSize = 24, Size = new Vector2(230, 70) });
            o.Child(caption);
            if (label.StartsWith("ADS:", StringComparison.Ordinal)) consentLabel.Add(text);
            var run = act;
            // The world is read inside the handler because the button is not in the scene yet: its
            // canvas is added only at the end of Build.
            button.AddListener(() => { AudioManager.Click(o.World!); run(o.World!); });
            canvas.Child(o);
        }
        // Anchored to the bottom edge; y grows downwards, so the negative offset lifts the text
        // into the screen.
        canvas.Child(Label("Hint", "Back key closes the service screens", 18, new Vector2(0.5f, 1f), new Vector2(0, -100), Color.FromHex("#8d96b5")));

        canvas.AddComponent(new DemoReadout
        {
            Wallet = walletText.GetComponent<UiText>(),
            Status = status.GetComponent<UiText>(),
            Consent = consentLabel.FirstOrDefault(),
            Partner = fan,
        });
        b.Add(canvas);
    }

    /// <summary>
    /// Works only on a banner view that already exists: without a controller or a view, the press
    /// is ignored.
    /// </summary>
    private static void ToggleBanner(World w)
    {
        var ads = w.Slots.GoogleAds;
        if (ads?.bannerView is not { } banner) return;
        if (banner.IsShown) ads.HideBanner();
        else ads.ShowBanner();
    }

    /// <summary>
    /// Takes a non-null adView as "banner on", with no separate flag, so the button alternates only
    /// as long as HideBanner leaves adView null and LoadBanner sets it.
    /// </summary>
    private static void TogglePartnerBanner(FanAdsControl fan)
    {
        if (fan.adView != null) fan.HideBanner();
        else fan.LoadBanner();
    }

    /// <summary>
    /// For decoration only: it never blocks the pointer, so presses are not caught by it. The
    /// grid's plates are built separately for that reason.
    /// </summary>
    private static SceneObject Picture(string name, string texture, Vector2 size, Vector2 anchor, Vector2 offset, bool preserve = false, int slice = 0)
    {
        var o = new SceneObject(name).At(offset.X, offset.Y);
        o.AddComponent(new UiImage { Texture = texture, Size = size, Anchor = anchor, PreserveAspect = preserve, Slice = slice, BlocksPointer = false });
        return o;
    }

    private static SceneObject Label(string name, string text, float size, Vector2 anchor, Vector2 offset, Color color)
    {
        var o = new SceneObject(name).At(offset.X, offset.Y);
        o.AddComponent(new UiText { Text = text, FontSize = size, Size = new Vector2(480, size + 12), Anchor = anchor, Color = color });
        return o;
    }

    /// <summary>Keeps the demo's wallet and status line in step with the services.</summary>
    private sealed class DemoReadout : Component
    {
        /// <summary>
        /// Filled in by Build; a null text is skipped in OnFrame, and a null Partner reads as not
        /// ready.
        /// </summary>
        public UiText? Wallet, Status, Consent;
        public FanAdsControl? Partner;

        protected override void OnFrame()
        {
            // The balance comes from the saved coin total, so a reward shows up here without the
            // ad code knowing about this screen.
            if (Wallet != null) Wallet.Text = Prefs.Get(SavedKeys.TotalCoins).ToString(CultureInfo.InvariantCulture);
            var ads = World.Slots.GoogleAds;
            var games = World.GetService<LocalGamesService>();
            var house = World.GetService<HouseAds>();
            if (Status != null)
            {
                string Ready(bool r) => r ? "ready" : "...";
                // Comparing with true folds a missing controller, a missing ad and an unfinished
                // load into the same "...". With only the interstitial loaded, the first line
                // reads "Ad ready  Video ...".
                Status.Text = $"Ad {Ready(ads?.interstitial?.IsLoaded() == true)}  Video {Ready(ads?.rewardedAd?.IsLoaded() == true)}\n"
                    + $"Partner {Ready(Partner?.isLoaded == true)}  {(games?.IsAuthenticated == true ? "Signed in" : "Signed out")}"
                    + (house?.Tuning.FailLoads == true ? "  NO FILL" : "");
            }
            // Overwrites the caption given in the grid on every frame, so wording for this button
            // must be changed here; "ADS: ASK" remains for any state other than granted or
            // refused.
            if (Consent != null)
                Consent.Text = AdConsent.Get(World) switch
                {
                    AdConsentState.Granted => "ADS: TAILORED",
                    AdConsentState.Refused => "ADS: PLAIN",
                    _ => "ADS: ASK",
                };
        }
    }
}
