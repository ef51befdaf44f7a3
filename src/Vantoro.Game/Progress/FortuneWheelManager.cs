using System.Globalization;
using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Platform;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Progress;

/// <summary>
/// The lucky wheel: twelve 30-degree sectors, a 6.5 s eased spin of five turns plus a random sector,
/// the prize of the sector it stops on, and one spin given back a minute after the last prize of the
/// spins available was claimed.
/// </summary>
public sealed class FortuneWheelManager : Component
{
    public const float SpinSeconds = 6.5f;
    public const int Sectors = 12;
    public const float SectorDegrees = 30f;
    public const float FullTurns = 1800f;
    /// <summary>Coins of a stop angle that is not in the sector table.</summary>
    public const int UnlistedPrize = 30;

    public const string RewardTitle = "Reward is waiting!";
    public const string RewardText = "Gift from for you \u2013 Tap to collect now!";

    private bool _isStarted;
    private float[] _sectorsAngles = Array.Empty<float>();
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;
    public UiButton? TurnButton;
    public SceneObject? Circle;
    public UiText? _NumberTurnSpinText;
    public int NumberTurnSpin;
    public UiText? timer;
    public float TimeSecondsTotal;
    public SceneObject? PanelLucky;
    public SceneObject? PanelPopupMap;
    private int TIME_lUCKKY_COUNTDOWN = 1;
    private double diffInMinute;
    public UiText? quantity;
    private bool _checknotification;

    public bool IsSpinning => _isStarted;
    public float StartAngle => _startAngle;
    public float FinalAngle => _finalAngle;
    public double MinutesSinceClaim => diffInMinute;

    /// <summary>Coins by stop angle (the final rotation reduced modulo 360, sign kept, truncated).</summary>
    public static int PrizeOfStopAngle(int stopAngle) => stopAngle switch
    {
        -30 => 10, -60 => 30, -90 => 70, -120 => 10, -150 => 20, -180 => 90,
        -210 => 10, -240 => 30, -270 => 50, -300 => 10, -330 => 20, 0 => 100,
        _ => UnlistedPrize,
    };

    /// <summary>The final rotation of a spin that picked sector index (0 to 11): five turns plus the sector.</summary>
    public static float FinalAngleOf(int index) => -((index + 1) * SectorDegrees + FullTurns);

    /// <summary>Where a final rotation stops, as the prize table reads it.</summary>
    public static int StopAngleOf(float finalAngle) => (int)(finalAngle % 360f);

    /// <summary>Smooth start and stop: 6t^5 - 15t^4 + 10t^3, held within 0 to 1.</summary>
    public static float Eased(float t) => Math.Clamp(t * t * t * (t * (6f * t - 15f) + 10f), 0f, 1f);

    protected override void OnBeforeFirstFrame()
    {
        NumberTurnSpin = Prefs.Get(SavedKeys.NumberTurnSpin);
        StartWaitOfAnUnclaimedPrize();
        SetSpinsLabel(NumberTurnSpin > 0 ? Number(NumberTurnSpin) : "0");
        Log.Write("sss" + Number(NumberTurnSpin));
    }

    /// <summary>
    /// No spins and no waiting time means the last spin's prize was never claimed: the game ended
    /// during that spin or with its prize panel up. Only the claim starts the wait, so without this
    /// the wheel would stay empty for good; the wait starts now, as the claim would have started it.
    /// </summary>
    private void StartWaitOfAnUnclaimedPrize()
    {
        // before the first launch's spins are written there is nothing to recover
        if (NumberTurnSpin > 0 || !Prefs.Has(SavedKeys.NumberTurnSpin)) return;
        if (Prefs.Get(SavedKeys.TimeLucky).Length > 0 && Prefs.Get(SavedKeys.IsHet2VongQuay) == 1) return;
        Prefs.Set(SavedKeys.TimeLucky, PrefsDateTime.Now(World.Clock));
        Prefs.Set(SavedKeys.IsHet2VongQuay, 1);
    }

    public void TurnWheel()
    {
        Play(World.Slots.AudioManager?.SpinWheel);
        if (NumberTurnSpin <= 0) return;
        _currentLerpRotationTime = 0f;
        _sectorsAngles = new float[Sectors];
        for (var i = 0; i < Sectors; i++) _sectorsAngles[i] = (i + 1) * SectorDegrees;
        var index = Random.Range(0, Sectors);
        _isStarted = true;
        NumberTurnSpin -= 1;
        _finalAngle = -(_sectorsAngles[index] + FullTurns);
        Prefs.Set(SavedKeys.NumberTurnSpin, NumberTurnSpin);
        SetSpinsLabel(Number(NumberTurnSpin));
    }

