using System.Globalization;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Progress;
using Vantoro.Game.Shell;
using static Vantoro.Game.Scenes.ProgressUi;

namespace Vantoro.Game.Scenes;

/// <summary>The daily-gift and lucky-wheel panels (opened from the main menu) and the settings panel.</summary>
public static class ProgressTemplates
{
    public static Template DaiLyGiftPopupMap => TemplateCatalog.Get(Popups.DailyGift)!;
    public static Template SpinPopupMap => TemplateCatalog.Get(Popups.LuckyWheel)!;

    // ---- daily gift --------------------------------------------------------------------------

    public const float GiftSlotX = 112f, GiftRowTop = -100f, GiftRowBottom = 162f;

    internal static SceneObject BuildDailyGift()
    {
        var daily = new DailyControl
        {
            Daily_Disable_Image_Day = new SceneObject?[DailyControl.GiftDays],
            Days = new SceneObject?[DailyControl.GiftDays],
            ReceiveBtn = new UiButton?[DailyControl.GiftDays],
        };
        var root = PopupRoot(Popups.DailyGift, Tex.GiftPanel, 160 * Px, 220 * Px, daily, out var popup);
        root.With(
            Title("DAILY GIFT", -318),
            // closes in place, like every panel of the menu (the back action reloads the whole menu)
            IconButton("CloseBtn", Tex.ButtonOrange, Tex.IconClose, 214, -300, () => { if (!popup.IsClosing) popup.Close(); }, hotkey: Key.Escape),
            Label("Hint", "A new gift every 24 hours", 20, 0, -258, 440, 28, Brown));
        for (var i = 0; i < DailyControl.GiftDays; i++)
        {
            var day = i + 1;
            var slot = DaySlot(daily, day);
            slot.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -GiftSlotX : GiftSlotX, i < 2 ? GiftRowTop : GiftRowBottom, 0);
            root.Child(slot);
        }
        return root;
    }

    private static SceneObject DaySlot(DailyControl daily, int day)
    {
        var i = day - 1;
        var slot = Picture("Day" + day, Tex.GiftDaySlot, 70, 84);
        var tab = Picture("DayTab", Tex.DayTab(Tex.DayTabLocked), 32, 12, 0, -100).With(Label("DayCaption", "DAY " + day, 20, -10, -3, 90, 30, Cream));
        var glow = Image("Glow", Tex.PrizeRays, 192, 192, 0, -26, color: new Color(1f, 0.85f, 0.3f, 0.55f)).Inactive();
        glow.AddComponent(new UiSpin { DegreesPerSecond = 24 });
        var gift = Picture("Gift", Tex.GiftClosed, 24, 24, 0, -26, scale: 4);
        var coins = Label("Coins", DailyControl.CoinsOfDay(day).ToString(CultureInfo.InvariantCulture), 30, 18, 40, 110, 36, Gold);
        var coinIcon = Picture("CoinIcon", Tex.CoinIcon, 12, 12, -40, 38);
        var collect = Button("ReceiveBtn", Tex.WideButton(Tex.WideButtonGreen), 52 * Px * 0.8f, 18 * Px * 0.8f, 0, 94, () => daily.PressGetGiftByDay(day), "COLLECT");
        var button = ButtonOf(collect);
        button.DisabledTint = Color.White;

        // Shown while the day can't be collected: a veil, with a lock for days to come and a tick
        // for days collected.
        var tick = Picture("Tick", Tex.OwnedTick, 12, 12, 0, -26, scale: 4);
        var lockIcon = Picture("Lock", Tex.Lock, 12, 14, 0, -26, scale: 4);
        var veil = Image("Locked", Tex.WhitePixel, 70 * Px - 12, 84 * Px - 12, 0, 0, color: new Color(0.1f, 0.07f, 0.16f, 0.55f), blocks: true)
            .With(lockIcon, tick);

        slot.With(tab, glow, gift, coinIcon, coins, collect, veil);
        slot.AddComponent(new GiftDaySlot
        {
            Day = day, Picture = gift.GetComponent<UiImage>(), Tab = tab.GetComponent<UiImage>(), Tick = tick, Lock = lockIcon,
            Caption = TextOf(collect.Transform.Find("ReceiveBtnCaption")!.SceneObject), Glow = glow, Plate = collect.GetComponent<UiImage>(),
        });
        daily.Days[i] = slot;
        daily.Daily_Disable_Image_Day[i] = veil;
        daily.ReceiveBtn[i] = button;
        return slot;
    }

    // ---- lucky wheel -------------------------------------------------------------------------

    public const float WheelY = -140f;
    public const float WheelSize = 128 * Px;
    public const float PrizeRadius = 142f, PrizeCoinRadius = 104f;

    /// <summary>The prize drawn on a sector of the disc (sector 0 straight up, then clockwise).</summary>
    /// <remarks>
    /// The wheel turns clockwise to negative angles, so the sector that ends under the pointer after
    /// a spin of index i is sector (11 - i): the disc shows each prize where the wheel pays it.
    /// </remarks>
    public static int PrizeOnSector(int sector) =>
        FortuneWheelManager.PrizeOfStopAngle(FortuneWheelManager.StopAngleOf(FortuneWheelManager.FinalAngleOf(FortuneWheelManager.Sectors - 1 - sector)));

    internal static SceneObject BuildSpin()
    {
        var wheel = new FortuneWheelManager();
        var root = PopupRoot(Popups.LuckyWheel, Tex.WheelPanel, 164 * Px, 290 * Px, wheel, out var popup);

        var body = new SceneObject("PanelPopupMap");
        body.AddComponent(new UiImage { Size = new Vector2(164 * Px, 290 * Px), Color = Color.Clear, BlocksPointer = false });

        var circle = Picture("Circle", Tex.WheelDiscLarge, 128, 128, 0, WheelY);
        for (var s = 0; s < FortuneWheelManager.Sectors; s++)
        {
            var a = s * FortuneWheelManager.SectorDegrees * MathUtil.Deg2Rad;
            // the disc cycles six colours from red; dark figures read better on its yellow sectors
            var onYellow = s % 6 == 1;
            var prize = Label("Prize" + s, PrizeOnSector(s).ToString(CultureInfo.InvariantCulture), 30,
                MathF.Sin(a) * PrizeRadius, -MathF.Cos(a) * PrizeRadius, 80, 36, onYellow ? Brown : Cream);
            if (onYellow) TextOf(prize).Shadow = false;
            prize.Transform.LocalEulerAngles = new Vector3(0, 0, -s * FortuneWheelManager.SectorDegrees);
            prize.AddComponent(new UprightFigure { SectorDegrees = s * FortuneWheelManager.SectorDegrees });
            var coin = Picture("PrizeCoin" + s, Tex.CoinIcon, 12, 12, MathF.Sin(a) * PrizeCoinRadius, -MathF.Cos(a) * PrizeCoinRadius, scale: 2);
            coin.Transform.LocalEulerAngles = new Vector3(0, 0, -s * FortuneWheelManager.SectorDegrees);
            circle.With(prize, coin);
        }
        wheel.Circle = circle;

        var spins = Label("SpinsLeft", "0", 40, 0, 14, 180, 48, Gold);
        var timer = Label("Timer", "01:00", 30, 0, 14, 180, 40, Cream);
        var turn = Button("TurnButton", Tex.WideButton(Tex.WideButtonOrange), 52 * Px, 18 * Px, 0, 214, wheel.TurnWheel, "SPIN", 30);
        var turnButton = ButtonOf(turn);
        turnButton.DisabledTint = Color.White; // the wheel dims the button itself
        wheel._NumberTurnSpinText = TextOf(spins);
        wheel.timer = TextOf(timer);
        wheel.TurnButton = turnButton;

        body.With(
            circle,
            Picture("Pointer", Tex.WheelPointer, 12, 16, 0, WheelY - WheelSize / 2 + 14),
            Picture("Hub", Tex.WheelHub, 16, 16, 0, WheelY),
            Picture("SpinsBox", Tex.InfoBox, 64, 30, -104, 110).With(Label("SpinsCaption", "SPINS", 20, 0, -24, 180, 26, Gold.WithAlpha(0.85f)), spins),
            Picture("TimerBox", Tex.InfoBox, 64, 30, 104, 110).With(Label("TimerCaption", "NEXT SPIN", 20, 0, -24, 180, 26, Gold.WithAlpha(0.85f)), timer),
            turn,
            Label("Hint1", "Spent your spins? One comes", 20, 0, 292, 460, 26, Cream.WithAlpha(0.8f)),
            Label("Hint2", "back a minute after your prize", 20, 0, 318, 460, 26, Cream.WithAlpha(0.8f)));
        wheel.PanelPopupMap = body;

        // The prize panel covers the screen, so the claim is the only way on.
        var quantity = Label("quantity", "", 20, 0, 34, 500, 30, Ink);
        wheel.quantity = TextOf(quantity);
        var rays = Image("Rays", Tex.PrizeRays, 256, 256, 0, -46, color: new Color(1f, 0.8f, 0.25f, 0.6f));
        rays.AddComponent(new UiSpin { DegreesPerSecond = 30 });
        var prizePanel = Picture("PrizePanel", Tex.PrizePanel, 172, 110, 0, 0).With(
            Title("LUCKY!", -150),
            rays,
            Picture("PrizeCoin", Tex.CoinIcon, 12, 12, 0, -52, scale: 6),
            quantity,
            Button("ClaimBtn", Tex.WideButton(Tex.WideButtonGreen), 52 * Px, 18 * Px, 0, 110, wheel.PressClamLucky, "CLAIM", 30, hotkey: Key.Enter));
        var lucky = Image("PanelLucky", Tex.WhitePixel, 540, 960, color: Veil, blocks: true).With(prizePanel).Inactive();
        wheel.PanelLucky = lucky;

        return root.With(
            Title("LUCKY WHEEL", -404),
            IconButton("CloseBtn", Tex.ButtonOrange, Tex.IconClose, 218, -388, () => ClosePanel(popup, wheel), hotkey: Key.Escape),
            body,
            lucky);
    }

    /// <summary>
    /// A prize figure on the wheel: turned with its sector, and turned round whenever the wheel has
    /// carried it onto the lower half, so every figure reads upright wherever the wheel stops
    /// (the prize under the pointer included).
    /// </summary>
    public sealed class UprightFigure : Component
    {
        public float SectorDegrees;

        protected override void OnAfterFrame()
        {
            var wheel = Transform.Parent?.LocalEulerAngles.Z ?? 0;
            var onScreen = (wheel - SectorDegrees) * MathUtil.Deg2Rad;
            var flip = MathF.Cos(onScreen) < 0 ? 180 : 0;
            Transform.LocalEulerAngles = new Vector3(0, 0, -SectorDegrees + flip);
        }
    }

    /// <summary>
    /// Closes the wheel panel, but never during a spin or while a prize waits to be claimed: the
    /// spin is already paid for, and the waiting time starts only from the claim.
    /// </summary>
    /// <summary>
    /// A popup panel's root: its picture, taking every press, with the panel's own component, the
    /// popup that opens and closes it, and the open/close animation, in that order.
    /// </summary>
    private static SceneObject PopupRoot(string name, string texture, float width, float height, Component panel, out Popup popup)
    {
        popup = new Popup();
        var root = Image(name, texture, width, height, blocks: true);
        root.AddComponent(new Platform.ModalPanel());
        root.AddComponent(panel);
        root.AddComponent(popup);
        root.AddComponent(Popups.OpenCloseAnimator());
        return root;
    }

    private static void ClosePanel(Popup popup, FortuneWheelManager wheel)
    {
        if (wheel.IsSpinning || wheel.PanelLucky is { ActiveSelf: true } || popup.IsClosing) return;
        popup.Close();
    }
}

