namespace Vantoro.Game.Art;

/// <summary>
/// Names of every texture the game draws. Scene builders refer to textures only through these.
/// Pixel density is fixed: 8 art pixels per world unit in the run (1 art pixel = 3 screen pixels
/// of the 540x960 screen), so a texture's natural world size is its pixel size / 8, and a UI
/// picture's natural screen size is its pixel size x 3.
/// Orientation notes: hero frames show the hero clinging to a wall on its RIGHT (x scale +1 =
/// on the right wall; mirror with negative x scale for the left wall). Walls show the LEFT wall
/// (its face on the right edge of the texture); mirror for the right wall. The tree grows from a
/// left wall toward +x.
/// </summary>
public static partial class Tex
{
    // ---- heroes -------------------------------------------------------------------------
    public const int HeroW = 28, HeroH = 40;
    public const int HeroRunFrames = 4;
    public const int HeroJumpFrames = HeroRunFrames;
    public const int HeroFallFrames = HeroRunFrames;
    public const int HeroPowerFrames = HeroRunFrames;
    /// <summary>Power sets in the hero's order: 0 bee, 1 squirrel, 2 ninja.</summary>
    public const int PowerSets = 3;
    public const int PowerSetBee = 0, PowerSetSquirrel = 1, PowerSetNinja = 2;

    public static string HeroRun(int c, int frame) => $"hero/{C(c)}/run/{F(frame, HeroRunFrames)}";
    public static string HeroJump(int c, int frame) => $"hero/{C(c)}/jump/{F(frame, HeroJumpFrames)}";
    public static string HeroJump(int c) => HeroJump(c, 0);
    public static string HeroFall(int c, int frame) => $"hero/{C(c)}/fall/{F(frame, HeroFallFrames)}";
    public static string HeroFall(int c) => HeroFall(c, 0);
    public static string HeroPower(int c, int set, int frame) => $"hero/{C(c)}/power{F(set, PowerSets)}/{F(frame, HeroPowerFrames)}";
    /// <summary>The single hit frame shown the moment the hero dies.</summary>
    public static string HeroDie(int c) => $"hero/{C(c)}/die";
    /// <summary>A dark locked silhouette of the character, for shop cards not yet bought.</summary>
    public static string HeroSilhouette(int c) => $"hero/{C(c)}/silhouette";
    /// <summary>Head-and-shoulders portrait (32x32) for shop cards and the menu.</summary>
    public static string HeroPortrait(int c) => $"hero/{C(c)}/portrait";
    /// <summary>What every picture of that hero's name starts with.</summary>
    public static string HeroPrefix(int c) => $"hero/{C(c)}/";

    // ---- enemies ------------------------------------------------------------------------
    public const int BeeFrames = 4;
    public static string Bee(int frame) => $"enemy/bee/{F(frame, BeeFrames)}";
    /// <summary>All bee frames side by side in one strip (for texture-offset animation).</summary>
    public const string BeeSheet = "enemy/bee/sheet";
    public const int SquirrelFrames = 4;
    public static string Squirrel(int frame) => $"enemy/squirrel/{F(frame, SquirrelFrames)}";
    public const int NinjaFrames = 4;
    public static string Ninja(int frame) => $"enemy/ninja/{F(frame, NinjaFrames)}";
    public const int ClimberFrames = 4;
    /// <summary>The climbing enemy (a spiny wall lizard), head up, clinging to a wall on its left.</summary>
    public static string Climber(int frame) => $"enemy/climber/{F(frame, ClimberFrames)}";
    public const string Shuriken = "enemy/shuriken";
    public const int TreeVariants = 2;
    /// <summary>A tree growing sideways from a left wall into the shaft (root at the left edge).</summary>
    public static string Tree(int variant = 0) => $"enemy/tree/{F(variant, TreeVariants)}";

