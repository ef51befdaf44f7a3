/*
 * Checks how a run ends and how its bosses come and go: the throw off the wall, the end menu and
 * its stored keys, the ad count, the boss warning and entry, and the music after death. Kill makes
 * one contact fatal, and DeathAfterShield builds a longer story in which a shielded hit comes
 * before the death. The delays run on game time, so tests step the clock to just before or just
 * after the moment something is due. Where a rule spans several runs, the test carries the saved
 * keys from one fixture's world to the next itself.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Hazards;
using Vantoro.Game.Progress;
using Vantoro.Game.Run;
using Vantoro.Game.Scenes;
using Vantoro.Game.Shell;
using Vantoro.Game.Sound;

namespace Vantoro.Tests.Run;

public class DeathAndBossTests
{
    /// <summary>
    /// Takes the hearts away first, so one tree is enough. A shield still absorbs the hit, so a
    /// hero that has one survives the first call with no hearts left.
    /// </summary>
    private static void Kill(RunFixture f)
    {
        f.Hero.numberHeart = 0;
        f.Touch("tree", "enemy");
        f.W.Tick();
    }

    /// <summary>
    /// A run that ends on a second fatal contact: the shield takes the first hit, the next one (with
    /// seven coins picked up) kills, and a climbing enemy touches the dead hero half a second later.
    /// </summary>
    private sealed class DeathAfterShield : IDisposable
    {
        /// <summary>
        /// With a reset of 5, one run end leaves the ad count at 1. A run end counted twice would
        /// show as 2, which a smaller reset could hide by going back to 0.
        /// </summary>
        public readonly RunFixture F = new(beforeLoad: w => w.Prefs.Set(SavedKeys.CounterReset, 5));
        public Player Hero => F.Hero;
        public Body Body => Hero.GetComponent<Body>()!;
        public AudioSource Music { get; }

        public DeathAfterShield()
        {
            Music = F.W.Find("BackgroundMusic")!.GetComponent<AudioSource>()!;
            F.Touch("shield"); F.W.Tick();
            Kill(F); // the shield takes this one
            // Kept here because the hero is dead by the time a test can look at the world.
            HealthAfterShieldedHit = F.W.Run.health;
            F.GameSeconds(0.5f);
            Hero.coin = 7;
            Kill(F);
        }

        public int HealthAfterShieldedHit { get; }

        /// <summary>After death: runs the sequence again.</summary>
        public void SecondContact()
        {
            // Half a second is before the end-of-run step, which comes about one second after the
            // death, so this contact falls while that step is still pending.
            F.GameSeconds(0.5f);
            F.Touch("ClimbingEnemy", "enemy"); F.W.Tick();
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_hit_after_the_shield_kills_stops_the_run_and_throws_the_hero_off_its_wall()
    {
        using var d = new DeathAfterShield();
        Assert.Equal(1, d.HealthAfterShieldedHit);
        Assert.Equal(0, d.F.W.Run.health);
        Assert.True(d.F.W.Run.isStopGame);
        // The shaft doesn't stop with the death: it keeps this speed for a while and comes to rest
        // later.
        Assert.Equal(new Vector3(0, 20, 0), d.F.W.Run.scrollingSpeed);
        Assert.Equal(0, d.Music.Volume);
        Assert.Equal(0, d.F.W.Run.transitionState);
        Assert.Equal(0, d.Hero.powerCount);
        Assert.All(d.Hero.listHearts, h => Assert.False(h!.ActiveSelf));
        // The body is held in place during the run; all three locks have to go before the throw
        // can move and turn it.
        Assert.False(d.Body.FreezeX || d.Body.FreezeY || d.Body.FreezeRotation);
        Assert.True(d.Body.Velocity.X > 0, "a hero on the left wall is thrown to the right");
        Assert.Equal(1, d.F.Played(Snd.Death));
    }

    [Fact]
    public void A_fatal_contact_after_death_knocks_the_hero_back_again()
    {
        using var d = new DeathAfterShield();
        d.SecondContact();
        // The sound is counted once per knock, so two plays mean the second contact ran the death
        // sequence again.
        Assert.Equal(2, d.F.Played(Snd.Death));
        Assert.Equal(new Vector3(0, 20, 0), d.F.W.Run.scrollingSpeed);
    }

    [Fact]
    public void Two_deaths_make_one_end_of_run_step_and_one_menu_that_store_the_run_once()
    {
        using var d = new DeathAfterShield();
        d.SecondContact();
        // This is 1.1 seconds after the first death but only 0.6 after the second contact, so the
        // step seen here was set off by the first.
        d.F.GameSeconds(0.6f);
        Assert.Single(d.F.W.FindComponents<GameEndMenu>());
        Assert.Equal(7, d.F.W.Prefs.Get(SavedKeys.CoinEnd));
        // The run began with no saved coins, so storing it twice would give 14 here while CoinEnd
        // would still read 7.
        Assert.Equal(7, d.F.W.Prefs.Get(SavedKeys.TotalCoins));
        Assert.Equal(1, d.F.W.Prefs.Get(SavedKeys.DemTutorial));
        Assert.Equal(1, d.F.W.Prefs.Get(SavedKeys.CountShowAds));
        Assert.False(d.Hero.CoinHide!.ActiveSelf);

        // Eight more seconds outlast whatever the second contact might have set going, and the
        // menu and the sums must not have changed.
        d.F.GameSeconds(2.0f + 1.0f + 5);
        Assert.Single(d.F.W.FindComponents<GameEndMenu>());
        Assert.Equal(7, d.F.W.Prefs.Get(SavedKeys.TotalCoins));
        Assert.Equal(1, d.F.W.Prefs.Get(SavedKeys.CountShowAds));
        Assert.Equal(0, d.F.W.ExceptionCount);
    }

    [Fact]
    public void After_death_the_shaft_stops_and_the_hero_hides_and_both_stay_so()
    {
        using var d = new DeathAfterShield();
        d.SecondContact();
        d.F.GameSeconds(0.6f + 2.0f);
        Assert.Equal(Vector3.Zero, d.F.W.Run.scrollingSpeed);
        Assert.False(d.Hero.GetComponent<SpriteRenderer>()!.Enabled);
        // Another second covers the timers of the second contact, which run half a second behind
        // those of the first: they must not set the shaft moving again.
        d.F.GameSeconds(1.0f);
        Assert.Equal(Vector3.Zero, d.F.W.Run.scrollingSpeed);
        Assert.Equal(0, d.F.W.ExceptionCount);
    }

    [Fact]
    public void The_dead_hero_falls_frames_and_plays_one_die_clip_by_its_side()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        f.Tap(); f.Land(); // on the right wall
        Kill(f);
        f.W.Tick();
        Assert.True(hero.myAnimation!.IsPlayingClip(Player.RightToDie));
        Assert.Equal(0.8f, hero.myAnimation[Player.RightToDie]!.Speed);
        Assert.Contains(hero.playerMaterial!.MainTexture, hero.fallTextures);
        Assert.True(hero.GetComponent<Body>()!.Velocity.X < 0, "thrown off the right wall toward the left");
        // A tap by a dead hero must not replace the die clip with a leap.
        f.Tap();
        Assert.True(hero.myAnimation.IsPlayingClip(Player.RightToDie));
    }

    /// <summary>
    /// The columns are the reset value, the count already stored, then the expected count and
    /// whether an ad is asked for after each of three runs. With a reset of 3 and 1 stored, the
    /// first run makes it 2, the second reaches 3, asks and goes back to 0, and the third makes it
    /// 1. A reset of 0 asks after each run.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 0, 0, 0 }, new[] { true, true, true })]
    [InlineData(3, 1, new[] { 2, 0, 1 }, new[] { false, true, false })]
    [InlineData(3, 0, new[] { 1, 2, 0 }, new[] { false, false, true })]
    public void The_interstitial_cadence_counts_run_ends_against_CounterReset(int counterReset, int stored, int[] counts, bool[] asks)
    {
        // Each fixture has a world with its own saved keys, so the count is handed from run to run
        // through this variable.
        var storedNow = stored;
        for (var run = 0; run < counts.Length; run++)
        {
            var keep = storedNow;
            using var f = new RunFixture(beforeLoad: w => { w.Prefs.Set(SavedKeys.CounterReset, counterReset); w.Prefs.Set(SavedKeys.CountShowAds, keep); });
            Kill(f);
            // Just past the second after which the run's end is stored.
            f.GameSeconds(1.05f);
            storedNow = f.W.Prefs.Get(SavedKeys.CountShowAds);
            Assert.Equal(counts[run], storedNow);
            Assert.Equal(asks[run], f.Lines.Contains("Show Banner Full Die"));
            // the ad wrapper was asked (no ad has loaded in a test world, so it says so and requests one)
            Assert.Equal(asks[run], f.Lines.Contains("Google Ads: Interstitial is not ready yet."));
            if (asks[run]) Assert.Contains("Counter For Ads = 0", f.Lines);
        }
    }

    [Fact]
    public void CoinEnd_holds_the_last_run_and_TotalCoins_adds_up_across_runs()
    {
        var prefs = new Dictionary<string, int>();
        foreach (var coins in new[] { 4, 9 })
        {
            using var f = new RunFixture(beforeLoad: w => { foreach (var (k, v) in prefs) w.Prefs.SetInt(k, v); });
            f.Hero.coin = coins;
            Kill(f);
            f.GameSeconds(1.05f);
            // CoinEnd is left out of the keys carried over, so the value read in the second run
            // can only come from that run. The total is carried, and 4 + 9 makes the 13 below.
            foreach (var k in new[] { SavedKeys.TotalCoins, SavedKeys.DemTutorial, SavedKeys.CountShowAds }) prefs[k.Name] = f.W.Prefs.Get(k);
            Assert.Equal(coins, f.W.Prefs.Get(SavedKeys.CoinEnd));
        }
        Assert.Equal(13, prefs[SavedKeys.TotalCoins.Name]);
    }

    [Fact]
    public void A_boss_is_announced_at_a_multiple_only_when_none_is_active_and_comes_in_two_seconds_later()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        var bosses = new[] { hero.Boss1!, hero.Boss2!, hero.Boss3! };
        // The announcement goes by the rounded score: 0.6 under the multiple rounds to one below
        // it, so nothing may show yet.
        f.SetScore(hero.scoreShowBoss1 - 0.6f);
        f.W.Tick();
        Assert.False(hero.TextIsBoss!.ActiveSelf);
        f.SetScore(hero.scoreShowBoss1);
        f.W.Tick();
        Assert.True(hero.TextIsBoss.ActiveSelf);
        // The score moves off the multiple, so what follows belongs to the one announcement
        // already made.
        f.SetScore(hero.scoreShowBoss1 + 1);
        f.GameSeconds(1.9f);
        Assert.All(bosses, b => Assert.False(b.ActiveSelf));
        // Now 2.1 seconds have passed since the warning; at 1.9 no boss was in yet. Any of the
        // three may come, so the check asks for exactly one.
        f.GameSeconds(0.2f);
        Assert.False(hero.TextIsBoss.ActiveSelf);
        Assert.Single(bosses, b => b.ActiveSelf);

        // still active at the next multiple: no announcement
        f.SetScore(2 * hero.scoreShowBoss1);
        f.W.Tick();
        Assert.False(hero.TextIsBoss.ActiveSelf);
    }

    /// <summary>
    /// The first row has a shield but no hearts, so the hero lives only because the shield pays.
    /// The second has hearts and no shield, the third neither.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 2)]
    [InlineData(false, false, 1)]
    public void A_projectile_costs_the_shield_then_a_heart_then_the_life_even_in_mid_leap(bool shield, bool hearts, int expected)
    {
        // expected: 0 shield lost, 1 death, 2 heart lost
        using var f = new RunFixture();
        var hero = f.Hero;
        if (shield) { f.Touch("shield"); f.W.Tick(); }
        if (!hearts) hero.numberHeart = 0;
        f.Tap(); f.Ticks(2);
        // Called directly, without a projectile in the world. Unlike a bee's touch, this hit is
        // not forgiven because the hero is leaping.
        hero.dieTriggerBoss();
        Assert.False(hero.isShield);
        Assert.Equal(expected == 1 ? 0 : 1, f.W.Run.health);
        if (expected == 2) Assert.Equal(1, hero.numberHeart);
    }

    [Theory]
    [InlineData("boss shot")]
    [InlineData("tree")]
    public void Boss_shots_and_enemies_cost_the_same_shield_then_each_heart_then_the_life(string source)
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        f.Touch("shield"); f.W.Tick();
        Assert.Equal(2, hero.numberHeart);
        // Records the whole state after each hit, so the comparison at the end checks the order of
        // payment and also that one hit never takes two things.
        var after = new List<(bool shield, int hearts, int health)>();
        for (var hit = 0; hit < 4; hit++)
        {
            if (source == "tree") { f.Touch("tree", "enemy"); f.W.Tick(); }
            else hero.dieTriggerBoss();
            after.Add((hero.isShield, hero.numberHeart, f.W.Run.health));
        }
        Assert.Equal(new[] { (false, 2, 1), (false, 1, 1), (false, 0, 1), (false, 0, 0) }, after);
    }

    [Fact]
    public void A_projectile_during_the_power_move_does_nothing()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        hero.numberHeart = 0;
        // The two protections are tried one at a time: first the running move alone, then the
        // grace flag alone. With no hearts and no shield, either one failing would be a death.
        hero.powerCount = 2;
        hero.dieTriggerBoss();
        hero.powerCount = 0;
        hero.isForeverDie = true;
        hero.dieTriggerBoss();
        Assert.Equal(1, f.W.Run.health);
    }

    [Fact]
    public void A_hero_that_dies_during_the_warning_gets_no_boss_afterwards()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        f.SetScore(hero.scoreShowBoss1);
        f.W.Tick();
        Assert.True(hero.TextIsBoss!.ActiveSelf);
        f.SetScore(hero.scoreShowBoss1 + 1);
        Kill(f);
        // The boss would be due two seconds after the warning, so at 2.5 its time has passed.
        f.GameSeconds(2.5f);
        Assert.False(hero.TextIsBoss.ActiveSelf);
        Assert.False(hero.Boss1!.ActiveSelf || hero.Boss2!.ActiveSelf || hero.Boss3!.ActiveSelf);
    }

    [Fact]
    public void Death_hides_the_boss_and_its_warning()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // The boss and the warning are switched on by hand, so the test doesn't depend on the
        // score or on which boss is picked.
        hero.Boss2!.SetActive(true);
        hero.TextIsBoss!.SetActive(true);
        Kill(f);
        Assert.False(hero.Boss2.ActiveSelf);
        Assert.False(hero.TextIsBoss.ActiveSelf);
    }

    [Fact]
    public void Every_announcement_of_a_run_brings_exactly_one_boss_with_full_hit_points_and_no_flicker()
    {
        using var f = new RunFixture(seed: 7);
        var hero = f.Hero;
        var bosses = new[] { hero.Boss1!, hero.Boss2!, hero.Boss3! };
        var controllers = bosses.Select(b => b.GetComponent<BossController>()!).ToArray();
        // A quick drain so a run's worth of bosses passes in a few seconds.
        foreach (var c in controllers) c.timeSubHp = c.MaxHp / 90f;

        var entries = new List<(int boss, float hp, int tick)>();
        var wasActive = new bool[3];
        var shortestStay = int.MaxValue;
        var enteredAt = new int[3];
        // Compares each boss with the tick before to catch the moments it appears and leaves. An
        // appearance is logged with the hit points it came in with, and a departure shortens
        // shortestStay if the visit was briefer. A boss that flickers thus shows up as an extra
        // entry and as a very short stay.
        void Watch(int tick)
        {
            Assert.True(bosses.Count(b => b.ActiveSelf) <= 1, "two bosses on screen at once");
            for (var b = 0; b < 3; b++)
            {
                var now = bosses[b].ActiveSelf;
                if (now && !wasActive[b]) { entries.Add((b, controllers[b].CurrentHp, tick)); enteredAt[b] = tick; }
                if (!now && wasActive[b]) shortestStay = Math.Min(shortestStay, tick - enteredAt[b]);
                wasActive[b] = now;
            }
        }

        var tick = 0;
        for (var announcement = 1; announcement <= 6; announcement++)
        {
            // The rounded score rests on the multiple for several frames, as the counter's steps leave it.
            f.SetScore(announcement * hero.scoreShowBoss1);
            // Five ticks on the same multiple must count as one announcement; one for each tick
            // would bring in more bosses than the count below allows.
            for (var i = 0; i < 5; i++) { f.W.Tick(); Watch(++tick); }
            Assert.True(hero.TextIsBoss!.ActiveSelf);
            f.SetScore(announcement * hero.scoreShowBoss1 + 1);
            // Four seconds hold the two of the warning and about a second and a half of boss,
            // since a ninetieth of the bar per tick empties it in 90 ticks. The shaft is empty
            // again before the next multiple.
            for (var i = 0; i < 60 * 4; i++) { f.W.Tick(); Watch(++tick); }
            Assert.All(bosses, b => Assert.False(b.ActiveSelf));
            Assert.Equal(announcement, entries.Count);
        }

        // every entry starts from a full bar (less at most the frame it entered on)
        Assert.All(entries, e => Assert.True(e.hp >= controllers[e.boss].MaxHp - controllers[e.boss].timeSubHp - 1e-3f,
            $"boss {e.boss + 1} entered at tick {e.tick} with {e.hp} hit points"));
        // A full bar lasts about 90 ticks here, so a stay of 60 or less means the boss was taken
        // away before it was drained.
        Assert.True(shortestStay > 60, $"a boss stayed only {shortestStay} ticks");
        Assert.True(entries.Select(e => e.boss).Distinct().Count() > 1, "the pick is still random");
    }

    [Fact]
    public void A_boss_row_added_to_a_copy_of_the_table_joins_the_runs_of_its_themes_and_is_picked_in_turn()
    {
        var golem = RunBosses.Kinds[2];
        // The with expression makes a changed copy, and Append builds a new sequence, so the
        // shared table stays as it is for other tests. Theme 4 alone is listed, which is why theme
        // 0 still builds three bosses.
        var fourth = golem with { IndexBoss = 4, Title = "ICE GOLEM", Themes = new[] { 4 } };
        var kinds = RunBosses.Kinds.Append(fourth).ToArray();
        Assert.Equal(3, RunBosses.Build(0, kinds).Length);   // not in this theme
        Assert.Equal(new[] { "Boss1", "Boss2", "Boss3", "Boss4" }, RunBosses.Build(4, kinds).Select(b => b.Name));

        // The scene is registered before the fixture loads it by name, and it is built from the
        // longer table.
        using var f = new RunFixture(seed: 3, scene: "ice run", beforeLoad: w => w.AddScene("ice run", b => RunScene.Build(b, 4, 4, kinds)));
        var hero = f.Hero;
        Assert.Equal(4, hero.Bosses.Length);
        // A thirtieth per tick empties the bar in half a second, so the warning and the visit fit
        // into the three seconds given to each announcement.
        foreach (var c in hero.Bosses.Select(b => b.GetComponent<BossController>()!)) c.timeSubHp = c.MaxHp / 30f;
        var met = new HashSet<string>();
        // The pick is random, so up to sixteen announcements are allowed, and the loop ends early
        // once all four bosses have been met.
        for (var announcement = 1; announcement <= 16 && met.Count < 4; announcement++)
        {
            f.SetScore(announcement * hero.scoreShowBoss1);
            f.W.Tick();
            f.SetScore(announcement * hero.scoreShowBoss1 + 1);
            for (var i = 0; i < 60 * 3; i++)
            {
                f.W.Tick();
                Assert.True(hero.Bosses.Count(b => b.ActiveSelf) <= 1, "two bosses on screen at once");
                foreach (var b in hero.Bosses.Where(b => b.ActiveSelf)) met.Add(b.Name);
            }
        }
        Assert.Contains("Boss4", met);
        Assert.Equal(0, f.W.ExceptionCount);
    }

    [Fact]
    public void Two_boss_rows_with_one_index_are_refused()
    {
        // The first row is added a second time, so index 1 occurs twice, and Build throws instead
        // of choosing one of them.
        var e = Assert.Throws<ArgumentException>(() => RunBosses.Build(0, RunBosses.Kinds.Append(RunBosses.Kinds[0]).ToArray()));
        Assert.Contains("two bosses have the index 1", e.Message);
    }

    [Fact]
    public void A_dead_hero_frozen_on_a_multiple_shows_no_warning()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // The score is put on a multiple just before the fatal contact and stays there. The 200
        // ticks below are over three seconds, longer than the two between a warning and its boss.
        f.SetScore(2 * hero.scoreShowBoss1);
        Kill(f);
        for (var i = 0; i < 200; i++)
        {
            f.W.Tick();
            Assert.False(hero.TextIsBoss!.ActiveSelf, $"a warning over the dead hero at tick {i}");
        }
        Assert.False(hero.BossOnItsWay);
    }

    [Fact]
    public void After_death_the_M_key_and_the_music_switch_are_saved_but_the_music_stays_silent_until_a_new_scene()
    {
        using var f = new RunFixture();
        var music = f.W.Find("BackgroundMusic")!.GetComponent<AudioSource>()!;
        Assert.Equal(1, music.Volume);
        Kill(f);
        Assert.Equal(0, music.Volume);

        // A press needs the key down for one tick and up for the next; without the release the
        // second press would not be a new one.
        f.W.NextInput.KeyDown(Key.M); f.W.Tick(); f.W.NextInput.KeyUp(Key.M); f.W.Tick();   // all off
        // The fallback passed to GetInt is the opposite of the value expected, so the check holds
        // only if the switch was really saved.
        Assert.Equal(0, f.W.Prefs.GetInt("music_on", 1));
        f.W.NextInput.KeyDown(Key.M); f.W.Tick(); f.W.NextInput.KeyUp(Key.M); f.W.Tick();   // all on again
        Assert.Equal(1, f.W.Prefs.GetInt("music_on", 0));
        Assert.Equal(0, music.Volume);
        // The settings switch takes another way than the key, and it too must save the choice
        // without waking the music.
        SoundSettings.SetMusic(f.W, true);   // the settings panel's switch
        Assert.Equal(0, music.Volume);
        SoundSettings.SetMusic(f.W, false);
        Assert.Equal(0, f.W.Prefs.GetInt("music_on", 1));

        // the next run's music player plays by the saved switch
        SoundSettings.SetMusic(f.W, true);
        // Lets the end-of-run step, due a second after the death, finish before the scene is
        // replaced.
        f.GameSeconds(1.1f);
        f.W.LoadScene("gameplay");
        f.Ticks(3);
        var next = f.W.Find("BackgroundMusic")!.GetComponent<AudioSource>()!;
        // The new scene has a music source of its own; the silence belonged to the old one, so
        // only the saved switch decides the volume here.
        Assert.NotSame(music, next);
        Assert.Equal(1, next.Volume);
    }
}
