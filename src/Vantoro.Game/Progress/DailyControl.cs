using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Progress;

/// <summary>
/// The daily-gift panel: four coin gifts, one per day. Exactly the day after the last one collected
/// is open, and only once 24 hours have passed since that collection (the checks that open it are
/// <see cref="LoadCheckGiftDaily"/> and <see cref="CheckNotice"/>).
/// </summary>
public sealed class DailyControl : Component
{
    public SceneObject?[] Daily_Disable_Image_Day = Array.Empty<SceneObject?>();
    public SceneObject?[] Days = Array.Empty<SceneObject?>();
    public UiButton?[] ReceiveBtn = Array.Empty<UiButton?>();

    public const int GiftDays = 4;

    /// <summary>Coins of each gift day (1 to 4); any other day pays nothing.</summary>
    public static int CoinsOfDay(int day) => day switch { 1 => 100, 2 => 300, 3 => 500, 4 => 1000, _ => 0 };

    protected override void OnBeforeFirstFrame()
    {
        var index = Prefs.Get(SavedKeys.IndexDayGift);
        var claimed = Prefs.Get(SavedKeys.CheckDaNhanGiftDay);
        ShowGiftByDay(index == claimed + 1 ? index : 5);
    }

    /// <summary>Opens the given day and locks the others; a day outside 1 to 4 locks all four.</summary>
    public void ShowGiftByDay(int indexDay)
    {
        for (var i = 0; i < GiftDays; i++)
        {
            var open = i + 1 == indexDay;
            if (i < Daily_Disable_Image_Day.Length) Daily_Disable_Image_Day[i]?.SetActive(!open);
            if (i < ReceiveBtn.Length && ReceiveBtn[i] != null) ReceiveBtn[i]!.Interactable = open;
        }
    }

    public void PressGetGiftByDay(int indexDay)
    {
        AudioManager.Click(World);
        var coins = CoinsOfDay(indexDay);
        if (coins > 0) Wallet.AddCoins(World, coins);
        ShowGiftByDay(5);
        Prefs.Set(SavedKeys.CheckDaNhanGiftDay, indexDay);
        Prefs.Set(SavedKeys.IndexDayGift, indexDay);
        Prefs.Set(SavedKeys.DateDaily, PrefsDateTime.Now(World.Clock));
        if (Component.IsLiveIn(World.Slots.CheckNotice, World)) World.Slots.CheckNotice!.CheckNoticeSetting();
    }

    public void actionBack_MenuGame()
    {
        AudioManager.Click(World);
        World.LoadScene("MainMenu");
    }
}
