/*
 * Builds the main menu in two layers: boxes in a perspective scene that a pointer ray can pick,
 * and flat canvases over them for counters, side buttons and panels. Build first creates the scene
 * objects, then the controller components, then the canvas parts whose clicks call those
 * controllers. The helper methods work in both directions: they bind buttons to controller methods
 * and write the panels and texts they make back into the controllers' fields. The controller
 * object joins the scene last, when those fields are filled. Button3D and ExitConfirmation are
 * internal, and take all they need as arguments.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.art;
using Vantoro.Game.progress;
using Vantoro.Game.shell;

namespace Vantoro.Game.scenes;

/// <summary>
/// The three-dimensional main menu: solid buttons standing in front of the shaft, picked by a ray
/// through the pointer, and a screen-space layer with the coin counter, the side buttons (daily gift,
/// lucky wheel, games service, game chooser, featured game) and the menu's panels.
/// </summary>
public static class MainMenuScene
{
    /// <summary>Names of the touchable 3D objects; the main menu tells them apart by what they contain.</summary>
    public const string PlayButton = "playButton";
    /// <summary>
    /// Contains "play" just as PlayButton does, so a test for that fragment alone matches both
    /// names. Check the name tests in the main menu before renaming any of these.
    /// </summary>
    public const string QuickRunButton = "play1QuickRun";
    public const string LeaderboardButton = "leaderboardButton";
    public const string MoreButton = "moreGamesButton";
    public const string ExitButton = "exitButton";

    /// <summary>
    /// Width and height of a round side button; its icon, caption and badge are sized from it too.
    /// The featured game's tile has 76 written out, so changing this value does not resize that
    /// tile.
    /// </summary>
    public const float SideButton = 76;

    internal static void Build(SceneBuilder b)
    {
        var w = b.World;
        Startup.AddProcessPieces(b);

        // ---- the 3D layer ----------------------------------------------------------------------
        // Looking down on the buttons a little, so their tops and sides show.
        var camera = new SceneObject("Main Camera", "MainCamera").At(0, 2.4f, -8).Rotated(13, 0, 0);
        // Kept in a variable because MainMenu is handed this same camera below. From height 2.4
        // and 8 units back, a 13 degree downward tilt puts the middle of the view at about y 0.55
        // in the buttons' plane (2.4 - 8 * tan 13°), between the play and quick run buttons.
        var cam = camera.AddComponent(new Camera
        {
            Orthographic = false, FieldOfView = 66, Near = 0.3f, Far = 100,
            Background = ShellUi.C(Col.Hex("15241f")),
        });
        b.Add(camera);

        // Has the camera's own 13 degree tilt, so it faces the view squarely, and lies close to
        // the view's centre line: 22 units ahead of the camera that line has dropped to about y
        // -2.7. Moving or tilting the camera means placing this again. The sort order of -10 keeps
        // it behind the button plates (1) and labels (2).
        var backdrop = new SceneObject("Backdrop").At(0, -2.9f, 14).Rotated(13, 0, 0);
        backdrop.AddComponent(new SpriteRenderer { Texture = Tex.MenuBackdrop, Size = new Vector2(16.4f, 29.2f), SortOrder = -10 });
        b.Add(backdrop);

        var title = new SceneObject("Title").At(0, 3.6f, -0.6f).Rotated(13, 0, 0);
        title.AddComponent(new SpriteRenderer { Texture = Tex.Logo, Size = new Vector2(4.7f, 1.645f) });
        // The keys hold whole positions, not offsets, so they repeat the title's x, y and z; move
        // the title and the keys together. It rises 0.12 in 1.5 seconds and is back at 3.6 after
        // 3, so the loop closes without a jump.
        title.AddComponent(new ClipPlayer { PlayOnStart = "bob" }.Add(new Clip("bob")
        {
            Wrap = WrapMode.Loop,
            Position = new Track().Key(0, 0, 3.6f, -0.6f).Key(1.5f, 0, 3.72f, -0.6f).Key(3f, 0, 3.6f, -0.6f),
        }));
        b.Add(title);

        var play = Button3D(PlayButton, "PLAY", Tex.MenuFacePlay, Pal.Green, new Vector3(0, 1.6f, 0), new Vector3(3.5f, 1.25f, 0.9f), 0.56f, 4.0f, 7);
        // Looks up the plate by the child name that Button3D gives it; renaming that child makes
        // this lookup fail. MainMenu receives the plate's material along with its normal and
        // loading pictures.
        var playFace = play.Transform.Find("Face")!.SceneObject.GetComponent<SpriteRenderer>()!;
        b.Add(play);
        // The last two numbers are the sway's period in seconds and its angle in degrees. Each
        // button has its own period, from 4.0 to 6.4, so they drift out of step. Heights and sizes
        // leave about half a unit between neighbours: this one ends at 0.1 - 0.425 = -0.325 and
        // the next begins at -1.25 + 0.425 = -0.825.
        b.Add(Button3D(QuickRunButton, "QUICK RUN", Tex.MenuFace(Tex.MenuFaceBlue), Pal.Blue, new Vector3(0, 0.1f, 0), new Vector3(3.1f, 0.85f, 0.65f), 0.34f, 4.6f, 6));
        b.Add(Button3D(LeaderboardButton, "HIGH SCORES", Tex.MenuFace(Tex.MenuFaceOrange), Pal.Orange, new Vector3(0, -1.25f, 0), new Vector3(3.1f, 0.85f, 0.65f), 0.34f, 5.2f, 6));
        b.Add(Button3D(MoreButton, "MORE GAMES", Tex.MenuFace(Tex.MenuFacePurple), Pal.Purple, new Vector3(0, -2.6f, 0), new Vector3(3.1f, 0.85f, 0.65f), 0.34f, 5.8f, 6));
        b.Add(Button3D(ExitButton, "EXIT", Tex.MenuFace(Tex.MenuFaceRed), Pal.Red, new Vector3(0, -3.9f, 0), new Vector3(2.0f, 0.7f, 0.55f), 0.3f, 6.4f, 5));

        // ---- controllers -----------------------------------------------------------------------
        var dailyOpener = new PopupOpener { popupPrefab = TemplateCatalog.Get(Popups.DailyGift) };
        // Both popups are looked up by name while the scene is built, so each name needs a
        // [Template] builder in the catalogue.
        var spinOpener = new PopupOpener { popupPrefab = TemplateCatalog.Get(Popups.LuckyWheel) };
        var dailyOpenerObject = new SceneObject("DailyPopupOpener");
        dailyOpenerObject.AddComponent(dailyOpener);
        b.Add(dailyOpenerObject);
        var spinOpenerObject = new SceneObject("SpinPopupOpener");
        spinOpenerObject.AddComponent(spinOpener);
        b.Add(spinOpenerObject);

        var menu = new MainMenu { cam = cam, playMaterial = playFace.Material, playTex = Tex.MenuFacePlay, loading = Tex.MenuFacePlayLoading };
        // The menu's own exit confirmation answers the back key here, so the panel handler leaves it alone.
        var buttons = new ButtonControl { dailyPopup = dailyOpener, spinPopup = spinOpener, _checkBackKey = false };
        // These two are made before their panels because the panels' buttons bind to their
        // methods. Their panel, text and image fields are still unset here and are filled further
        // down.
        var rate = new RateApp();
        var more = new MoreGameControl();
        var controller = new SceneObject("MenuController");
        controller.AddComponent(menu);
        controller.AddComponent(buttons);
        controller.AddComponent(rate);
        controller.AddComponent(more);
        controller.AddComponent(new Vantoro.Game.ads.AskAdConsent());

        // ---- the screen-space layer ------------------------------------------------------------
        var canvas = ShellUi.Canvas("Canvas", 10);
        canvas.Child(CoinCounter(controller));

        // Gets no click action yet, since the settings panel it opens does not exist; the listener
        // is added once that panel is built.
        var gear = ShellUi.IconButton("SettingsButton", Tex.IconGear, Tex.ButtonBlue, 64, -46, 46, null, anchor: new Vector2(1, 0));
        canvas.Child(gear);

        var left = new Vector2(0, 0);
        var right = new Vector2(1, 0);
        // Positions count from the anchored corner, so x is positive on the left side and negative
        // on the right. Rows are 120 apart, which leaves 44 between two 76-pixel buttons for the
        // caption.
        var gift = SideButtonWithCaption("DailyGiftButton", Tex.IconGift, Tex.ButtonOrange, "GIFT", 48, 372, left, buttons.DailyGiftButtonClick);
        var giftBadge = ShellUi.Badge("DailyBadge", SideButton);
        gift.Child(giftBadge);
        canvas.Child(gift);
        var wheel = SideButtonWithCaption("LuckyWheelButton", Tex.IconWheel, Tex.ButtonOrange, "SPIN", 48, 492, left, buttons.SpinWheelButtonClick);
        var wheelBadge = ShellUi.Badge("SpinBadge", SideButton);
        wheel.Child(wheelBadge);
        canvas.Child(wheel);
        canvas.Child(SideButtonWithCaption("LeaderboardServiceButton", Tex.IconLeaderboard, Tex.ButtonBlue, "RANKS", -48, 372, right, buttons.Leaderboard));
        canvas.Child(SideButtonWithCaption("AchievementsButton", Tex.IconAchievements, Tex.ButtonBlue, "AWARDS", -48, 492, right, buttons.Achi));
        canvas.Child(SideButtonWithCaption("GamesButton", Tex.IconGames, Tex.ButtonGreen, "GAMES", 48, 884, left, () => buttons.BackMainMenu("ChoseGame")));

        var featured = ShellUi.Image("FeaturedGame", Tex.CrossPromo(0), 76, 76, -48, 876, right);
        var featuredButton = featured.AddComponent(new UiButton());
        featuredButton.AddListener(more.ShowMenu);
        featured.Child(ShellUi.Text("Caption", "NEW!", 15, 100, 20, 0, 50));
        featured.Child(ShellUi.Image("Spark", Tex.Badge, 24, 24, 30, -30, blocks: false));
        canvas.Child(featured);

        canvas.Child(DailyEntryCard());

        var settingsPanel = SettingsPanelTemplate.Build();
        canvas.Child(settingsPanel);
        gear.GetComponent<UiButton>()!.AddListener(() => SettingsPanel.OpenClose(settingsPanel));

        // The badges follow the wheel's spins and the daily gift; a reminder is scheduled per visit.
        b.Add(CheckNotice.Create(wheelBadge, giftBadge));
        var reminder = new SceneObject("NotificationManager");
        reminder.AddComponent(new NotificationManager());
        b.Add(reminder);

        more._MoreGameMenu = MoreGamesPanel(w, more, canvas);
        // The index in this array is the promoted game's number, from 0 to CrossPromoGames - 1.
        // The tile and the panel's picture both start on number 0, matching the first entry.
        more._imageGameToLink = Enumerable.Range(0, Tex.CrossPromoGames).Select(Tex.CrossPromo).ToArray();
        more._tileImage = featured.GetComponent<UiImage>();

        RatePanels(w, rate, canvas);
        b.Add(canvas);

        // A canvas of its own with a higher order (50 against 10), so the question lies over
        // whatever panel is open on the main canvas.
        var exitCanvas = ShellUi.Canvas("ExitCanvas", 50);
        menu.ExitMenu = ExitConfirmation(w, exitCanvas, menu.ExitGame, menu.CancelExitGame);
        b.Add(exitCanvas);

        // Anything that sets a field on the menu, rate or more-games components, or adds a
        // component to this object, belongs above this line.
        b.Add(controller);
    }

    /// <summary>A solid button: a shaded box, its plate on the front face and a label in front of that.</summary>
    internal static SceneObject Button3D(string name, string label, string face, Pal.Ramp ramp, Vector3 at, Vector3 size,
        float textSize, float swayPeriod, float swayDegrees)
    {
        // The plate and label are children of the box, so they turn with it as it sways. The sway
        // has keys at each quarter of the period: with 4 seconds and 7 degrees it is at +7 after 1
        // second, 0 after 2, -7 after 3 and 0 again after 4, with a 2 degree nod alongside.
        var o = new SceneObject(name).At(at);
        o.AddComponent(new BoxRenderer { Size = size, Color = ShellUi.C(ramp.Dark.Lerp(ramp.Base, 0.5f)) });
        // Takes the same three dimensions as the visible box, so the pointer's ray hits what the
        // player sees.
        o.AddComponent(new BoxCollider { Size = new Vector2(size.X, size.Y), Depth = size.Z });
        // The camera stands on the negative z side, so the near face is at minus half the depth.
        // For the play button, 0.9 deep, that is -0.45, with the plate at -0.46 and the label at
        // -0.48; the small steps stop the surfaces from flickering through each other.
        var front = -size.Z / 2;
        var plate = new SceneObject("Face").At(0, 0, front - 0.01f);
        plate.AddComponent(new SpriteRenderer { Texture = face, Size = new Vector2(size.X, size.Y), SortOrder = 1 });
        o.Child(plate);
        var text = new SceneObject("Label").At(0, size.Y * 0.06f, front - 0.03f);
        text.AddComponent(new TextMesh { Text = label, CharacterSize = textSize, Color = ShellUi.Cream, SortOrder = 2 });
        o.Child(text);
        // A slow sway shows the buttons' depth.
        o.AddComponent(new ClipPlayer { PlayOnStart = "sway" }.Add(new Clip("sway")
        {
            Wrap = WrapMode.Loop,
            Rotation = new Track().Key(0, 0, 0, 0).Key(swayPeriod / 4, 2, swayDegrees, 0).Key(swayPeriod / 2, 0, 0, 0)
                .Key(swayPeriod * 3 / 4, -2, -swayDegrees, 0).Key(swayPeriod, 0, 0, 0),
        }));
        return o;
    }

    /// <summary>A round side button that squashes when pressed and fires a moment later.</summary>
    private static SceneObject SideButtonWithCaption(string name, string icon, int color, string caption, float x, float y, Vector2 anchor, Action onClick)
    {
        var o = ShellUi.Image(name, Tex.RoundButton(color), SideButton, SideButton, x, y, anchor);
        // Does not block the pointer, so a press on the icon reaches the round button beneath it.
        o.Child(ShellUi.Image("Icon", icon, SideButton * 0.6f, SideButton * 0.6f, 0, -SideButton * 0.04f, blocks: false));
        o.Child(ShellUi.Caption(caption, SideButton));
        // The press lasts 0.2 seconds: down to 86 percent at 0.06, over to 106 percent at 0.14,
        // then back to full size, so repeated presses leave no change in scale.
        o.AddComponent(new Animator()
            .State("Normal")
            .State("Pressed", new Clip("Pressed") { Scale = new Track().Key(0, 1, 1, 1).Key(0.06f, 0.86f, 0.86f, 1).Key(0.14f, 1.06f, 1.06f, 1).Key(0.2f, 1, 1, 1) })
            .Trigger("Pressed", "Pressed"));
        var button = o.AddComponent(new AnimatedButton());
        button.onClick.AddListener(onClick);
        return o;
    }

    /// <summary>The daily climb's entry under the title: its name, today's best and tries, and the time left.</summary>
    private static SceneObject DailyEntryCard()
    {
        // Created ahead of the card because the card's click is its Play method. It is attached
        // only after its two text fields are set.
        var entry = new DailyEntry();
        var card = ShellUi.Button("DailyClimbButton", "", Tex.ButtonBlue, 380, 84, 0, 272, entry.Play, anchor: new Vector2(0.5f, 0f));
        card.Child(ShellUi.Text("DailyTitle", DailyEntry.Title, 30, 150, 36, -104, -14, ShellUi.Gold, TextAlign.Left));
        var details = ShellUi.Text("DailyDetails", "", 18, 200, 24, 70, -14, ShellUi.Cream, TextAlign.Right);
        var countdown = ShellUi.Text("DailyCountdown", "", 18, 340, 24, 0, 16, ShellUi.Cream);
        card.Child(details);
        card.Child(countdown);
        entry.Details = details.GetComponent<UiText>();
        entry.Countdown = countdown.GetComponent<UiText>();
        card.AddComponent(entry);
        // after the title: the web board's mark when it has checked today's best run itself
        var verified = ShellUi.Text("DailyVerified", "", 24, 24, 30, -78, -14, ShellUi.C(Pal.Green.Light));
        card.Child(verified);
        card.AddComponent(new online.DailyVerifiedMark { Mark = verified.GetComponent<UiText>() });
        return card;
    }

    /// <summary>
    /// Also adds the component that holds the label to the controller object, not to the pill, so
    /// the controller must exist before this is called.
    /// </summary>
    private static SceneObject CoinCounter(SceneObject controller)
    {
        var pill = ShellUi.Image("CoinCounter", Tex.PanelDark, 176, 58, 100, 44, new Vector2(0, 0), slice: Tex.PanelSlice, blocks: false);
        pill.AddComponent(new Vantoro.Game.platform.KeepClearOfToasts());
        pill.Child(ShellUi.Image("Coin", Tex.CoinIcon, 42, 42, -60, -1, blocks: false));
        var label = ShellUi.Text("Coins", "0", 28, 110, 40, 18, 0, ShellUi.Gold, TextAlign.Left);
        pill.Child(label);
        controller.AddComponent(new TotalCoinsLabel { label = label.GetComponent<UiText>() });
        return pill;
    }

    /// <summary>The exit confirmation's question: one wording and one case on every screen that asks it.</summary>
    public const string ExitQuestion = "LEAVING SO SOON?";

    /// <summary>The exit confirmation: a veil and a panel with yes and no; hidden until asked for.</summary>
    internal static SceneObject ExitConfirmation(World w, SceneObject canvas, Action yes, Action no, string question = ExitQuestion)
    {
        // Adds the hidden root to the given canvas and returns it as well, so the caller keeps it
        // for showing and hiding and must not add it again.
        var root = new SceneObject("ExitMenu").Inactive();
        root.Child(ShellUi.Veil("Veil", w));
        var panel = ShellUi.Panel("Panel", "QUIT", 430, 330);
        panel.Child(ShellUi.Image("Door", Tex.ExitDoor, 96, 96, 0, -52, blocks: false));
        panel.Child(ShellUi.Text("Question", question, 26, 380, 40, 0, 28, ShellUi.PanelText, shadow: false));
        panel.Child(ShellUi.Button("YesButton", "YES", Tex.ButtonOrange, 160, 70, -92, 108, yes));
        // Enter is bound to NO, so a stray key press keeps the player in the game.
        panel.Child(ShellUi.Button("NoButton", "NO", Tex.ButtonGreen, 160, 70, 92, 108, no, Key.Enter));
        root.Child(panel);
        canvas.Child(root);
        return root;
    }

    private static SceneObject MoreGamesPanel(World w, MoreGameControl more, SceneObject canvas)
    {
        var root = new SceneObject("MoreGameMenu");
        root.AddComponent(new Vantoro.Game.platform.ModalPanel());
        root.Child(ShellUi.Veil("Veil", w));
        var panel = ShellUi.Panel("Panel", "MORE FUN", 440, 520);
        var picture = ShellUi.Image("Picture", Tex.CrossPromo(0), 168, 168, 0, -96, blocks: false);
        panel.Child(picture);
        var name = ShellUi.Text("Name", "", 32, 400, 44, 0, 28, ShellUi.PanelText, shadow: false);
        var tagline = ShellUi.Text("Tagline", "", 20, 380, 70, 0, 84, ShellUi.PanelText, shadow: false);
        panel.Child(name);
        panel.Child(tagline);
        panel.Child(ShellUi.Button("GetButton", "GET IT", Tex.ButtonGreen, 220, 76, 0, 178, more.GameBtn));
        // The close button is placed from the panel's size, so 440 and 520 must change together
        // with the panel above. The rate panels follow the same rule.
        panel.Child(ShellUi.CloseButton(440, 520, more.HideMenu));
        root.Child(panel);
        // The name and tagline start empty; these fields let the controller fill them and change
        // the picture.
        more._nameGame = name.GetComponent<UiText>();
        more._desGame = tagline.GetComponent<UiText>();
        more._imageGame = picture.GetComponent<UiImage>();
        canvas.Child(root);
        return root;
    }

    private static void RatePanels(World w, RateApp rate, SceneObject canvas)
    {
        // One veil serves both rate panels, and goes into the canvas first so that they lie over
        // it. All three start hidden, as separate children that RateApp can switch one by one.
        var bg = ShellUi.Veil("BGPanelRate", w).Inactive();
        bg.AddComponent(new Vantoro.Game.platform.ModalPanel());
        canvas.Child(bg);

        var like = ShellUi.Panel("LikeRate", "ENJOYING?", 440, 420).Inactive();
        like.Child(ShellUi.Image("Heart", Tex.RateLike, 128, 112, 0, -74, blocks: false));
        like.Child(ShellUi.Text("Question", "Do you like Vantoro?", 28, 400, 40, 0, 30, ShellUi.PanelText, shadow: false));
        like.Child(ShellUi.Button("YesButton", "YES!", Tex.ButtonGreen, 170, 72, -95, 120, rate.LikeBtn));
        like.Child(ShellUi.Button("NoButton", "NOT REALLY", Tex.ButtonOrange, 170, 72, 95, 120, rate.DontLikeBtn, fontSize: 20));
        like.Child(ShellUi.CloseButton(440, 420, rate.CloseBtn));
        canvas.Child(like);

        var ratePanel = ShellUi.Panel("RatePanel", "RATE US", 440, 480).Inactive();
        // Five stars 68 apart, centred on 0 from -136 to 136, in a shallow arch. Since y grows
        // downwards, the heights -102, -110, -124, -110, -102 put the middle star highest and the
        // outer two lowest.
        for (var i = 0; i < 5; i++)
            ratePanel.Child(ShellUi.Image("Star" + i, Tex.RateStar, 58, 58, -136 + i * 68, -110 + (i == 2 ? -14 : i % 4 == 0 ? 8 : 0), blocks: false));
        ratePanel.Child(ShellUi.Text("Ask", "Give us five stars\nto keep the hero climbing!", 24, 400, 70, 0, -20, ShellUi.PanelText, shadow: false));
        ratePanel.Child(ShellUi.Button("RateButton", "RATE NOW", Tex.ButtonGreen, 260, 72, 0, 70, rate.RateBtn));
        ratePanel.Child(ShellUi.Button("LaterButton", "LATER", Tex.ButtonBlue, 170, 64, -95, 160, rate.LateBtn, fontSize: 22));
        ratePanel.Child(ShellUi.Button("NoThanksButton", "NO THANKS", Tex.ButtonOrange, 170, 64, 95, 160, rate.DontRateBtn, fontSize: 20));
        ratePanel.Child(ShellUi.CloseButton(440, 480, rate.CloseBtn));
        canvas.Child(ratePanel);

        rate._BGPanelRate = bg;
        rate._LikeRate = like;
        rate._RatePanel = ratePanel;
    }
}