    // ---- bosses -------------------------------------------------------------------------
    public const int BossFrames = 4;
    public static string Boss(int boss, int frame) => $"boss/{Row(boss)}/{F(frame, BossFrames)}";
    public const int BossProjectileFrames = 2;
    public static string BossProjectile(int boss, int frame = 0) => $"boss/{Row(boss)}/shot/{F(frame, BossProjectileFrames)}";
    /// <summary>Hit-point bar: a 9-slice frame (slice 3) and a white fill to tint and scale.</summary>
    public const string BossHpFrame = "boss/hp/frame";
    public const string BossHpFill = "boss/hp/fill";

    // ---- pick-ups -----------------------------------------------------------------------
    public const int CoinFrames = 6;
    public static string Coin(int frame) => $"pickup/coin/{F(frame, CoinFrames)}";
    public const string HeartPickup = "pickup/heart";
    public const string MagnetPickup = "pickup/magnet";
    public const string ShieldPickup = "pickup/shield";
    /// <summary>Translucent bubble drawn around the hero while a shield is held.</summary>
    public const string ShieldBubble = "pickup/shieldBubble";

    // ---- kill effects -------------------------------------------------------------------
    public const int FxBee = 0, FxNinja = 1, FxSquirrel = 2, FxTree = 3, FxClimber = 4, FxCoin = 5, FxHit = 6;
    public const int FxKinds = 7;
    public const int KillFxFrames = 5;
    public static string KillFx(int kind, int frame) => $"fx/{F(kind, FxKinds)}/{F(frame, KillFxFrames)}";
    /// <summary>All frames of one effect side by side.</summary>
    public static string KillFxSheet(int kind) => $"fx/{F(kind, FxKinds)}/sheet";

    // ---- themes -------------------------------------------------------------------------
    public const int WallW = 24, WallH = 128;
    /// <summary>Left wall, face on the right edge; tiles vertically.</summary>
    public static string Wall(int theme) => $"theme/{T(theme)}/wall";
    public const int BackW = 180, BackH = 320;
    /// <summary>Opaque far layer filling the view; tiles vertically.</summary>
    public static string BackFar(int theme) => $"theme/{T(theme)}/far";
    /// <summary>Translucent near layer (branches, ropes, vines); tiles vertically.</summary>
    public static string BackNear(int theme) => $"theme/{T(theme)}/near";
    /// <summary>What every picture of that shaft theme's name starts with.</summary>
    public static string ThemePrefix(int theme) => $"theme/{T(theme)}/";

    // ---- interface ----------------------------------------------------------------------
    public const string WhitePixel = "ui/white";
    public const string HeartFull = "ui/heart/full";
    public const string HeartEmpty = "ui/heart/empty";
    public const string CoinIcon = "ui/coin";
    public const string MagnetIcon = "ui/magnet";
    /// <summary>Power indicator pictures by combo kind id: 0 bee, 1 ninja, 2 squirrel.</summary>
    public static string PowerIcon(int kind) => $"ui/power/{F(kind, 3)}";
    /// <summary>Round white background of a power icon (tinted at run time).</summary>
    public const string PowerIconBack = "ui/power/back";
    /// <summary>A soft glow ring behind the background, also white for tinting.</summary>
    public const string PowerIconGlow = "ui/power/glow";
    public const int PowerIconSheetFrames = 4;
    /// <summary>Animated sheet of a power icon: frames side by side (1 row).</summary>
    public static string PowerIconSheet(int kind) => $"ui/power/{F(kind, 3)}/sheet";

    public const string BossWarning = "ui/warning";
    public const string WarningStripe = "ui/warning/stripe";

    public const int TutorialHandFrames = 2;
    public static string TutorialHand(int frame) => $"ui/tutorial/hand/{F(frame, TutorialHandFrames)}";
    public const string TutorialArrowLeft = "ui/tutorial/arrowLeft";
    public const string TutorialArrowRight = "ui/tutorial/arrowRight";
    public const string TutorialRing = "ui/tutorial/ring";
    /// <summary>A dim full-screen veil (tiles; white-free so it darkens what is under it).</summary>
    public const string TutorialVeil = "ui/tutorial/veil";

