using System.Collections;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.hazards;
using Vantoro.Game.online;
using Vantoro.Game.content;
using Vantoro.Game.core;
using Vantoro.Game.platform;

namespace Vantoro.Game.run;

// The boss entry, the boss projectile hit, death and the end of the run.
public partial class Player
{
    public const float BossEntrySeconds = 2f;
    public const float StopGameDelay = 1f;
    public const float HideDelay = 3f;
    public static readonly Vector3 DeathSpeed = new(0, 20, 0);
    /// <summary>Sideways push of the death knock-back (before the frame time scales it).</summary>
    public const float KnockBackX = 1800f;

    /// <summary>A warning is up and its routine will pick the boss; no second routine starts meanwhile.</summary>
    private bool bossOnItsWay;
    public bool BossOnItsWay => bossOnItsWay;

    private void BossAnnouncementTest()
    {
        if (bossOnItsWay || health <= 0) return;
        if (Bosses.Length == 0 || Array.Exists(Bosses, IsActive) || scoreShowBoss1 <= 0) return;
        var rounded = (int)MathF.Round(World.Run.score);
        if (rounded < 2 || rounded % scoreShowBoss1 != 0) return;
        // The rounded score stays on the multiple for a few frames: one announcement, one routine,
        // one pick. Routines started on each of those frames would each switch bosses on and off.
        bossOnItsWay = true;
        TextIsBoss?.SetActive(true);
        StartRoutine(waitShowBoss());
    }

    private static bool IsActive(SceneObject? o) => o != null && o.ActiveSelf;

    /// <summary>Lets one boss in 2 s after the warning, with its hit points full.</summary>
    public IEnumerator waitShowBoss()
    {
        yield return Wait.Seconds(BossEntrySeconds);
        bossOnItsWay = false;
        TextIsBoss?.SetActive(false);
        // A hero that died during the warning gets no boss over its end-of-run screen.
        if (health <= 0) yield break;
        var chosen = Bosses[Random.Range(0, Bosses.Length)];
        // A boss met earlier in the run drained its bar then; without a refill it would switch
        // itself off in its first frame and the warning would bring no boss.
        chosen.GetComponent<IBoss>()?.RestoreHitPoints();
        // Only the chosen one changes: the others are already off (none is active at an announcement).
        chosen.SetActive(true);
    }

    /// <summary>A boss projectile reached the hero: it hurts in mid-leap too.</summary>
    public void dieTriggerBoss()
    {
        if (HitsAreHarmless) return;
        TakeHit();
    }

    /// <summary>The death sequence: may run again on a later fatal contact; the end-of-run step still runs once.</summary>
    public void playerDie()
    {
        foreach (var h in listHearts) h?.SetActive(false);
        TextIsBoss?.SetActive(false);
        foreach (var boss in Bosses) boss.SetActive(false);
        health = 0;
        deadRigidBody();
        World.Run.scrollingSpeed = DeathSpeed;
        if (World.Find("BackgroundMusic")?.GetComponent<AudioSource>() is { } music) music.Volume = 0;
        if (!isStopGame)
        {
            isStopGame = true;
            Invoke(nameof(stopGame), StopGameDelay);
        }
        Invoke(nameof(stopGameHide), HideDelay);
        powerCount = 0;
        showPowerRenders(3);
        World.Run.transitionState = 0;
        runAudio?.Stop();
        deathAudio?.Play();
    }

    /// <summary>The death knock-back: thrown off the wall toward the middle of the shaft.</summary>
    public void deadRigidBody()
    {
        if (GetComponent<Body>() is not { } body) return;
        body.ReleaseConstraints();
        var x = Transform.Position.X;
        var k = Random.Range(5, 8);
        body.AddImpulse(new Vector3(x > 9 ? -KnockBackX : KnockBackX, 10 * k, 0) * Time.DeltaTime);
    }

    /// <summary>The end-of-run step, one second after death.</summary>
    public void stopGame()
    {
        demTutorial = 1;
        Prefs.Set(SavedKeys.DemTutorial, 1);
        var n = Prefs.Get(SavedKeys.CountShowAds) + 1;
        counterForAds = n;
        Prefs.Set(SavedKeys.CountShowAds, n);
        if (counterForAds >= counterReset)
        {
            if (IsAlive(World.Slots.GoogleAds)) World.Slots.GoogleAds!.ShowInterstitial();
            resetCounter();
            Log.Write("Show Banner Full Die");
            Log.Write("Counter For Ads = " + counterForAds);
        }
        health = 0;
        if (!isDied)
        {
            if (playAgainMenu != null) Instantiate(playAgainMenu);
            isDied = true;
        }
        CoinHide?.SetActive(false);
        Prefs.Set(SavedKeys.CoinEnd, coin);
        Prefs.Set(SavedKeys.TotalCoins, Prefs.Get(SavedKeys.TotalCoins) + coin);
        GamesReports.Death(World);
    }

    /// <summary>Zeroes the interstitial cadence counter and its stored copy.</summary>
    public void resetCounter()
    {
        counterForAds = 0;
        Prefs.Set(SavedKeys.CountShowAds, 0);
    }

    /// <summary>Three seconds after death: the world stands still and the hero disappears.</summary>
    public void stopGameHide()
    {
        World.Run.scrollingSpeed = Vector3.Zero;
        if (GetComponent<Renderer>() is { } r) r.Enabled = false;
        showPowerRenders(3);
    }

    private void DeadFrame()
    {
        ShowFrame(fallTextures);
        SetClipSpeed(LeftToDie, DieClipSpeed);
        SetClipSpeed(RightToDie, DieClipSpeed);
        if (!dieOnce)
        {
            playerAnimations?.Play(thisTransform!.Position.X < 0 ? LeftToDie : RightToDie);
            dieOnce = true;
        }
    }
}
