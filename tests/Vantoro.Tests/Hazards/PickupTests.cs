/*
 * Plays coins, hearts, magnets and shields in the real run scene, with its spawner removed so that
 * only the placed pickups matter. Each test sets W.Run.scrollingSpeed, puts a pickup at a chosen
 * distance from the hero, ticks, and then reads positions, the log or the hero's fields. Speeds
 * are per second and a tick is a sixtieth of one, so a speed of -60 moves a pickup one unit down
 * each tick. Tests that need a long standstill also switch off the staticSpeed object.
 */
using System.Numerics;
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.hazards;
using Vantoro.Game.run;
using Vantoro.Game.scenes;
using Vantoro.Game.core;

namespace Vantoro.Tests.Hazards;

public sealed class PickupTests : RunWorld
{
    private SceneObject CoinAt(float x, float y) => Spawn(RunSegments.Coin(x, y));

    [Fact]
    public void Coin_without_the_magnet_only_drifts_whatever_its_distance()
    {
        W.Run.scrollingSpeed = new Vector3(0, -40, 0);
        // This coin is about 3.4 units from the hero, well inside the magnet's reach, so an
        // unchanged x shows that distance alone does not attract it.
        var near = CoinAt(-8, -6);
        var far = CoinAt(0, 18);
        var n0 = W.Log.Lines.Count;
        Ticks(1);
        var drift = -40 * Frame;
        Assert.Equal(-6 + drift, near.Transform.Position.Y, 2);
        Assert.Equal(-8f, near.Transform.Position.X);
        Assert.Equal(18 + drift, far.Transform.Position.Y, 2);
        Assert.DoesNotContain(LinesSince(n0), l => l == "coin moving");
    }

    [Fact]
    public void Magnetised_hero_pulls_coins_nearer_than_30_and_logs_each_step()
    {
        W.Run.scrollingSpeed = Vector3.Zero;
        Hero._magnetActive = true;
        var h = Hero.SceneObject.Transform.Position;
        // The reach is exclusive: a coin at exactly 30 stays, one at 29.9 is pulled. With
        // scrolling at zero, any movement comes from the magnet.
        var atLimit = CoinAt(h.X, h.Y + 30);
        var inside = CoinAt(h.X + 29.9f, h.Y);
        var n0 = W.Log.Lines.Count;
        W.Tick();
        var lines = LinesSince(n0);
        // only the inner coin is attracted, with its distance and then "coin moving"
        var i = lines.FindIndex(l => l.StartsWith("-------------"));
        Assert.True(i >= 0);
        Assert.Equal("-------------29.9", lines[i]);
        Assert.Equal("coin moving", lines[i + 1]);
        // A single "coin moving" line also shows that the coin at the limit was not attracted,
        // since each attracted coin logs one per tick.
        Assert.Single(lines, l => l == "coin moving");
        Assert.Equal(h.X + 29.9f - 70 * Frame, inside.Transform.Position.X, 3);
        Assert.Equal(h.Y + 30, atLimit.Transform.Position.Y, 3);
    }

    [Fact]
    public void Attracted_coin_moves_by_pull_plus_drift_and_reaches_the_hero()
    {
        W.Run.scrollingSpeed = new Vector3(0, -30, 0);
        Hero._magnetActive = true;
        var h = Hero.SceneObject.Transform.Position;
        var coin = CoinAt(0, h.Y);
        var before = coin.Transform.Position;
        W.Tick();
        var step = coin.Transform.Position - before;
        // The pull is 70 units a second straight towards the hero, about 1.17 a tick, and the
        // scroll of 0.5 down is added on top. The coin starts 9.6 units away, so it arrives well
        // within the 20 ticks that follow.
        var pull = Vector3.Normalize(h - before) * 70 * Frame;
        Assert.True(Vector3.Distance(pull + W.Run.scrollingSpeed * Frame, step) < 0.01f);
        var coins = Hero.coin;
        Ticks(20);
        Assert.True(coin.IsDestroyed);
        Assert.Equal(coins + 1, Hero.coin);
    }

    [Fact]
    public void Coin_that_found_no_hero_at_its_start_is_never_pulled()
    {
        W.Run.scrollingSpeed = Vector3.Zero;
        var heroObject = Hero.SceneObject;
        // The coin looks for the hero by tag when it starts. The tag is hidden for that first tick
        // and then restored, so the coin has to keep the result of its one search.
        heroObject.Tag = "Untagged";
        var coin = CoinAt(0, -9);
        W.Tick();
        heroObject.Tag = "Player";
        Hero._magnetActive = true;
        Ticks(10);
        // The coin is level with the hero, so a pull would show in x, which scrolling leaves
        // alone.
        Assert.Equal(0f, coin.Transform.Position.X, 3);
    }

    [Fact]
    public void Heart_created_where_the_hero_puts_it_shows_up_in_the_middle_of_the_shaft_and_drifts_down()
    {
        W.Run.scrollingSpeed = new Vector3(0, -30, 0);
        var heart = W.Instantiate(RunContent.HeartTemplate, Player.HeartSpawnPoint, Quaternion.Identity);
        var sprite = heart.GetComponent<SpriteRenderer>()!;
        var collider = heart.GetComponent<CircleCollider>()!;
        sprite.GetBounds(out var min, out var max);
        Assert.Equal(0f, (min.X + max.X) / 2, 3);
        Assert.Equal(30f, (min.Y + max.Y) / 2, 3);
        // The collider is checked apart from the sprite, because both must sit at the same visible
        // spot, wherever the root of the object is.
        Assert.Equal(new Vector3(0, 30, 0), collider.WorldCenter);
        Ticks(30);
        Assert.Equal(30 - 30 * 30 * Frame, collider.WorldCenter.Y, 1);
        Assert.True(sprite.IsVisible);
    }

