using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Run;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Shell;

/// <summary>
/// The music and sound-effect switches ("music_on", "sound_on"). Music applies at once to the
/// playing music; effects are read by the effect player before each sound.
/// </summary>
public static class SoundSettings
{
    public static bool MusicOn(World w) => w.Prefs.Get(SavedKeys.MusicOn) == 1;
    public static bool SoundOn(World w) => w.Prefs.Get(SavedKeys.SoundOn) == 1;

    public static void SetMusic(World w, bool on)
    {
        w.Prefs.Set(SavedKeys.MusicOn, on ? 1 : 0);
        var music = w.Slots.BackgroundMusic;
        if (!Component.IsLiveIn(music, w)) return;
        // a fade in progress would undo the switch
        music!.StopAllRoutines();
        // The hero's death silenced this scene's music until a new scene brings its own player:
        // the switch is saved for then, the silence stays.
        if (music.m_audioSource != null) music.m_audioSource.Volume = on && !HeroDeadIn(w) ? 1f : 0f;
    }

    private static bool HeroDeadIn(World w) => Component.IsLiveIn(w.Slots.Hero, w) && w.Run.health <= 0;

    public static void SetSound(World w, bool on) => w.Prefs.Set(SavedKeys.SoundOn, on ? 1 : 0);

    /// <summary>The M key: everything off when anything plays, else everything on.</summary>
    public static void ToggleAll(World w)
    {
        var on = !(MusicOn(w) || SoundOn(w));
        SetMusic(w, on);
        SetSound(w, on);
    }
}
