/*
 * Checks what the hero gains or loses by touching things: enemies, shields, coins, magnets and
 * hearts. A hit is paid with the shield, then with a heart, then with the life, and the kind of
 * enemy and a leap decide whether there is anything to pay. Each test has its own RunFixture, sets
 * the hero's state, calls Touch and ticks the world so that the contact is handled before the
 * assertions. The log lines in f.Lines serve as evidence as well, so their text is part of what is
 * tested.
 */
using Vantoro.Game.Core;
using Vantoro.Game.Sound;

namespace Vantoro.Tests.Run;

public class ContactTests
{
    /// <summary>What a hit took, given the protection the hero had.</summary>
    public enum Outcome { Nothing, Shield, Heart, Death }

    /// <summary>
    /// A leap spares the hero from bees, squirrels, shurikens and patrols, but not from trees or
    /// climbing enemies. Hearts are spare lives: with none left the hero still lives, and only the
    /// next unpaid hit is fatal.
    /// </summary>
    public static TheoryData<string, bool, bool, int, Outcome> Hits => new()
    {
        // enemy name, mid-leap, shield, hearts, what the contact costs
        { "bee(Clone)", false, false, 2, Outcome.Heart },
        { "bee(Clone)", false, true, 2, Outcome.Shield },
        { "bee(Clone)", false, false, 0, Outcome.Death },
        { "bee(Clone)", true, false, 0, Outcome.Nothing },
        { "squaril(Clone)", true, false, 0, Outcome.Nothing },
        { "ninjaShuriken(Clone)", true, false, 0, Outcome.Nothing },
        { "tree(Clone)", true, false, 1, Outcome.Heart },
        { "ClimbingEnemy(Clone)", true, true, 2, Outcome.Shield },
        { "ClimbingEnemy(Clone)", true, false, 0, Outcome.Death },
        { "patrol(Clone)", false, false, 1, Outcome.Heart },
        { "patrol(Clone)", true, false, 0, Outcome.Nothing },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Every_enemy_touched_dies_and_the_hero_pays_with_its_shield_then_a_heart_then_its_life(string name, bool midLeap, bool shield, int hearts, Outcome outcome)
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        hero.numberHeart = hearts;
        // The shield comes from a real pickup rather than from setting the flag, so the transition
        // state checked below is set along with it.
        if (shield) f.Touch("shieldPickup(Clone)");
        f.W.Tick();
        Assert.Equal(shield, hero.isShield);
        // Two ticks after the tap the hero is off its wall and hasn't reached the other one.
        if (midLeap) { f.Tap(); f.Ticks(2); }
        var enemy = f.Touch(name, "enemy");
        f.W.Tick();

        Assert.True(enemy.IsDestroyed, "the enemy always dies");
        Assert.Equal(outcome == Outcome.Shield ? false : shield, hero.isShield);
        Assert.Equal(outcome == Outcome.Heart ? hearts - 1 : hearts, hero.numberHeart);
        Assert.Equal(outcome == Outcome.Death ? 0 : 1, f.W.Run.health);
        if (outcome == Outcome.Shield) Assert.Equal(0, f.W.Run.transitionState);
        Assert.Contains("triggered with " + name, f.Lines);
        // The count is logged after the hit is paid, so the last line already shows the new
        // number; a death at zero hearts gives "Heart 0".
        Assert.Equal("Heart " + hero.numberHeart, f.Lines[^1]);
    }