    [Fact]
    public void Heart_that_leaves_the_view_frees_the_hero_to_spawn_the_next()
    {
        W.Run.scrollingSpeed = new Vector3(0, -60, 0);
        // Starting at height 10 and falling one unit a tick, the heart is near 0 after 10 ticks
        // and near -40 after 50, beyond a view that ends 20 below the centre.
        HeartFreesTheHeroBetween(10, 50);
    }

    [Fact]
    public void Heart_that_times_out_in_view_also_frees_the_hero()
    {
        W.Run.scrollingSpeed = Vector3.Zero;
        W.Find("staticSpeed")!.SetActive(false); // keep the scenery still
        // The bounds bracket a lifetime of about ten seconds, or 600 ticks; without scrolling the
        // heart cannot leave the view first.
        HeartFreesTheHeroBetween(590, 605);
    }

    /// <summary>A heart off to the side is still up (and the hero waits) after <paramref name="stillUp"/> ticks, and gone (the hero free to spawn the next) by <paramref name="gone"/>.</summary>
    private void HeartFreesTheHeroBetween(int stillUp, int gone)
    {
        // The flag is set by hand, as if the hero had put the heart up. It blocks the next heart
        // until this one is gone, so both ways of disappearing have to clear it.
        Hero._showHeartPrefab = true;
        var heart = W.Instantiate(RunContent.HeartTemplate, new Vector3(-100, 10, 0), Quaternion.Identity);
        Ticks(stillUp);
        Assert.False(heart.IsDestroyed);
        Assert.True(Hero._showHeartPrefab);
        Ticks(gone - stillUp);
        Assert.True(heart.IsDestroyed);
        Assert.False(Hero._showHeartPrefab);
    }

    [Fact]
    public void Heart_touched_by_the_hero_is_taken_whole()
    {
        W.Run.scrollingSpeed = Vector3.Zero;
        Hero.numberHeart = 1;
        Hero._showHeartPrefab = true;
        var h = Hero.SceneObject.Transform.Position;
        // The heart's body lies about 100 units to the right of its root, so a root at h.X - 99
        // puts it one unit from the hero. Setting the root at the hero's own position would miss
        // him.
        var heart = W.Instantiate(RunContent.HeartTemplate, new Vector3(h.X - 100 + 1, h.Y, 0), Quaternion.Identity);
        Ticks(2);
        // The variable holds the root, so this shows that the whole object goes and not just the
        // part that was touched.
        Assert.True(heart.IsDestroyed);
        Assert.Equal(2, Hero.numberHeart);
        Assert.False(Hero._showHeartPrefab);
        Assert.Contains("Heart 2", W.Log.Lines);
    }

    [Fact]
    public void Magnet_drifts_lasts_25_seconds_and_leaves_with_the_view()
    {
        W.Run.scrollingSpeed = Vector3.Zero;
        var ramp = W.Find("staticSpeed")!;
        ramp.SetActive(false);
        var still = Spawn(RunSegments.Magnet(0, 10));
        // Twenty-five seconds are 1500 ticks; the checks fall at 1495 and 1505, five on each side.
        Ticks(60 * 25 - 5);
        Assert.False(still.IsDestroyed);
        Ticks(10);
        Assert.True(still.IsDestroyed);

        // The ramp was off only for the long wait. The second magnet falls about 41 units in 41
        // ticks and so passes the bottom edge long before its time is up.
        ramp.SetActive(true);
        W.Run.scrollingSpeed = new Vector3(0, -60, 0);
        var moving = Spawn(RunSegments.Magnet(0, 0));
        W.Tick();
        Assert.Equal(-60 * Frame, moving.Transform.Position.Y, 2);
        Ticks(40);
        Assert.True(moving.IsDestroyed);
    }

    [Fact]
    public void Shield_pickup_touched_by_the_hero_opens_the_bubble()
    {
        W.Run.scrollingSpeed = Vector3.Zero;
        var h = Hero.SceneObject.Transform.Position;
        var pickup = Spawn(RunSegments.ShieldPickup(h.X + 1, h.Y));
        Ticks(2);
        Assert.True(pickup.IsDestroyed);
        Assert.True(Hero.isShield);
        // The pickup reaches the bubble through this value shared by the run: 1 is the multiplier
        // that gives the bubble its normal size.
        Assert.Equal(1, W.Run.transitionState);
        var bubble = W.Find("shieldBubble")!;
        // Ninety ticks allow a length of 15, or about 8.66 on each axis, which is enough to reach
        // even the 8.1 peak from zero.
        Ticks(90); // the scale opens at most 10 units a second along the diagonal
        Assert.Equal(h, bubble.Transform.Position);
        Assert.InRange(bubble.Transform.LocalScale.X, 6.1f - 0.01f, 8.1f + 0.01f);
    }
}