    protected override void OnFrame()
    {
        WaitingTimeCheck();
        CountdownLabel();
        SpinButton();
        if (!_isStarted) return;

        _currentLerpRotationTime += Time.DeltaTime;
        // Read back as the scene reports it (within one turn), as the engine keeps no winding count.
        if (_currentLerpRotationTime > SpinSeconds || Circle != null && Circle.Transform.EulerAngles.Z == _finalAngle)
        {
            _isStarted = false;
            _currentLerpRotationTime = SpinSeconds;
            _startAngle = _finalAngle % 360f;
            GiveAwardByAngle();
        }

        var eased = Eased(_currentLerpRotationTime / SpinSeconds);
        var rotation = _startAngle + (_finalAngle - _startAngle) * eased;
        if (Circle != null) Circle.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, rotation);

        if (NumberTurnSpin <= 0 && !_checknotification)
        {
            CreateNotifiChannel();
            SendNotification();
        }
    }

    private void WaitingTimeCheck()
    {
        var timeLucky = Prefs.Get(SavedKeys.TimeLucky);
        if (timeLucky.Length == 0 || NumberTurnSpin > 0 || Prefs.Get(SavedKeys.IsHet2VongQuay) != 1) return;
        if (PrefsDateTime.ElapsedMinutes(timeLucky, World.Clock) is not { } minutes) return; // unreadable: skip this frame
        diffInMinute = minutes;
        if (NumberTurnSpin <= 0 && minutes >= TIME_lUCKKY_COUNTDOWN)
        {
            NumberTurnSpin = 1;
            SetSpinsLabel("1");
            Prefs.Set(SavedKeys.NumberTurnSpin, 1);
            Prefs.Set(SavedKeys.TimeLucky, "");
        }
        TimeSecondsTotal = minutes >= TIME_lUCKKY_COUNTDOWN ? 0f : (float)((TIME_lUCKKY_COUNTDOWN - minutes) * 60.0);
    }

    /// <summary>The "NEXT SPIN" box while a spin is there to use.</summary>
    public const string ReadyText = "NOW";

    private void CountdownLabel()
    {
        string text;
        if (TimeSecondsTotal > 0f)
        {
            TimeSecondsTotal -= Time.DeltaTime;
            var left = TimeSpan.FromSeconds(Math.Max(0f, TimeSecondsTotal));
            text = left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
        }
        // a spin to use now waits for no time: the box says so rather than show a full minute
        else text = NumberTurnSpin > 0 ? ReadyText : "0" + Number(TIME_lUCKKY_COUNTDOWN) + ":00";
        if (timer != null) timer.Text = text;
    }

    private void SpinButton()
    {
        if (TurnButton == null) return;
        var ready = !_isStarted && NumberTurnSpin > 0;
        TurnButton.Interactable = ready;
        if (TurnButton.GetComponent<UiImage>() is { } image) image.Color = new Color(1f, 1f, 1f, ready ? 1f : 0.5f);
    }

    public void GiveAwardByAngle()
    {
        RewardCoins(PrizeOfStopAngle((int)_startAngle));
        PanelLucky?.SetActive(true);
    }

    public void RewardCoins(int awardCoins)
    {
        Wallet.AddCoins(World, awardCoins);
        Play(World.Slots.AudioManager?._coinAddAudio);
        // two lines: the break the prize text always meant ("/n" was a typo for it)
        if (quantity != null) quantity.Text = "Check it out!\nYou've received " + Number(awardCoins) + " star";
    }

    public void PressClamLucky()
    {
        Play(World.Slots.AudioManager?._buttonClick);
        PanelLucky?.SetActive(false);
        Prefs.Set(SavedKeys.TimeLucky, PrefsDateTime.Now(World.Clock));
        PanelPopupMap?.SetActive(false);
        PanelPopupMap?.SetActive(true);
        if (NumberTurnSpin <= 0) Prefs.Set(SavedKeys.IsHet2VongQuay, 1);
        if (Component.IsLiveIn(World.Slots.CheckNotice, World)) World.Slots.CheckNotice!.CheckNoticeSetting();
    }

    public void CreateNotifiChannel() => World.GetService<LocalNotifications>()?.RegisterChannel(NotificationManager.Channel);

    public void SendNotification()
    {
        _checknotification = true;
        World.GetService<LocalNotifications>()?.SendNotification(
            new LocalNotification(RewardTitle, RewardText, World.Clock.Now.AddMinutes(1), "icon_gift", "icon_large"), NotificationManager.Channel.Id);
    }

    private void SetSpinsLabel(string text)
    {
        if (_NumberTurnSpinText != null) _NumberTurnSpinText.Text = text;
    }

    private void Play(string? clip)
    {
        if (clip != null && World.Slots.AudioManager is { } m && IsLiveIn(m, World)) m.PlaySingleSound(clip);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
