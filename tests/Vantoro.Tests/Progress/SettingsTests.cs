/*
 * Works the settings panel and the M key, and checks what they change: stored switches, the volume
 * of the playing music, fullscreen, the ads answer and the panel's own open state. Menu builds a
 * scene with the panel, a CheckNotice and music, opens the panel and returns the pieces; the tests
 * then tap its buttons by name. DisplaySettings is static, so the class belongs to a shared xUnit
 * collection, whose tests don't run in parallel with one another.
 */
using Vantoro.Engine;
using Vantoro.Game.Ads;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Progress;
using Vantoro.Game.Scenes;
using Vantoro.Game.Shell;
using Vantoro.Game.Sound;

namespace Vantoro.Tests.Progress;

[Collection(ProcessWideCollection.Name)]
public class SettingsTests
{
    /// <summary>The menu stand-in with music playing and the settings panel on its canvas, opened.</summary>
    private static void PressM(ProgressFixture f)
    {
        // Down and up get a tick each, so the world sees one whole press and the key is free again
        // before the next call.
        f.W.NextInput.KeyDown(Key.M);
        f.W.Tick();
        f.W.NextInput.KeyUp(Key.M);
        f.W.Tick();
    }

    private static (ProgressFixture f, SceneObject panel, AudioSource music) Menu()
    {
        var f = new ProgressFixture();
        f.W.AddScene("menuWithSettings", b =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent(new Canvas());
            canvas.Child(SettingsPanelTemplate.Build());
            b.Add(canvas);
            b.Add(CheckNotice.Create(null, null));
            b.Add(BackgroundMusic.Create("musicMenu"));
        });
        // Going through the start scene first makes the menu the second scene of the run, as when
        // a player arrives there.
        f.Load(ProgressFixture.Start).Load("menuWithSettings");
        var panel = f.W.Objects.First(o => o.Name == SettingsPanelTemplate.ObjectName);
        // OpenClose is a toggle and the panel starts out hidden, so a single call opens it.
        SettingsPanel.OpenClose(panel);
        f.W.Tick();
        // The slot is read only after the load, since it is the scene's BackgroundMusic that fills
        // it.
        return (f, panel, f.W.Slots.BackgroundMusic!.m_audioSource!);
    }

    [Fact]
    public void The_panel_shows_the_game_and_simulation_versions_in_small_print()
    {
        var (_, panel, _) = Menu();
        // Compared with the game's own version values, so raising a version needs no change here.
        Assert.Equal("version " + GameVersion.Text, ProgressFixture.Find(panel, "VersionText").GetComponent<UiText>()!.Text);
        Assert.Equal("simulation " + Game.Replays.SimulationVersion.Current, ProgressFixture.Find(panel, "SimulationText").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void The_music_switch_writes_its_key_and_silences_the_playing_music_at_once()
    {
        var (f, panel, music) = Menu();
        Assert.Equal(1f, music.Volume);
        var toggle = f.Button(panel, "MusicToggle");
        f.Tap(toggle);
        // The fallback of -1 makes a missing key fail, where a fallback of 0 would pass for "off".
        Assert.Equal(0, f.Prefs.Get(SavedKeys.MusicOn, -1));
        Assert.Equal(0f, music.Volume);
        Assert.Equal("OFF", ProgressFixture.Find(panel, "MusicToggleCaption").GetComponent<UiText>()!.Text);
        f.Tap(toggle);
        Assert.Equal(1, f.Prefs.Get(SavedKeys.MusicOn, -1));
        Assert.Equal(1f, music.Volume);
        // Sound was on from the start and must still be on after two taps on the music switch.
        Assert.Equal(1, f.Prefs.Get(SavedKeys.SoundOn, -1));
    }

    [Fact]
    public void The_sound_switch_writes_its_key_and_leaves_the_music_alone()
    {
        var (f, panel, music) = Menu();
        f.Tap(f.Button(panel, "SoundToggle"));
        Assert.Equal(0, f.Prefs.Get(SavedKeys.SoundOn, -1));
        Assert.Equal(1, f.Prefs.Get(SavedKeys.MusicOn, -1));
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void The_m_key_switches_everything_off_then_on_on_any_screen()
    {
        var (f, _, music) = Menu();
        PressM(f);
        Assert.Equal((0, 0), (f.Prefs.Get(SavedKeys.MusicOn, -1), f.Prefs.Get(SavedKeys.SoundOn, -1)));
        Assert.Equal(0f, music.Volume);

        f.Load("ChosePlayer");
        // Fetched again after the load because the new screen may play through another source. It
        // must start silent from the stored switch, with no key pressed on this screen.
        var shopMusic = f.W.Slots.BackgroundMusic!.m_audioSource!;
        Assert.Equal(0f, shopMusic.Volume);
        PressM(f);
        Assert.Equal((1, 1), (f.Prefs.Get(SavedKeys.MusicOn, -1), f.Prefs.Get(SavedKeys.SoundOn, -1)));
        Assert.Equal(1f, shopMusic.Volume);

        // only sound on: M reads it as "something plays" and switches both off
        SoundSettings.SetMusic(f.W, false);
        PressM(f);
        Assert.Equal((0, 0), (f.Prefs.Get(SavedKeys.MusicOn, -1), f.Prefs.Get(SavedKeys.SoundOn, -1)));
    }

    [Fact]
    public void Fullscreen_and_the_ads_answer_are_switched_from_the_panel()
    {
        var (f, panel, _) = Menu();
        // The setting is static and may carry a value from another test, so it is put in a known
        // state before the taps are counted.
        DisplaySettings.Fullscreen = false;
        var changes = 0;
        void Count() => changes++;
        DisplaySettings.Changed += Count;
        // The handler has to come off even when an assertion fails: a static event would otherwise
        // go on calling it during later tests.
        try
        {
            f.Tap(f.Button(panel, "FullscreenToggle"));
            Assert.True(DisplaySettings.Fullscreen);
            f.Tap(f.Button(panel, "FullscreenToggle"));
            Assert.False(DisplaySettings.Fullscreen);
            Assert.Equal(2, changes);
        }
        finally { DisplaySettings.Changed -= Count; }

        // Read and not assumed, so the test holds whichever answer the world starts with.
        var before = AdConsent.IsGranted(f.W);
        f.Tap(f.Button(panel, "AdsToggle"));
        Assert.Equal(!before, AdConsent.IsGranted(f.W));
        // Turning ads off counts as an answer too: the state must not fall back to NotAsked.
        Assert.NotEqual(AdConsentState.NotAsked, AdConsent.Get(f.W));
    }

    [Fact]
    public void Opening_and_closing_the_panel_keeps_the_checkers_flag_in_step()
    {
        var (f, panel, _) = Menu();
        Assert.True(panel.ActiveSelf);
        Assert.True(f.W.Slots.CheckNotice!.IsSettingPanelOpen);
        f.Tap(f.Button(panel, "CloseBtn"));
        Assert.False(panel.ActiveSelf);
        Assert.False(f.W.Slots.CheckNotice!.IsSettingPanelOpen);

        // a menu left with the panel open: the survivor's flag is stale, the next press still opens
        SettingsPanel.OpenClose(panel);
        f.Load("menuWithSettings");
        // The panel of the scene just left has the same name and may still be listed, so destroyed
        // objects are passed over.
        var fresh = f.W.Objects.First(o => o.Name == SettingsPanelTemplate.ObjectName && !o.IsDestroyed);
        Assert.False(fresh.ActiveSelf);
        // The flag still says "open" from the last visit while this panel is hidden. Toggling by
        // the flag would close a closed panel, so the panel's own state must decide.
        SettingsPanel.OpenClose(fresh);
        Assert.True(fresh.ActiveSelf);
    }
}