    /// <summary>9-slice panel: 24x24, corners of <see cref="PanelSlice"/> pixels.</summary>
    public const string Panel = "ui/panel";
    public const string PanelDark = "ui/panel/dark";
    public const string PanelHeader = "ui/panel/header";
    public const int PanelSlice = 8;
    public const int ButtonGreen = 0, ButtonBlue = 1, ButtonOrange = 2;
    public const int ButtonColors = 3;
    /// <summary>9-slice button plate, 32x16, corners of <see cref="ButtonSlice"/> pixels.</summary>
    public static string Button(int color, bool pressed = false) => $"ui/button/{F(color, ButtonColors)}{(pressed ? "/down" : "")}";
    public const int ButtonSlice = 5;
    /// <summary>Round 20x20 button plate for icons.</summary>
    public static string RoundButton(int color, bool pressed = false) => $"ui/roundButton/{F(color, ButtonColors)}{(pressed ? "/down" : "")}";

    public const string Logo = "ui/logo";
    public const string MenuBackdrop = "ui/menuBackdrop";
    public const string Splash = "ui/splash";

    public const string ShopCard = "ui/shop/card";
    public const string ShopCardSelected = "ui/shop/cardSelected";
    public const string Lock = "ui/shop/lock";
    public const string OwnedTick = "ui/shop/owned";
    public const string ComingSoon = "ui/shop/comingSoon";

    public const string GiftClosed = "ui/gift/closed";
    public const string GiftOpen = "ui/gift/open";
    public const string GiftLocked = "ui/gift/locked";
    public const int DayTabLocked = 0, DayTabReady = 1, DayTabClaimed = 2;
    public static string DayTab(int state) => $"ui/gift/tab/{F(state, 3)}";

    public const int WheelSectors = 12;
    /// <summary>Wheel disc: 12 sectors, sector 0 centred straight up, then clockwise.</summary>
    public const string WheelDisc = "ui/wheel/disc";
    public const string WheelPointer = "ui/wheel/pointer";
    public const string WheelHub = "ui/wheel/hub";

    public const string Badge = "ui/badge";

    public const string IconMusicOn = "ui/icon/musicOn";
    public const string IconMusicOff = "ui/icon/musicOff";
    public const string IconSoundOn = "ui/icon/soundOn";
    public const string IconSoundOff = "ui/icon/soundOff";
    public const string IconFullscreen = "ui/icon/fullscreen";
    public const string IconGear = "ui/icon/gear";
    public const string IconPause = "ui/icon/pause";
    public const string IconPlay = "ui/icon/play";
    public const string IconBack = "ui/icon/back";
    public const string IconClose = "ui/icon/close";
    public const string IconHome = "ui/icon/home";
    public const string IconReplay = "ui/icon/replay";
    public const string IconShop = "ui/icon/shop";
    public const string IconVideo = "ui/icon/video";
    public const string IconGift = "ui/icon/gift";
    public const string IconWheel = "ui/icon/wheel";
    public const string IconStar = "ui/icon/star";
    public const string IconTrophy = "ui/icon/trophy";
    public const string IconLeaderboard = "ui/icon/leaderboard";
    public const string IconAchievements = "ui/icon/achievements";
    public const string IconMoreGames = "ui/icon/moreGames";
    public const int Achievements = 6;
    /// <summary>Achievement medals: 0 first run, 1 first death, 2 score, 3 coins, 4 boss, 5 all characters.</summary>
    public static string Achievement(int i) => $"ui/achievement/{F(i, Achievements)}";

