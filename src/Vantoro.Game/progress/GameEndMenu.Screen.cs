using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.online;
using Vantoro.Game.platform;
using Vantoro.Game.run;
using Vantoro.Game.config;
using Vantoro.Game.shell;
using Vantoro.Game.content;
using Vantoro.Game.core;
using Vantoro.Game.sound;

namespace Vantoro.Game.progress;

/// <summary>
/// The end-of-run screen: the run's score, the scene's best, the run's coins and the wallet; saves a
/// new best, reports the score, and offers replay, the character screen, the leaderboard and a video
/// that pays the run's coins once more. Buttons are scene objects picked by a ray from the camera.
/// </summary>
public partial class GameEndMenu
{
    private ref GameEndMenu? instance => ref World.Slots.EndMenu;

    public TextMesh? bestScoreTxtMesh;
    public TextMesh? currentScoreTxtMesh;
    public TextMesh? CoinTxtMesh;
    public TextMesh? TotalCoinTxtMesh;
    /// <summary>Under the total: the milestone bonuses this run paid into it.</summary>
    public TextMesh? BonusTxtMesh;
    private float bestScore;
    private int coin;
    private int totalcoin;
    private RewardedVideoSlot? _x2Video;
    public IRewardedAd? X2CoinsRewardedAd => _x2Video?.Ad;
    public SceneObject? x2coinRewardButton;
    private bool _checkx2Reward;
    public RayHit hit;

    public const string BestLiteral = "Best      :  ";
    public const string ScoreLiteral = "Score     :  ";
    public const string CoinLiteral = "          :  ";
    public const string TotalLiteral = "TotalCoin:  ";
    public const float RayDistance = 500f;

    /// <summary>The run's score, rounded to a whole number (halves to even).</summary>
    private int RoundedScore => (int)MathF.Round(World.Run.score);

    private Engine.Data.FloatKey BestKey => SavedKeys.SceneBest(World.CurrentSceneName);

    protected override void OnCreated()
    {
        Claim(ref instance);
        _x2Video = new RewardedVideoSlot(() => World.GetService<IAdsSdk>(), () => World.Settings.Get<AdsOptions>().RewardedUnit, HandleUserEarnedx2CoinReward);
        _x2Video.Load();
    }

    protected override void OnBeforeFirstFrame()
    {
        ShowBanner();
        coin = Prefs.Get(SavedKeys.CoinEnd);
        totalcoin = Prefs.Get(SavedKeys.TotalCoins);
        bestScore = Prefs.Get(BestKey);
        if (bestScore < World.Run.score)
        {
            Prefs.Set(BestKey, World.Run.score);
            bestScore = Prefs.Get(BestKey);
        }
        SetText(bestScoreTxtMesh, BestLiteral + (int)MathF.Round(bestScore));
        SetText(currentScoreTxtMesh, ScoreLiteral + RoundedScore);
        SetText(CoinTxtMesh, CoinLiteral + coin);
        SetText(TotalCoinTxtMesh, TotalLiteral + totalcoin);
        SetText(BonusTxtMesh, MilestonesPaid.Of(World).Text);
        GamesReports.EndOfRun(World, World.Run.score);
        x2coinRewardButton?.SetActive(coin >= 1 && !_checkx2Reward);
    }

    private static void SetText(TextMesh? t, string text) { if (t != null) t.Text = text; }

    protected override void OnFrame()
    {
        if (Input.PointerWentDown) control(new Vector3(Input.PointerPosition, 0));
        // The key is the keyboard's play button: it leaves the screen as a tap on "play" does, banner
        // included (a banner left up would sit over the next run).
        if (Input.GetKeyDown(Key.Space)) PlayAgain();
        if (_checkx2Reward)
        {
            coin = Prefs.Get(SavedKeys.CoinEnd);
            SetText(CoinTxtMesh, CoinLiteral + 2 * coin);
            SetText(TotalCoinTxtMesh, TotalLiteral + (totalcoin + coin));
        }
    }

    /// <summary>Replay: the run scene again, with the scores saved for the high-score board.</summary>
    private void PlayAgain()
    {
        HideBanner();
        World.Run.isStopGame = false;
        SaveScores();
        World.LoadScene(World.CurrentSceneName);
    }

    /// <summary>"score" and "bestScore" as the high-score board reads them.</summary>
    private void SaveScores()
    {
        Prefs.Set(SavedKeys.Score, RoundedScore);
        Prefs.Set(SavedKeys.BestScore, MathF.Round(bestScore));
    }

    /// <summary>A tap at a screen position: the button under it, by the name of the object hit.</summary>
    public void control(Vector3 a)
    {
        var cam = Camera.Main(World);
        if (cam == null) return;
        if (!cam.Raycast(new Vector2(a.X, a.Y), RayDistance, out hit)) return;
        World.Slots.AudioManager?.ButtonClick();
        var name = hit.SceneObject.Name;
        if (name.Contains("play")) PlayAgain();
        else if (name.Contains("Menu"))
        {
            HideBanner();
            World.LoadScene("ChosePlayer");
        }
        if (name.Contains("leader"))
        {
            HideBanner();
            SaveScores();
            GamesReports.ShowAllLeaderboardsAfterSignIn(World);
        }
        if (name.Contains("x2CoinBtn"))
        {
            Log.Write("x2CoinBtn");
            Showx2CoinRewardedAd();
        }
    }

    // ---- the x2 offer: a rewarded ad of the screen's own on the rewarded unit ----

    /// <summary>
    /// Shows the video when it has loaded; otherwise starts a new load and shows nothing now. It pays
    /// this run's coins once more, not the network's usual reward: the screen says so.
    /// </summary>
    public void Showx2CoinRewardedAd() => _x2Video?.Show(X2Caption(coin));

    /// <summary>The reward line of the x2 video: the coins it pays.</summary>
    public static string X2Caption(int coins) => $"+{coins} {(coins == 1 ? "coin" : "coins")}";

    private void ShowBanner() => GoogleAdsController.LiveIn(World)?.ShowBanner();

    private void HideBanner() => GoogleAdsController.LiveIn(World)?.HideBanner();

    /// <summary>The video was watched to the end: the run's coins are credited a second time.</summary>
    private void HandleUserEarnedx2CoinReward(Reward args)
    {
        _checkx2Reward = true;
        try
        {
            x2coinRewardButton?.SetActive(false);
            Wallet.AddCoins(World, coin);
        }
        catch (Exception ex)
        {
            Log.Write(ex.Message);
        }
    }
}
