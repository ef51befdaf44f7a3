using System.Globalization;
using Vantoro.Engine;
using Vantoro.Game.Content;

namespace Vantoro.Game.Progress;

/// <summary>
/// Start-of-game check, in the first scene shown: gives a fresh install its two wheel spins, and opens
/// the next daily gift once 24 hours have passed since the last one was collected.
/// </summary>
public sealed class LoadCheckGiftDaily : Component
{
    public const int FreshInstallSpins = 2;

    protected override void OnBeforeFirstFrame()
    {
        if (Prefs.Get(SavedKeys.NumberTurnSpin, SavedKeys.NumberTurnSpinAbsent) == -1) Prefs.Set(SavedKeys.NumberTurnSpin, FreshInstallSpins);

        var date = Prefs.Get(SavedKeys.DateDaily);
        var index = Prefs.Get(SavedKeys.IndexDayGift);
        var claimed = Prefs.Get(SavedKeys.CheckDaNhanGiftDay);
        if (index < 1 || index > 7 || date.Length == 0) return;

        var hours = PrefsDateTime.ElapsedHours(date, World.Clock);
        if (hours == null) return; // unreadable date: nothing changes
        if (claimed == index && hours.Value >= 24.0) Prefs.Set(SavedKeys.IndexDayGift, index + 1);
        Log.Write(hours.Value.ToString(CultureInfo.InvariantCulture));
    }
}
