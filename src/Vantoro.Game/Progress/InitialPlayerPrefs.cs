using Vantoro.Engine;
using Vantoro.Game.Content;

namespace Vantoro.Game.Progress;

/// <summary>First launch: music and sound effects start switched on; stored choices are left alone.</summary>
public sealed class InitialPlayerPrefs : Component
{
    protected override void OnCreated()
    {
        if (!Prefs.Has(SavedKeys.MusicOn)) Prefs.Set(SavedKeys.MusicOn, 1);
        if (!Prefs.Has(SavedKeys.SoundOn)) Prefs.Set(SavedKeys.SoundOn, 1);
    }
}
