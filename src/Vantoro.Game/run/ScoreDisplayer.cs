using Vantoro.Engine;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Game.run;

/// <summary>
/// The run's score: grows while the hero lives, freezes at death. After death the counter slides off
/// to the side and pays the one-time score milestones into the wallet.
/// </summary>
[LogName("scoreDisplayer")]
public class ScoreDisplayer : Component
{
    /// <summary>Score of this world's current run.</summary>
    private ref float score => ref World.Run.score;

    /// <summary>At 60 ticks a second the score grows by incrementSpeed ÷ 3 per second.</summary>
    public float incrementSpeed;
    public TextMesh? myText;
    /// <summary>Highest truncated score seen by this counter (memory only).</summary>
    public int highScore;
    public int _check500Score;
    public int _check1500Score;
    public int _check3000Score;

    public const float StepSeconds = 0.05f;
    public const float SlideSpeed = 40f;

    /// <summary>Threshold, stored key, coins paid and log line of each milestone, ascending.</summary>
    public static readonly (float threshold, Engine.Data.IntKey key, int coins, string line)[] Milestones =
    {
        (500, SavedKeys.Check500Score, 50, "Hoan thanh 500"),
        (1500, SavedKeys.Check1500Score, 100, "Hoan thanh 1500"),
        (3000, SavedKeys.Check3000Score, 200, "Hoan thanh 3000"),
    };

    protected override void OnBeforeFirstFrame()
    {
        score = 0;
        MilestonesPaid.Of(World).Clear();
        myText = GetComponent<TextMesh>();
        InvokeRepeating(nameof(Updates), 0f, StepSeconds);
        _check500Score = Prefs.Get(SavedKeys.Check500Score);
        _check1500Score = Prefs.Get(SavedKeys.Check1500Score);
        _check3000Score = Prefs.Get(SavedKeys.Check3000Score);
    }

    public void Updates()
    {
        // The step uses this frame's duration although it runs every 0.05 s: the rate follows the tick rate.
        score += incrementSpeed * Time.DeltaTime * World.Run.health;
        if (myText != null) myText.Text = ScoreText((int)MathF.Round(score));
        if (World.Run.health == 0)
        {
            Transform.Translate(SlideSpeed * Time.DeltaTime, 0, 0);
            CheckHighScore();
        }
    }

    private int _shown = int.MinValue;
    private string _shownText = "";

    /// <summary>The counter's text, built again only when the shown number changes.</summary>
    private string ScoreText(int value)
    {
        if (value != _shown) { _shown = value; _shownText = value.ToString(); }
        return _shownText;
    }

    public void CheckHighScore()
    {
        var s = (int)score;
        if (highScore < s)
        {
            highScore = s;
            Log.Write("Score " + s);
        }
        for (var i = 0; i < Milestones.Length; i++)
        {
            var (threshold, key, coins, line) = Milestones[i];
            if (score < threshold || Flag(i) != 0) continue;
            SetFlag(i, 1);
            Prefs.Set(key, 1);
            Prefs.Set(SavedKeys.TotalCoins, Prefs.Get(SavedKeys.TotalCoins) + coins);
            MilestonesPaid.Of(World).Add(((int)threshold, coins));
            Log.Write(line);
        }
    }

    private int Flag(int i) => i switch { 0 => _check500Score, 1 => _check1500Score, _ => _check3000Score };

    private void SetFlag(int i, int v)
    {
        switch (i)
        {
            case 0: _check500Score = v; break;
            case 1: _check1500Score = v; break;
            default: _check3000Score = v; break;
        }
    }

    protected override void OnLeftView() => Destroy(SceneObject);
}

/// <summary>
/// The milestone bonuses the current run paid into the wallet, so the end-of-run screen can say
/// where the extra coins in its total came from (the counter that paid them may be gone by then).
/// </summary>
public sealed class MilestonesPaid : List<(int Points, int Coins)>
{
    public static MilestonesPaid Of(World w)
    {
        var m = w.GetService<MilestonesPaid>();
        if (m == null) w.SetService(m = new MilestonesPaid());
        return m;
    }

    /// <summary>"+50 for 500 points", one part per bonus; empty when the run paid none.</summary>
    public string Text => string.Join("  ", this.Select(p => $"+{p.Coins} for {p.Points} points"));
}
