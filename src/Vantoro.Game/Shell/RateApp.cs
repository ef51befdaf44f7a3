using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Shell;

/// <summary>
/// Asks, at a cadence of screen starts, whether the player likes the game; a yes leads to the panel
/// that opens the store page for a rating. The prompt counts as answered the moment it shows.
/// </summary>
public sealed class RateApp : Component
{
    /// <summary>The counter value an answer of "later" or "don't like" starts again from.</summary>
    public const int AskAgainFrom = -8;

    public int _isRate;
    public int _demRate;
    public SceneObject? _BGPanelRate;
    public SceneObject? _LikeRate;
    public SceneObject? _RatePanel;

    protected override void OnBeforeFirstFrame()
    {
        _isRate = Prefs.Get(SavedKeys.IsRate);
        _demRate = Prefs.Get(SavedKeys.DemRate) + 1;
        Prefs.Set(SavedKeys.DemRate, _demRate);
        Log.Write("Dem Rate " + _demRate);
        Log.Write("IS Rate " + _isRate);
        if (_demRate >= 2 && _isRate == 0)
        {
            _asking = true;
            Log.Write("Show Rate");
            _demRate = 0;
            Prefs.Set(SavedKeys.DemRate, _demRate);
            _isRate = 1;
            Prefs.Set(SavedKeys.IsRate, _isRate);
        }
    }

    private bool _asking;

    /// <summary>The question is due but waits for the screen to be free of other modals (an ad, the ads question, a panel).</summary>
    public bool IsWaiting => _asking;

    // Asked in the frame, after every part of the screen has had its first: by then the ads
    // question or an ad the screen opens at its start is up, and the rate question waits for it.
    protected override void OnFrame() => ShowWhenFree();

    private void ShowWhenFree()
    {
        if (!_asking || Platform.Overlays.ModalUp(World)) return;
        _asking = false;
        _BGPanelRate?.SetActive(true);
        _LikeRate?.SetActive(true);
    }

    public void LikeBtn()
    {
        AudioManager.Click(World);
        _LikeRate?.SetActive(false);
        _RatePanel?.SetActive(true);
    }

    public void DontLikeBtn()
    {
        AudioManager.Click(World);
        AskLater();
        _BGPanelRate?.SetActive(false);
        _LikeRate?.SetActive(false);
    }

    public void RateBtn()
    {
        AudioManager.Click(World);
        Links.OpenGamePage(World);
        _isRate = 1;
        Prefs.Set(SavedKeys.IsRate, _isRate);
        _BGPanelRate?.SetActive(false);
        _LikeRate?.SetActive(false);
        _RatePanel?.SetActive(false);
    }

    public void LateBtn()
    {
        AudioManager.Click(World);
        AskLater();
        _BGPanelRate?.SetActive(false);
        _RatePanel?.SetActive(false);
    }

    public void DontRateBtn()
    {
        AudioManager.Click(World);
        _isRate = 1;
        Prefs.Set(SavedKeys.IsRate, _isRate);
        _BGPanelRate?.SetActive(false);
        _RatePanel?.SetActive(false);
    }

    public void CloseBtn()
    {
        AudioManager.Click(World);
        _BGPanelRate?.SetActive(false);
        _LikeRate?.SetActive(false);
        _RatePanel?.SetActive(false);
    }

    private void AskLater()
    {
        _demRate = AskAgainFrom;
        Prefs.Set(SavedKeys.DemRate, _demRate);
        _isRate = 0;
        Prefs.Set(SavedKeys.IsRate, _isRate);
    }
}
