using Vantoro.Engine;

namespace Vantoro.Game.progress;

/// <summary>First launch: music and sound effects start switched on; stored choices are left alone.</summary>
public sealed class InitialPlayerPrefs : Component
{
    protected override void OnCreated()
    {
        if (!Prefs.HasKey("music_on")) Prefs.SetInt("music_on", 1);
        if (!Prefs.HasKey("sound_on")) Prefs.SetInt("sound_on", 1);
    }
}
