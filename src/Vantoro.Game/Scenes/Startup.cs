using Vantoro.Engine;
using Vantoro.Game.Ads;
using Vantoro.Game.Core;
using Vantoro.Game.Progress;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Scenes;

/// <summary>
/// What must exist once per process and before its first use: the first-launch keys and the daily
/// gift's start check, the sound-effect player and the ad wrapper. The splash (the first scene) creates them; the menus create them too
/// when the game was started straight into them (a test, or the desktop's --scene).
/// </summary>
public static class Startup
{
    /// <summary>Adds the once-per-process pieces unless this world already has them.</summary>
    public static void AddProcessPieces(SceneBuilder b)
    {
        var w = b.World;
        var marks = w.State<StartupMarks>();
        if (marks.Started) return;
        marks.Started = true;

        if (!marks.KeysReady) AddFirstLaunchKeys(b);

        if (!Component.IsLiveIn(w.Slots.AudioManager, w)) b.Add(AudioManager.Create());

        if (!Component.IsLiveIn(w.Slots.GoogleAds, w))
        {
            var ads = new SceneObject("GoogleAdsController");
            ads.AddComponent(new GoogleAdsController());
            b.Add(ads);
        }
    }

    private static void AddFirstLaunchKeys(SceneBuilder b)
    {
        var prefs = new SceneObject("InitialPlayerPrefs");
        prefs.AddComponent(new InitialPlayerPrefs());
        // Before anything reads the wheel's spins: a fresh install gets its two here, and a gift
        // that has waited 24 hours opens.
        prefs.AddComponent(new LoadCheckGiftDaily());
        b.Add(prefs);
    }

}
