/*
 * Checks the effect player, the background music and the NoSound component in small worlds instead
 * of the full game. NewWorld builds two scenes that each bring their own AudioManager, and hands
 * back the HeadlessAudio whose log shows which clips were played. Tests reach the live players
 * through the world's Slots, change settings or time, and then read the log or the source's
 * volume. Settings have to be stored before the first scene loads, which is why they are arguments
 * of NewWorld.
 */
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.shell;
using Vantoro.Game.sound;
using Vantoro.Tests.Engine;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Shell;

public class SoundTests
{
    /// <summary>
    /// A null setting leaves its key unwritten, which differs from storing 0. Scene "a" holds both
    /// players and is already loaded on return; scene "b" adds a second AudioManager for the test
    /// of duplicates.
    /// </summary>
    private static (World w, HeadlessAudio audio) NewWorld(int? soundOn = null, int? musicOn = null)
    {
        var audio = new HeadlessAudio();
        var w = new World(new WorldOptions { Audio = audio });
        if (soundOn is { } s) w.Prefs.Set(SavedKeys.SoundOn, s);
        if (musicOn is { } m) w.Prefs.Set(SavedKeys.MusicOn, m);
        w.AddScene("a", b => { b.Add(AudioManager.Create()); b.Add(BackgroundMusic.Create(Snd.MusicMenu)); });
        w.AddScene("b", b => b.Add(AudioManager.Create()));
        w.LoadSceneNow("a");
        return (w, audio);
    }

    [Fact]
    public void The_first_player_wins_survives_loads_and_a_later_one_destroys_itself()
    {
        var (w, audio) = NewWorld(soundOn: 1);
        var first = w.Slots.AudioManager;
        w.LoadScene("b");
        w.Tick();
        // Scene "b" brought its own AudioManager, so the same reference in the slot and a single
        // object of that name show that the newcomer gave way, not the survivor.
        Assert.Same(first, w.Slots.AudioManager);
        Assert.Single(w.Objects, o => o.Name == "AudioManager");
        first!.GetCoin();
        first.GetCoin(); // overlapping one-shots on the one source
        Assert.Equal(2, audio.Log.Count(p => p.Clip == Snd.GetCoin && p.OneShot));
    }

    /// <summary>
    /// The value 2 tells a test for exactly one apart from a test for anything but zero.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Effects_play_only_when_sound_on_is_exactly_one(int soundOn, bool plays)
    {
        var (w, audio) = NewWorld(soundOn: soundOn);
        w.Slots.AudioManager!.ButtonClick();
        Assert.Equal(plays, audio.Log.Any(p => p.Clip == Snd.ButtonClick));
    }

    [Fact]
    public void Music_volume_follows_music_on_and_fades_are_skipped_when_it_is_off()
    {
        var (w, _) = NewWorld(musicOn: 0);
        var music = w.Slots.BackgroundMusic!;
        Assert.Equal(0f, music.m_audioSource!.Volume);
        Assert.True(music.m_audioSource.IgnoreListenerVolume);
        music.FadeIn();
        // One and a half seconds, longer than the one-second fade, so a fade that ran despite the
        // setting would have raised the volume by now.
        w.Ticks(90);
        Assert.Equal(0f, music.m_audioSource.Volume);
    }

    [Fact]
    public void A_fade_out_starts_from_full_volume_and_lowers_it_on_its_first_pass()
    {
        var (w, _) = NewWorld(musicOn: 1);
        var music = w.Slots.BackgroundMusic!;
        Assert.Equal(1f, music.m_audioSource!.Volume);
        w.Tick(); // frame time is now one tick
        music.FadeOut();
        // FadeOut makes its first pass during the call itself: one tick of a one-second fade takes
        // off 1/60, leaving about 0.9833 before another tick runs.
        Assert.Equal(1f - 1f / 60f, music.m_audioSource.Volume, 4);
        w.Ticks(120);
        Assert.Equal(0f, music.m_audioSource.Volume, 4);
    }

    /// <summary>
    /// Dividing by a time of zero gives infinity, or NaN when the frame step is zero too, and NaN
    /// spreads through every sum. These rows therefore demand the exact end volume for zero,
    /// negative and NaN times, with the clock running or stopped.
    /// </summary>
    [Theory]
    [InlineData(0f, BackgroundMusic.Fade.In, false, 1f)]
    [InlineData(0f, BackgroundMusic.Fade.Out, true, 0f)]
    [InlineData(0f, BackgroundMusic.Fade.In, true, 1f)]
    [InlineData(-1f, BackgroundMusic.Fade.In, false, 1f)]
    [InlineData(float.NaN, BackgroundMusic.Fade.Out, false, 0f)]
    public void A_fade_with_no_duration_lands_on_its_end_and_finishes(float time, BackgroundMusic.Fade fade, bool paused, float volume)
    {
        var (w, _) = NewWorld(musicOn: 1);
        var music = w.Slots.BackgroundMusic!;
        w.Tick();
        if (paused) w.Time.TimeScale = 0f;
        // The routine is stepped by hand, outside the world's scheduler, so the number of its
        // yields can be counted.
        var routine = music.FadeAudio(time, fade);
        // Stays 0 only if the first MoveNext runs to the end without yielding. The limit of 5
        // turns a fade that never finishes into a failed assertion instead of a hang.
        var steps = 0;
        while (routine.MoveNext() && steps < 5) steps++;
        Assert.Equal(volume, music.m_audioSource!.Volume);
        Assert.Equal(0, steps);
    }

    [Fact]
    public void noSound_hides_the_children_of_its_object_when_the_scene_starts()
    {
        // Assigned inside the scene's builder and kept here so that the assertions can reach the
        // object afterwards.
        SceneObject holder = null!;
        var w = Fixture.WithScene(b =>
        {
            holder = new SceneObject("icons");
            // The component goes on before the children exist, so hiding them has to wait until
            // the scene starts.
            holder.AddComponent(new NoSound());
            holder.Child(new SceneObject("on")).Child(new SceneObject("off"));
            b.Add(holder);
        });
        w.Tick();
        Assert.All(holder.Transform.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(holder.ActiveSelf);
    }
}
