/*
 * Drives the autoplay bot through real run worlds: single enemies placed above the hero, the
 * factory that hands out bots, and one long seeded run up to its stored keys and its replay. A
 * RunFixture supplies the world and the hero, Incoming adds an enemy, and Play alternates the
 * bot's BeforeTick with the world's Tick. The bot comes first in each pair, so that its decision
 * can count in the tick that follows.
 */
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game;
using Vantoro.Game.progress;
using Vantoro.Game.run;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Run;

public class AutoplayRunTests
{
    /// <summary>Something riding down the shaft toward the hero.</summary>
    private static SceneObject Incoming(RunFixture f, string name, string tag, float x, float aboveHero)
    {
        // The height is relative to the hero at the moment of the call. The x given decides the
        // case: the hero's own x puts the enemy on its wall, 0 puts it in the middle of the shaft.
        var o = new SceneObject(name, tag).At(x, f.Hero.Transform.Position.Y + aboveHero, 0);
        o.AddComponent(new SpriteRenderer { Size = new Vector2(2, 2) });
        o.AddComponent(new CircleCollider { Radius = 1f });
        o.AddComponent(new TreeTranslate());
        f.W.Spawn(o);
        return o;
    }

    private static void Play(RunFixture f, RunBot bot, int ticks)
    {
        for (var i = 0; i < ticks; i++) { bot.BeforeTick(f.W); f.W.Tick(); }
    }

    [Fact]
    public void The_bot_leaps_away_from_a_tree_on_its_wall()
    {
        using var f = new RunFixture();
        var bot = new RunBot();
        Incoming(f, "tree", "enemy", f.Hero.Transform.Position.X, 25);
        Play(f, bot, 120);
        // Two hearts is what a run starts with, so the tree cost nothing.
        Assert.Equal(2, f.Hero.numberHeart);
        Assert.False(f.Hero.isLeft);
        Assert.DoesNotContain("triggered with tree", f.Lines);
        // One leap takes the hero from the left wall to the right one; a second within the 120
        // ticks would carry it back into the tree's path.
        Assert.Equal(1, bot.Leaps);
    }

    [Fact]
    public void The_bot_leaps_to_meet_a_bee_in_the_middle_of_the_shaft()
    {
        using var f = new RunFixture();
        var bot = new RunBot();
        var bee = Incoming(f, "bee", "enemy", 0, 25);
        Play(f, bot, 120);
        Assert.True(bee.IsDestroyed);
        Assert.True(f.Hero.isBird);
        Assert.Equal(2, f.Hero.numberHeart);
    }

    [Fact]
    public void The_autoplay_factory_has_a_bot_for_run_scenes_only()
    {
        using var f = new RunFixture();
        Assert.IsType<RunBot>(Autoplay.Create(f.W));
        f.W.LoadScene("highScores");
        // LoadScene only asks for the change; the tick carries it out, so the factory is not asked
        // before then.
        f.W.Tick();
        Assert.Null(Autoplay.Create(f.W));
    }

    [Fact]
    public void A_seeded_run_through_the_real_scene_meets_a_boss_and_a_power_move_then_dies_and_stores_its_keys()
    {
        // Five coins are saved before the scene loads, so the total at the end shows that a run
        // adds to the stored sum instead of replacing it.
        using var f = new RunFixture(seed: 7, quiet: false, beforeLoad: w => w.Prefs.Set(SavedKeys.TotalCoins, 5));
        var bot = new RunBot(7, letGoAfterTicks: 90 * 60);
        var hero = f.Hero;
        bool boss = false, power = false, grey = false;
        var maxScore = 0f;
        var ticks = 0;
        // The cap is 14400 ticks, four minutes at sixty a second: a bot that never dies fails the
        // assertion below instead of hanging the test.
        while (!Component.IsAlive(f.W.Slots.EndMenu) && ticks < 60 * 60 * 4)
        {
            bot.BeforeTick(f.W);
            f.W.Tick();
            ticks++;
            // These states come and go during the run, so each flag gathers them tick by tick; a
            // look after the loop would miss them.
            boss |= hero.Boss1!.ActiveSelf || hero.Boss2!.ActiveSelf || hero.Boss3!.ActiveSelf;
            power |= hero.powerCount == 2;
            grey |= f.W.FindComponent<Camera>()!.Grayscale;
            if (f.W.Run.health == 1) maxScore = f.W.Run.score;
        }
        Assert.True(Component.IsAlive(f.W.Slots.EndMenu), "the run ended");
        Assert.True(boss, "a boss came in");
        Assert.True(power, "a power move ran");
        Assert.True(grey, "the power move turned the screen grey");
        Assert.True(bot.Leaps > 20);
        Assert.Equal(0, f.W.Run.health);
        Assert.Equal(0, f.W.ExceptionCount);

        f.Ticks(2);
        var prefs = f.W.Prefs;
        var score = f.W.Run.score;
        // Each milestone reached pays its own coins, so a score past two thresholds counts both
        // sums.
        var milestones = ScoreDisplayer.Milestones.Where(m => score >= m.threshold).Sum(m => m.coins);
        Assert.Equal(hero.coin, prefs.Get(SavedKeys.CoinEnd));
        Assert.Equal(5 + hero.coin + milestones, prefs.Get(SavedKeys.TotalCoins));
        Assert.Equal(1, prefs.Get(SavedKeys.DemTutorial));
        Assert.Equal(0, prefs.Get(SavedKeys.CountShowAds));
        Assert.Equal(score, prefs.GetFloat("gameplaybestScore"));
        Assert.All(ScoreDisplayer.Milestones.Where(m => score >= m.threshold), m => Assert.Equal(1, prefs.Get(m.key)));
        Assert.Contains("Show Banner Full Die", f.Lines);

        // The bot plays again from the end-of-run screen; the tutorial stays hidden now.
        for (var i = 0; i < RunBot.ReplayAfterTicks + 5; i++) { bot.BeforeTick(f.W); f.W.Tick(); }
        Assert.Equal(1, bot.Replays);
        // One load came from the fixture, the other from the bot's replay.
        Assert.Equal(2, f.Lines.Count(l => l == "Scene loaded: gameplay"));
        Assert.Equal(1, f.W.Run.health);
        // The hero is read from the slots again, because f.Hero was taken before the scene was
        // loaded anew.
        Assert.False(f.W.Slots.Hero!.Tutorial!.ActiveSelf);
    }
}