/// <summary>The settings panel, placed (closed) on the main menu's canvas.</summary>
public static class SettingsPanelTemplate
{
    public const string ObjectName = "SettingsPanel";

    public static SceneObject Build()
    {
        var settings = new SettingsPanel();
        var veil = Image(ObjectName, Tex.WhitePixel, 540, 960, color: Veil, blocks: true);
        var panel = Picture("SettingsFrame", Tex.SettingsPanel, 156, 176);
        veil.AddComponent(new Platform.ModalPanel());
        veil.AddComponent(settings);
        veil.Child(panel);
        panel.With(
            Title("SETTINGS", -254),
            IconButton("CloseBtn", Tex.ButtonOrange, Tex.IconClose, 206, -238, () => SettingsPanel.OpenClose(veil), hotkey: Key.Escape),
            Row("Music", "MUSIC", Tex.IconMusicOn, Tex.IconMusicOff, -174, settings.Music, settings.ToggleMusic),
            Row("Sound", "SOUND", Tex.IconSoundOn, Tex.IconSoundOff, -96, settings.Sound, settings.ToggleSound),
            Row("Fullscreen", "FULL SCREEN", Tex.IconFullscreen, null, -18, settings.Fullscreen, settings.ToggleFullscreen),
            Row("Ads", "ADS", Tex.IconVideo, null, 60, settings.Ads, settings.ToggleAds),
            NameRow(settings, 138),
            Label("AdsHint", "Personal ads follow how you play", 20, 0, 184, 420, 26, Brown),
            Label("KeyHint", "Press M to mute everything", 20, 0, 212, 420, 26, Brown));
        // The assist options on a page of their own, opened by a tab on the panel's lower edge.
        var assist = AssistPage();
        panel.Child(Button("AssistButton", Tex.WideButton(Tex.WideButtonGreen), 52 * Px * 1.2f, 18 * Px * 1.2f, 0, 262,
            () => AssistPanel.OpenClose(assist), "ASSIST"));
        // small print under the frame: what a player quotes in a bug report
        var version = Label("VersionText", "", 16, 0, 304, 500, 22, Cream);
        var simulation = Label("SimulationText", "", 16, 0, 328, 500, 22, Cream);
        settings.VersionText = TextOf(version);
        settings.SimulationText = TextOf(simulation);
        veil.With(version, simulation);
        veil.Child(assist);
        return veil.Inactive();
    }