    // ---- shop, daily gift, wheel, settings, notifications (pictures made at their exact size) ----
    /// <summary>Shop card of a character (44x58): light while locked, gold once owned, dark for the slot to come.</summary>
    public const string ShopSlot = "ui/shop/slot";
    public const string ShopSlotOwned = "ui/shop/slotOwned";
    public const string ShopSlotSoon = "ui/shop/slotSoon";
    /// <summary>The shop's top bar, full width (180x44).</summary>
    public const string ShopHeader = "ui/shop/header";
    /// <summary>Dark capsule behind a coin count (56x16).</summary>
    public const string WalletPlate = "ui/wallet";
    /// <summary>Portrait of the character to come: a shadow with a question mark (32x32).</summary>
    public const string MysteryHero = "ui/shop/mystery";
    /// <summary>The daily-gift panel (160x220) and one day's box on it (70x84).</summary>
    public const string GiftPanel = "ui/panel/gift";
    public const string GiftDaySlot = "ui/gift/slot";
    /// <summary>The wheel panel (164x290), the prize panel (172x110), the settings panel (156x176).</summary>
    public const string WheelPanel = "ui/panel/wheel";
    public const string PrizePanel = "ui/panel/prize";
    public const string SettingsPanel = "ui/panel/settings";
    /// <summary>A dark inset row of the settings panel (140x26) and a small info box (64x30).</summary>
    public const string InsetRow = "ui/panel/row";
    public const string InfoBox = "ui/panel/info";
    /// <summary>Red title ribbon for panels (110x18).</summary>
    public const string TitleRibbon = "ui/ribbon/title";
    /// <summary>The wheel at 128x128, same sectors as <see cref="WheelDisc"/>.</summary>
    public const string WheelDiscLarge = "ui/wheel/discLarge";
    /// <summary>Rays behind a prize (64x64, white for tinting).</summary>
    public const string PrizeRays = "ui/prize/rays";
    public const int WideButtonGreen = 0, WideButtonBlue = 1, WideButtonOrange = 2, WideButtonGrey = 3;
    /// <summary>Wide button plate (52x18) in green, blue, orange or grey.</summary>
    public static string WideButton(int color) => $"ui/button/wide/{F(color, 4)}";
    /// <summary>The in-game notification toast (168x44).</summary>
    public const string ToastPanel = "ui/toast";
    /// <summary>Icon names the notifications carry.</summary>
    public static readonly IReadOnlyList<string> NotificationIcons = new[] { "icon_small", "icon_large", "icon_gift" };
    /// <summary>The picture of a notification icon name; unknown names show the large icon.</summary>
    public static string NotificationIcon(string iconName) =>
        NotificationIcons.Contains(iconName) ? $"notify/{iconName}" : "notify/icon_large";

    /// <summary>House ads: banner strip (180x27 art px = 540x81 screen px).</summary>
    public const string AdBanner = "ui/ad/banner";
    /// <summary>Full-screen poster promoting the characters (180x320).</summary>
    public const string AdInterstitial = "ui/ad/interstitial";
    /// <summary>Rewarded video frame: a TV set with a transparent screen area.</summary>
    public const string AdRewardedTv = "ui/ad/tv";
    public const int Promos = 3;
    /// <summary>Key art (60x40) of the publisher's other games, for cross-promotion ads.</summary>
    public static string Promo(int i) => $"ui/ad/promo/{F(i, Promos)}";

    /// <summary>The pixel font atlas (see <see cref="PixelFont"/>).</summary>
    public const string FontAtlas = "font/atlas";

    // Looks, themes and bosses are rows of tables that can grow (see ArtTables): a name is made for
    // any row, and the art library holds the names of the rows it has.
    private static int C(int c) => Row(c);
    private static int T(int t) => Row(t);
    private static int Row(int i) => i >= 0 ? i : throw new ArgumentOutOfRangeException(nameof(i), i, "a row index is 0 or more");
    private static int F(int i, int n)
    {
        if ((uint)i >= (uint)n) throw new ArgumentOutOfRangeException(nameof(i), i, $"index must be 0..{n - 1}");
        return i;
    }
}
