using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Core;

namespace Vantoro.Game.Sound;

/// <summary>The one sound-effect player of the process; every screen reaches it through <see cref="instance"/>.</summary>
public sealed class AudioManager : Component
{
    private ref AudioManager? instance => ref World.Slots.AudioManager;

    public AudioSource? efxSource;
    public string _buttonClick = Snd.ButtonClick;
    public string _getcoin = Snd.GetCoin;
    public string SpinWheel = Snd.SpinWheel;
    public string _coinAddAudio = Snd.CoinAdd;
    public string _characterHit = Snd.CharacterHit;
    public string _kepperhit = Snd.KepperHit;

    protected override void OnCreated()
    {
        // One effect player per world: a second one (a scene that carries its own) leaves at once.
        if (!Claim(ref instance)) { World.DestroyNow(SceneObject); return; }
        World.KeepAcrossLoads(SceneObject);
    }

    /// <summary>Plays the clip once, overlapping whatever plays, when effects are switched on.</summary>
    public void PlaySingleSound(string clip)
    {
        if (Prefs.Get(SavedKeys.SoundOn) != 1) return;
        efxSource?.PlayOneShot(clip);
    }

    public void ButtonClick() => PlaySingleSound(_buttonClick);
    public void GetCoin() => PlaySingleSound(_getcoin);
    public void SpinWheelOnPlay() => PlaySingleSound(SpinWheel);
    public void CoinAddAudio() => PlaySingleSound(_coinAddAudio);
    public void CharacterHit() => PlaySingleSound(_characterHit);
    public void KepperHit() => PlaySingleSound(_kepperhit);

    /// <summary>The player object as scene data places it: the manager and the source it plays through.</summary>
    public static SceneObject Create()
    {
        var o = new SceneObject("AudioManager");
        var src = o.AddComponent(new AudioSource());
        o.AddComponent(new AudioManager { efxSource = src });
        return o;
    }

    /// <summary>Clicks through the world's live player, if any (most buttons do this).</summary>
    public static void Click(World w)
    {
        var m = w.Slots.AudioManager;
        if (IsLiveIn(m, w)) m.ButtonClick();
    }
}