    private static SceneObject AssistPage()
    {
        var assist = new AssistPanel();
        var page = Image("AssistPage", Tex.WhitePixel, 540, 960, color: Veil, blocks: true);
        var frame = Picture("AssistFrame", Tex.SettingsPanel, 156, 176);
        page.AddComponent(assist);
        page.Child(frame);
        frame.With(
            Title("ASSIST", -254),
            IconButton("AssistCloseBtn", Tex.ButtonOrange, Tex.IconClose, 206, -238, () => AssistPanel.OpenClose(page), hotkey: Key.Escape),
            AssistRow("Speed", "GAME SPEED", -160, assist.Speed, assist.CycleSpeed),
            AssistRow("Shield", "SHIELD THAT HOLDS", -80, assist.Shield, assist.ToggleShield),
            AssistRow("Flashing", "LESS FLASHING", 0, assist.Flashing, assist.ToggleFlashing),
            AssistRow("Outlines", "HAZARD OUTLINES", 80, assist.Outlines, assist.ToggleOutlines),
            AssistRow("Ghosts", "GHOST RACE", 160, assist.Ghosts, assist.ToggleGhosts),
            Label("AssistHint", "Speed, shield and outlines", 20, 0, 210, 420, 26, Brown),
            Label("AssistHint2", "mark a run as ASSISTED", 20, 0, 236, 420, 26, Brown));
        return page.Inactive();
    }

