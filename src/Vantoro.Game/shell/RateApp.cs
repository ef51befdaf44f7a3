using Vantoro.Engine;

namespace Vantoro.Game.shell;

/// <summary>
/// Asks, at a cadence of screen starts, whether the player likes the game; a yes leads to the panel
/// that opens the store page for a rating. The prompt counts as answered the moment it shows.
/// </summary>
public sealed class RateApp : Component
{
    public const string IsRateKey = "_isRate";
    public const string DemRateKey = "_DemRate";
    /// <summary>The counter value an answer of "later" or "don't like" starts again from.</summary>
    public const int AskAgainFrom = -8;

    public int _isRate;
    public int _demRate;
    public SceneObject? _BGPanelRate;
    public SceneObject? _LikeRate;
    public SceneObject? _RatePanel;

    protected override void OnBeforeFirstFrame()
    {
        _isRate = Prefs.GetInt(IsRateKey, 0);
        _demRate = Prefs.GetInt(DemRateKey, 0) + 1;
        Prefs.SetInt(DemRateKey, _demRate);
        Log.Write("Dem Rate " + _demRate);
        Log.Write("IS Rate " + _isRate);
        if (_demRate >= 2 && _isRate == 0)
        {
            _BGPanelRate?.SetActive(true);
            _LikeRate?.SetActive(true);
            Log.Write("Show Rate");
            _demRate = 0;
            Prefs.SetInt(DemRateKey, _demRate);
            _isRate = 1;
            Prefs.SetInt(IsRateKey, _isRate);
        }
    }

    public void LikeBtn()
    {
        AudioManager.Click();
        _LikeRate?.SetActive(false);
        _RatePanel?.SetActive(true);
    }

    public void DontLikeBtn()
    {
        AudioManager.Click();
        AskLater();
        _BGPanelRate?.SetActive(false);
        _LikeRate?.SetActive(false);
    }

    public void RateBtn()
    {
        AudioManager.Click();
        Links.OpenGamePage(World);
        _isRate = 1;
        Prefs.SetInt(IsRateKey, _isRate);
        _BGPanelRate?.SetActive(false);
        _LikeRate?.SetActive(false);
        _RatePanel?.SetActive(false);
    }

    public void LateBtn()
    {
        AudioManager.Click();
        AskLater();
        _BGPanelRate?.SetActive(false);
        _RatePanel?.SetActive(false);
    }

    public void DontRateBtn()
    {
        AudioManager.Click();
        _isRate = 1;
        Prefs.SetInt(IsRateKey, _isRate);
        _BGPanelRate?.SetActive(false);
        _RatePanel?.SetActive(false);
    }

    public void CloseBtn()
    {
        AudioManager.Click();
        _BGPanelRate?.SetActive(false);
        _LikeRate?.SetActive(false);
        _RatePanel?.SetActive(false);
    }

    private void AskLater()
    {
        _demRate = AskAgainFrom;
        Prefs.SetInt(DemRateKey, _demRate);
        _isRate = 0;
        Prefs.SetInt(IsRateKey, _isRate);
    }
}
