using System.Globalization;
using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Progress;

/// <summary>
/// Lights the menu badges when something is waiting: spins on the wheel, a gift to collect. Runs the
/// daily gift's 24-hour check on every refresh and keeps the settings panel's open flag. Survives
/// scene loads; the daily gift and the wheel ask <see cref="instance"/> to refresh after a collection.
/// </summary>
public sealed class CheckNotice : Component
{
    private ref CheckNotice? instance => ref World.Slots.CheckNotice;

    private bool _checkOpenSetngPanel;
    public SceneObject? _imageNoticeLuckySpin;
    public SceneObject? _imageNoticeDaily;

    public bool IsSettingPanelOpen => _checkOpenSetngPanel;

    protected override void OnCreated()
    {
        // A survivor from an earlier visit to the menu whose badges went with that menu can no longer
        // show anything: the newest menu's checker takes over, so the badges follow a collection.
        if (!IsLiveIn(instance, World) || !instance!.HasBadges && HasBadges) instance = this;
        World.KeepAcrossLoads(SceneObject);
    }

    private bool HasBadges => SceneObject.IsAlive(_imageNoticeLuckySpin) || SceneObject.IsAlive(_imageNoticeDaily);

    protected override void OnBeforeFirstFrame() => CheckNoticeSetting();

    public void CheckNoticeSetting()
    {
        var spins = Prefs.Get(SavedKeys.NumberTurnSpin);
        Log.Write("ddddddddddddddddddddddddd" + spins);
        if (spins >= 1) SetBadge(_imageNoticeLuckySpin, true);
        else if (spins == 0) SetBadge(_imageNoticeLuckySpin, false);

        var date = Prefs.Get(SavedKeys.DateDaily);
        var index = Prefs.Get(SavedKeys.IndexDayGift);
        var claimed = Prefs.Get(SavedKeys.CheckDaNhanGiftDay);
        SetBadge(_imageNoticeDaily, claimed == 0 && index == 1);
        if (index >= 1 && index <= 4 && date.Length > 0 && PrefsDateTime.ElapsedHours(date, World.Clock) is { } hours)
        {
            if (hours >= 24.0)
            {
                Prefs.Set(SavedKeys.IndexDayGift, claimed + 1);
                SetBadge(_imageNoticeDaily, true);
            }
            Log.Write(hours.ToString(CultureInfo.InvariantCulture));
        }
        Log.Write(string.Concat("sss", index.ToString(CultureInfo.InvariantCulture), spins.ToString(CultureInfo.InvariantCulture), claimed.ToString(CultureInfo.InvariantCulture)));
    }

    private static void SetBadge(SceneObject? badge, bool on)
    {
        if (SceneObject.IsAlive(badge)) badge!.SetActive(on);
    }

    /// <summary>Toggles the settings panel's flag; the calling button shows or hides the panel itself.</summary>
    public void OpenCloseSettingPanel()
    {
        if (!_checkOpenSetngPanel)
        {
            AudioManager.Click(World);
            _checkOpenSetngPanel = true;
        }
        else if (Enabled)
        {
            AudioManager.Click(World);
            _checkOpenSetngPanel = false;
        }
    }

    /// <summary>The checker object of a menu, with the two badges it drives.</summary>
    public static SceneObject Create(SceneObject? wheelBadge, SceneObject? dailyBadge)
    {
        var o = new SceneObject("CheckNotice");
        o.AddComponent(new CheckNotice { _imageNoticeLuckySpin = wheelBadge, _imageNoticeDaily = dailyBadge });
        return o;
    }
}
