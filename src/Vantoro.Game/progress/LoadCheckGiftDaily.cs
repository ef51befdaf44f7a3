using System.Globalization;
using Vantoro.Engine;

namespace Vantoro.Game.progress;

/// <summary>
/// Start-of-game check, in the first scene shown: gives a fresh install its two wheel spins, and opens
/// the next daily gift once 24 hours have passed since the last one was collected.
/// </summary>
public sealed class LoadCheckGiftDaily : Component
{
    public const int FreshInstallSpins = 2;

    protected override void OnBeforeFirstFrame()
    {
        if (Prefs.GetInt("NumberTurnSpin", -1) == -1) Prefs.SetInt("NumberTurnSpin", FreshInstallSpins);

        var date = Prefs.GetString("DateDaily", "");
        var index = Prefs.GetInt("IndexDayGift", 1);
        var claimed = Prefs.GetInt("CheckDaNhanGiftDay", 0);
        if (index < 1 || index > 7 || date.Length == 0) return;

        var hours = PrefsDateTime.ElapsedHours(date, World.Clock);
        if (hours == null) return; // unreadable date: nothing changes
        if (claimed == index && hours.Value >= 24.0) Prefs.SetInt("IndexDayGift", index + 1);
        Log.Write(hours.Value.ToString(CultureInfo.InvariantCulture));
    }
}
