using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.run;
using Vantoro.Game.core;
using Vantoro.Game.sound;

namespace Vantoro.Game.shell;

/// <summary>
/// The handler behind the button panels: pause and resume, the exit confirmation (back key or exit
/// button), the rewarded-video button, scene buttons, store links and the daily-gift and lucky-wheel
/// panels. Pausing and the back-key exit confirmation freeze the game through the time scale.
/// </summary>
public sealed partial class ButtonControl : Component, replay.IPausesOnFocusLoss
{
    public const string DailyPopupName = "DaiLyGiftPopupMap(Clone)";
    public const string SpinPopupName = "SpinPopupMap(Clone)";

    public SceneObject? ExitMenu;
    private bool _checkExitMenu;
    public SceneObject? PauseMenu;
    private bool _checkPauseGame;
    public PopupOpener? dailyPopup;
    public PopupOpener? spinPopup;
    /// <summary>When false, opening the exit confirmation with the back key also shows the banner.</summary>
    public bool _checkHideAdmob = true;
    /// <summary>
    /// Whether this panel answers the back key. The main menu keeps its own exit confirmation on the
    /// back key, so the panel there leaves the key alone.
    /// </summary>
    public bool _checkBackKey = true;

    // The time scale the game runs at when neither the pause nor the exit confirmation holds it
    // (2 during the power move, 0 once a run has stopped): restored when they let go.
    private float _runningScale = 1f;

    public bool IsPaused => _checkPauseGame;
    /// <summary>
    /// A panel with a pause menu while the hero of this world is alive and the game moves: losing the
    /// focus pauses it (a finished run, with its end-of-run screen, is left alone).
    /// </summary>
    public bool PausesOnFocusLoss => PauseMenu != null && !_checkPauseGame && Time.TimeScale > 0 && RunInProgress;

    private bool RunInProgress
    {
        get
        {
            var hero = Component.IsLiveIn(World.Slots.Hero, World)
                ? World.Slots.Hero : World.FindComponent<Player>();
            if (hero == null) return true; // a panel without a hero (tests, demos)
            return World.Run.health > 0 && !World.Run.isStopGame;
        }
    }
    public bool IsExitMenuOpenedByBack => _checkExitMenu;

    private GoogleAdsController? Ads => GoogleAdsController.LiveIn(World);

    protected override void OnBeforeFirstFrame()
    {
        // A scene loaded from a paused state starts running.
        Time.TimeScale = 1;
        _runningScale = 1;
    }

    protected override void OnFrame()
    {
        if (!_checkBackKey || !Input.GetKeyUp(Key.Escape)) return;
        if (!_checkExitMenu)
        {
            if (!_checkHideAdmob) Ads?.ShowBanner();
            ExitMenu?.SetActive(true);
            SetFreeze(_checkPauseGame, exitMenu: true);
        }
        else
        {
            Ads?.HideBanner();
            ExitMenu?.SetActive(false);
            SetFreeze(_checkPauseGame, exitMenu: false);
        }
    }

    private bool Frozen => _checkPauseGame || _checkExitMenu;

    /// <summary>
    /// Sets what holds the game. The scale in force is remembered when the first hold begins and put
    /// back when the last one ends; while nothing holds the game the time scale is left alone.
    /// </summary>
    private void SetFreeze(bool paused, bool exitMenu)
    {
        var before = Frozen;
        if (!before && (paused || exitMenu)) _runningScale = Time.TimeScale;
        _checkPauseGame = paused;
        _checkExitMenu = exitMenu;
        if (Frozen) Time.TimeScale = 0f;
        else if (before) Time.TimeScale = _runningScale;
    }

    public void ExitGame() => World.Quit();

    public void CancelExitGame()
    {
        AudioManager.Click(World);
        ExitMenu?.SetActive(false);
        // Cancelling a confirmation opened with the back key lets the run go on (a paused run stays paused).
        SetFreeze(_checkPauseGame, exitMenu: false);
        Ads?.HideBanner();
    }

    public void PauseGame()
    {
        AudioManager.Click(World);
        if (_checkPauseGame)
        {
            PauseMenu?.SetActive(false);
            SetFreeze(paused: false, _checkExitMenu);
            Ads?.HideBanner();
        }
        else
        {
            Ads?.ShowInterstitial();
            Ads?.ShowBanner();
            Log.Write("Show AdsMob");
            PauseMenu?.SetActive(true);
            SetFreeze(paused: true, _checkExitMenu);
        }
    }

    /// <summary>
    /// Pauses without any ad, for when the window loses focus during a run; the player resumes as
    /// after any pause. Nothing happens when the game is already paused.
    /// </summary>
    public void PauseForFocusLoss()
    {
        if (_checkPauseGame) return;
        PauseMenu?.SetActive(true);
        SetFreeze(paused: true, _checkExitMenu);
    }

    public void CancelPause()
    {
        AudioManager.Click(World);
        PauseMenu?.SetActive(false);
        SetFreeze(paused: false, _checkExitMenu);
        Ads?.HideBanner();
    }

    public void RewardVideoButton()
    {
        AudioManager.Click(World);
        Ads?.ShowRewardedAd();
    }

    public void BackMainMenu(string Sencename)
    {
        AudioManager.Click(World);
        Navigation.Load(World, Sencename);
        Ads?.HideBanner();
    }

    public void MoreGame()
    {
        AudioManager.Click(World);
        Links.OpenPublisherPage(World);
    }

    public void RateGame()
    {
        AudioManager.Click(World);
        Links.OpenGamePage(World);
    }

    /// <summary>The exit button: shows the confirmation while the game keeps running.</summary>
    public void Exit()
    {
        AudioManager.Click(World);
        Ads?.ShowInterstitial();
        ExitMenu?.SetActive(true);
    }

    public void PlayVantoroGame()
    {
        AudioManager.Click(World);
        Navigation.Load(World, "ChosePlayer");
    }

    public void DailyGiftButtonClick()
    {
        AudioManager.Click(World);
        if (World.Find(DailyPopupName) == null) dailyPopup?.OpenPopup();
    }

    public void SpinWheelButtonClick()
    {
        AudioManager.Click(World);
        if (World.Find(SpinPopupName) == null) spinPopup?.OpenPopup();
    }
}