    /// <summary>The player's name for the boards, and a button that opens the card to change it.</summary>
    private static SceneObject NameRow(SettingsPanel settings, float y)
    {
        var row = Picture("NameRow", Tex.InsetRow, 140, 26, 0, y);
        var plate = Button("NameEdit", Tex.WideButton(Tex.WideButtonGreen), 52 * Px * 0.8f, 18 * Px * 0.8f, 126, -2, settings.EditName, "CHANGE", 16);
        var label = Label("NameLabel", "NAME", 20, -130, -2, 80, 30, Cream, TextAlign.Left);
        var name = Label("NameValue", "", 20, -20, -2, 170, 30, ShellUi.Gold, TextAlign.Left);
        settings.NameText = TextOf(name);
        return row.With(label, name, plate);
    }

    private static SceneObject AssistRow(string name, string caption, float y, SettingsPanel.Switch sw, Action change)
    {
        var row = Picture(name + "Row", Tex.InsetRow, 140, 26, 0, y);
        var plate = Button(name + "Toggle", Tex.WideButton(Tex.WideButtonGrey), 52 * Px * 0.8f, 18 * Px * 0.8f, 126, -2, change, "OFF");
        sw.Plate = plate.GetComponent<UiImage>();
        sw.Caption = TextOf(plate.Transform.Find(name + "ToggleCaption")!.SceneObject);
        return row.With(Label(name + "Label", caption, 20, -80, -2, 230, 30, Cream, TextAlign.Left), plate);
    }

    private static SceneObject Row(string name, string caption, string iconOn, string? iconOff, float y, SettingsPanel.Switch sw, Action toggle)
    {
        var row = Picture(name + "Row", Tex.InsetRow, 140, 26, 0, y);
        var icon = Picture(name + "Icon", iconOn, 14, 14, -172, -2);
        var plate = Button(name + "Toggle", Tex.WideButton(Tex.WideButtonGreen), 52 * Px * 0.8f, 18 * Px * 0.8f, 126, -2, toggle, "ON");
        sw.Plate = plate.GetComponent<UiImage>();
        sw.Caption = TextOf(plate.Transform.Find(name + "ToggleCaption")!.SceneObject);
        sw.Icon = icon.GetComponent<UiImage>();
        sw.IconOn = iconOn;
        sw.IconOff = iconOff;
        return row.With(icon, Label(name + "Label", caption, 20, -60, -2, 170, 30, Cream, TextAlign.Left), plate);
    }
}
