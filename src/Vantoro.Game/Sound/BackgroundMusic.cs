using System.Collections;
using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Core;

namespace Vantoro.Game.Sound;

/// <summary>The music player of a scene: its volume follows "music_on", and it can fade in or out.</summary>
public sealed class BackgroundMusic : Component
{
    public enum Fade { In = 0, Out = 1 }

    public AudioSource? m_audioSource;

    protected override void OnCreated()
    {
        // The world's music player is the newest one (SoundSettings switches it).
        World.Slots.BackgroundMusic = this;
        m_audioSource = GetComponent<AudioSource>();
        if (m_audioSource == null) return;
        m_audioSource.IgnoreListenerVolume = true;
        m_audioSource.Volume = Prefs.Get(SavedKeys.MusicOn);
    }

    public void FadeIn() { if (Prefs.Get(SavedKeys.MusicOn) == 1) StartRoutine(FadeAudio(1.0f, Fade.In)); }
    public void FadeOut() { if (Prefs.Get(SavedKeys.MusicOn) == 1) StartRoutine(FadeAudio(1.0f, Fade.Out)); }

    /// <summary>Moves the volume linearly over time seconds; each pass waits one step of frame time.</summary>
    public IEnumerator FadeAudio(float time, Fade fadeType)
    {
        float start = fadeType == Fade.In ? 0f : 1f;
        float end = fadeType == Fade.In ? 1f : 0f;
        if (!(time > 0f))
        {
            // No duration to spread over: the step would be infinite (a NaN volume while paused) or
            // run backwards forever. Such a fade lands on its end at once.
            if (m_audioSource != null) m_audioSource.Volume = end;
            yield break;
        }
        float i = 0f;
        float step = 1f / time;
        do
        {
            i += step * Time.DeltaTime;
            if (m_audioSource != null) m_audioSource.Volume = MathUtil.Lerp(start, end, i);
            yield return Wait.Seconds(step * Time.DeltaTime);
        } while (i <= 1f);
    }

    /// <summary>A scene's music object: named "BackgroundMusic", looping the given music.</summary>
    public static SceneObject Create(string music)
    {
        var o = new SceneObject("BackgroundMusic");
        o.AddComponent(new AudioSource { Clip = music, Loop = true, PlayOnCreated = true });
        o.AddComponent(new BackgroundMusic());
        return o;
    }
}