    [Fact]
    public void Heart_icons_follow_the_extra_lives()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        bool[] Icons() => hero.listHearts.Select(h => h!.ActiveSelf).ToArray();
        // One icon more than numberHeart is lit, since the life in use has an icon too: 2 hearts
        // show three, 1 shows two, 0 shows one.
        Assert.Equal(new[] { true, true, true }, Icons());
        f.Touch("bee", "enemy"); f.W.Tick();
        Assert.Equal(new[] { true, true, false }, Icons());
        f.Touch("squaril", "enemy"); f.W.Tick();
        Assert.Equal(new[] { true, false, false }, Icons());
        f.Touch("heart", "heart"); f.W.Tick();
        Assert.Equal(new[] { true, true, false }, Icons());
        Assert.Contains("Heart 1", f.Lines);
        f.Touch("heart", "heart"); f.W.Tick();
        Assert.Equal(new[] { true, true, true }, Icons());
        // From two hearts the trees take the count to 1, then 0, and the third takes the life and
        // with it the last icon.
        f.Touch("tree", "enemy"); f.W.Tick();
        f.Touch("tree", "enemy"); f.W.Tick();
        f.Touch("tree", "enemy"); f.W.Tick();
        Assert.Equal(0, f.W.Run.health);
        Assert.Equal(new[] { false, false, false }, Icons());
    }

    [Fact]
    public void A_shield_absorbs_exactly_one_hit_and_costs_no_heart()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // Without its tag the pickup can only be recognised by its name.
        f.Touch("shieldPickup(Clone)").Tag = "Untagged";
        f.W.Tick();
        Assert.True(hero.isShield);
        Assert.True(hero.shiledRender!.Enabled);
        Assert.Equal(1, f.W.Run.transitionState);
        Assert.Equal(1, f.Played(Snd.ShieldOn));
        f.Touch("bee", "enemy"); f.W.Tick();
        Assert.False(hero.isShield);
        Assert.False(hero.shiledRender.Enabled);
        Assert.Equal(2, hero.numberHeart);
        f.Touch("squaril", "enemy"); f.W.Tick();
        Assert.Equal(1, hero.numberHeart);
    }

    [Fact]
    public void Coins_and_the_magnet_a_second_magnet_pays_a_coin_and_does_not_extend_the_four_seconds()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        var coin = f.Touch("coin", "coin");
        f.W.Tick();
        Assert.True(coin.IsDestroyed);
        Assert.Equal(1, hero.coin);
        // The counter's text is checked one tick after the coin is added.
        f.W.Tick();
        Assert.Equal(": 1", hero.myText!.Text);

        f.Touch("magnet", "magnet"); f.W.Tick();
        Assert.True(hero._magnetActive);
        Assert.True(hero.MagnetIcon!.ActiveSelf);
        // The second magnet comes two seconds into the first. Two more seconds end the first one's
        // four; had the second started them over, the magnet would still be on at the last check.
        f.GameSeconds(2);
        var second = f.Touch("magnet", "magnet"); f.W.Tick();
        Assert.True(second.IsDestroyed);
        Assert.Contains("Da Co Magnet", f.Lines);
        Assert.Equal(2, hero.coin);
        f.GameSeconds(2f);
        Assert.False(hero._magnetActive);
        Assert.False(hero.MagnetIcon.ActiveSelf);
    }

    [Fact]
    public void A_heart_with_full_hearts_pays_a_coin_and_a_dead_hero_takes_no_heart()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        // Set by hand so that the pickup can be seen to clear it; below, a dead hero leaves both
        // the flag and the heart alone.
        hero._showHeartPrefab = true;
        var heart = f.Touch("heart", "heart"); f.W.Tick();
        Assert.True(heart.IsDestroyed);
        Assert.Equal(1, hero.coin);
        Assert.Contains("Full Heart", f.Lines);
        Assert.False(hero._showHeartPrefab);

        f.W.Run.health = 0;
        hero._showHeartPrefab = true;
        var late = f.Touch("heart", "heart"); f.W.Tick();
        Assert.False(late.IsDestroyed);
        Assert.True(hero._showHeartPrefab);
    }

    [Fact]
    public void During_the_power_move_and_its_grace_an_enemy_contact_harms_nothing_and_skips_the_other_tests()
    {
        using var f = new RunFixture();
        var hero = f.Hero;
        f.Touch("bee", "enemy"); f.W.Tick();
        // With no hearts left, a hit that got through would be fatal, so health shows at once
        // whether the hero was spared.
        hero.numberHeart = 0;
        // the second bee completes the chain before the hit test: the hero is spared
        f.Touch("bee", "enemy"); f.W.Tick();
        Assert.Equal(2, hero.powerCount);
        Assert.Equal(1, f.W.Run.health);

        // an enemy that is also tagged like a coin: the coin test never runs for it
        var lines = f.Lines.Count;
        var odd = f.Touch("tree", "enemycoin"); f.W.Tick();
        Assert.True(odd.IsDestroyed);
        Assert.Equal(0, hero.coin);
        // No new line at all: the contact ends before the "triggered with" and "Heart" messages of
        // an ordinary hit.
        Assert.Equal(lines, f.Lines.Count);
        Assert.Equal(1, f.W.Run.health);

        while (hero.powerCount == 2) f.W.Tick();
        Assert.True(hero.isForeverDie);
        f.Touch("ClimbingEnemy", "enemy"); f.W.Tick();
        Assert.Equal(1, f.W.Run.health);
        f.GameSeconds(1.05f);
        Assert.False(hero.isForeverDie);
        // The same enemy now kills, which shows that the grace, and not the enemy, spared the hero
        // before.
        f.Touch("ClimbingEnemy", "enemy"); f.W.Tick();
        Assert.Equal(0, f.W.Run.health);
    }
}
