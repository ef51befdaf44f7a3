namespace Vantoro.Game.progress;

// Interim: the ad, wallet and games-service calls of the end-of-run screen, until those layers are merged.
public partial class gameEndMenu
{
    private void ShowBanner() { }
    private void HideBanner() { }
    private void ReportScore(int rounded) { }
    private void OpenLeaderboards() { }
    public void CreateAndLoadx2CoinRewardedAd() { }
    public void Showx2CoinRewardedAd() { }
    private void AddCoins(int amount) => Prefs.SetInt("TotalCoins", Prefs.GetInt("TotalCoins", 0) + amount);
}
