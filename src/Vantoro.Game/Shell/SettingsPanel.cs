using Vantoro.Engine;
using Vantoro.Game.Ads;
using Vantoro.Game.Art;
using Vantoro.Game.Core;
using Vantoro.Game.Progress;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Shell;

/// <summary>
/// The settings panel: music, sound effects, full screen and the personalised-ads answer. Each
/// switch applies at once; the panel shows the stored state every frame (the M key can change it
/// while the panel is open).
/// </summary>
public sealed class SettingsPanel : Component
{
    public sealed class Switch
    {
        public UiImage? Plate;
        public UiText? Caption;
        public UiImage? Icon;
        public string? IconOn, IconOff;
    }

    public Switch Music = new(), Sound = new(), Fullscreen = new(), Ads = new();
    /// <summary>The player's name as the boards show it.</summary>
    public UiText? NameText;
    /// <summary>What the name row says before the player has given a name.</summary>
    public const string NoName = "not set";

    /// <summary>The game's and the simulation's version in small print.</summary>
    public UiText? VersionText, SimulationText;

    protected override void OnBeforeFirstFrame()
    {
        // filled when the panel first opens, not when the menu is built: a build without its
        // stamp works the simulation version out, which the menu shouldn't wait for
        if (VersionText != null) VersionText.Text = "version " + GameVersion.Text;
        if (SimulationText != null) SimulationText.Text = "simulation " + Replays.SimulationVersion.Current;
        Refresh();
    }
    protected override void OnFrame() => Refresh();

    public void ToggleMusic() { AudioManager.Click(World); SoundSettings.SetMusic(World, !SoundSettings.MusicOn(World)); Refresh(); }

    public void ToggleSound()
    {
        SoundSettings.SetSound(World, !SoundSettings.SoundOn(World));
        AudioManager.Click(World); // heard only when effects have just been switched on
        Refresh();
    }

    public void ToggleFullscreen() { AudioManager.Click(World); DisplaySettings.SetFullscreen(!DisplaySettings.Fullscreen); Refresh(); }

    public void ToggleAds() { AudioManager.Click(World); AdConsent.Set(World, !AdConsent.IsGranted(World)); Refresh(); }

    /// <summary>Opens the card that changes the player's name.</summary>
    public void EditName() { AudioManager.Click(World); Online.NameCard.Open(World, _ => Refresh()); }

    public void Refresh()
    {
        Show(Music, SoundSettings.MusicOn(World));
        Show(Sound, SoundSettings.SoundOn(World));
        Show(Fullscreen, DisplaySettings.Fullscreen);
        Show(Ads, AdConsent.IsGranted(World), "PERSONAL", "GENERAL");
        if (NameText != null)
        {
            var name = PlayerName.Get(World);
            // a long name is cut to the room left of the button
            NameText.Text = name.Length == 0 ? NoName : Abbreviate.ToWidth(name, NameText.FontSize, NameText.Size.X);
        }
    }

    private static void Show(Switch s, bool on, string onText = "ON", string offText = "OFF")
    {
        if (s.Plate != null) s.Plate.Texture = Tex.WideButton(on ? Tex.WideButtonGreen : Tex.WideButtonGrey);
        if (s.Caption != null) s.Caption.Text = on ? onText : offText;
        if (s.Icon != null && s.IconOn != null) s.Icon.Texture = on ? s.IconOn : s.IconOff ?? s.IconOn;
    }

    /// <summary>
    /// The settings button and the panel's close button: opens or closes the panel and keeps the
    /// badge checker's panel flag in step with what is on screen.
    /// </summary>
    public static void OpenClose(SceneObject panel)
    {
        var world = panel.World;
        if (world == null) return;
        var open = !panel.ActiveSelf;
        var notice = world.Slots.CheckNotice;
        if (Component.IsLiveIn(notice, world) && notice!.IsSettingPanelOpen != open) notice.OpenCloseSettingPanel();
        else AudioManager.Click(world);
        panel.SetActive(open);
    }
}
