using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.art;

namespace Vantoro.Game.shell;

/// <summary>
/// The switches of the settings panel: music and sound effects on (1) or off (0), stored under
/// "music_on" and "sound_on" (the music of the current scene follows at once), and the player's
/// answer about personalised ads.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string MusicKey = "music_on";
    public const string SoundKey = "sound_on";

    public UiImage? musicIcon;
    public UiText? musicLabel;
    public UiImage? soundIcon;
    public UiText? soundLabel;
    public UiText? adsLabel;

    public bool MusicOn => Prefs.GetInt(MusicKey, 0) == 1;
    public bool SoundOn => Prefs.GetInt(SoundKey, 0) == 1;

    protected override void OnEnabled() => Refresh();

    public void ToggleMusic()
    {
        Prefs.SetInt(MusicKey, MusicOn ? 0 : 1);
        var music = BackgroundMusic.Instance;
        if (Component.IsAlive(music) && music!.m_audioSource != null) music.m_audioSource.Volume = Prefs.GetInt(MusicKey, 0);
        AudioManager.Click();
        Refresh();
    }

    public void ToggleSound()
    {
        Prefs.SetInt(SoundKey, SoundOn ? 0 : 1);
        AudioManager.Click();
        Refresh();
    }

    public void ToggleAds()
    {
        AdConsent.Set(World, !AdConsent.IsGranted(World));
        AudioManager.Click();
        Refresh();
    }

    private void Refresh()
    {
        if (adsLabel != null) adsLabel.Text = AdConsent.IsGranted(World) ? "PERSONAL ADS ON" : "PERSONAL ADS OFF";
        if (musicIcon != null) musicIcon.Texture = MusicOn ? Tex.IconMusicOn : Tex.IconMusicOff;
        if (musicLabel != null) musicLabel.Text = MusicOn ? "MUSIC ON" : "MUSIC OFF";
        if (soundIcon != null) soundIcon.Texture = SoundOn ? Tex.IconSoundOn : Tex.IconSoundOff;
        if (soundLabel != null) soundLabel.Text = SoundOn ? "SOUND ON" : "SOUND OFF";
    }
}
