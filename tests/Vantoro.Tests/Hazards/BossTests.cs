/*
 * Tests the three bosses and their shots inside a running world: facing, fade-in, firing rhythm,
 * hit point drain, switching off, and what a shot does to the hero. The bosses hang on the hero as
 * inactive objects, so a test first adjusts the controller, then activates the boss and steps the
 * world. The world, the hero and the stepping helpers are inherited from RunWorld. Time is counted
 * in ticks, 60 to the second, and shots are recognised by their clone names.
 */
using System.Numerics;
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.hazards;
using Vantoro.Game.run;
using Vantoro.Game.scenes;
using Vantoro.Game.content;
using Vantoro.Game.core;

namespace Vantoro.Tests.Hazards;

public sealed class BossTests : RunWorld
{
    /// <summary>
    /// Any index other than 1 or 2 gives the third boss, so callers must keep to 1 to 3.
    /// </summary>
    private SceneObject Boss(int i) => i switch { 1 => Hero.Boss1!, 2 => Hero.Boss2!, _ => Hero.Boss3! };

    private BossController Controller(int i) => Boss(i).GetComponent<BossController>()!;

    /// <summary>The turn about y as 0 or 180, however the angles are stored.</summary>
    private static float YAngle(SceneObject o) => Vector3.Transform(Vector3.UnitX, o.Transform.Rotation).X < 0 ? 180f : 0f;

    /// <summary>
    /// Destroyed shots are left out, so the count falls again when a shot ends.
    /// </summary>
    private int Shots(int i) => W.Objects.Count(o => !o.IsDestroyed && o.Name == $"bossShot{i}(Clone)");

    [Fact]
    public void The_scene_holds_three_inactive_bosses_with_their_variants_bars_and_shots()
    {
        for (var i = 1; i <= 3; i++)
        {
            var b = Boss(i);
            Assert.False(b.ActiveSelf);
            var c = b.GetComponent<BossController>()!;
            Assert.Equal(i, c.indexBoss);
            Assert.True(c.startTimeShoot > 0);
            Assert.NotNull(c.hpBar);
            Assert.NotNull(c.hpUI);
            Assert.NotNull(c.projectile);
            Assert.Equal(100f, c.CurrentHp);
            var shot = c.projectile!.Build().GetComponent<Projectile>()!;
            Assert.Equal(i, shot.indexBoss);
            Assert.True(shot.speed > 0);
        }
    }

    /// <summary>
    /// Boss 1 turns the opposite way from bosses 2 and 3, while the bar's x scale depends only on
    /// the hero's side: -1 for left, 1 for right.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0f, -1f)]
    [InlineData(1, false, 180f, 1f)]
    [InlineData(2, true, 180f, -1f)]
    [InlineData(2, false, 0f, 1f)]
    [InlineData(3, true, 180f, -1f)]
    [InlineData(3, false, 0f, 1f)]
    public void Boss_faces_the_heros_wall_and_mirrors_its_bar(int index, bool heroLeft, float yAngle, float barScaleX)
    {
        // The side is set before activation, so the boss already finds it when its first frame
        // runs.
        Hero.isLeft = heroLeft;
        var b = Boss(index);
        b.Transform.LocalEulerAngles = new Vector3(0, 77, 0);
        b.SetActive(true);
        W.Tick();
        Assert.Equal(yAngle, YAngle(b), 2);
        Assert.Equal(new Vector3(barScaleX, 1, 1), Controller(index).hpUI!.LocalScale);
    }

    [Fact]
    public void Facing_rule_leaves_other_variants_and_the_x_and_z_angles_alone()
    {
        // Still has no angle of its own, so null means "leave the rotation alone"; a value outside
        // the enum throws.
        Assert.Null(Facing.YAngle(BossFacing.Still, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => Facing.YAngle((BossFacing)7, false));
        var t = new SceneObject("o").Rotated(10, 20, 30).Transform;
        Facing.Apply(t, BossFacing.Still, true);
        Assert.Equal(20f, t.EulerAngles.Y, 3);
        Facing.Apply(t, BossFacing.Mirrored, false);
        Assert.Equal(180f, YAngle(t.SceneObject), 2);
        // the same orientation as x 10, z 30 turned to y 180
        var expected = MathUtil.FromEuler(new Vector3(10, 180, 30));
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, t.Rotation)) > 0.9999f);
    }

    [Fact]
    public void Boss_fades_in_when_it_appears()
    {
        var sprite = Boss(1).GetComponent<SpriteRenderer>()!;
        Assert.Equal(0f, sprite.Color.A);
        Boss(1).SetActive(true);
        // Forty ticks are two thirds of a second, the longest the fade may take.
        Ticks(40);
        Assert.True(sprite.Color.A >= 1f);
        Assert.True(sprite.IsVisible);
    }

    [Fact]
    public void Boss_fires_after_its_interval_then_every_interval_plus_at_most_a_frame()
    {
        var c = Controller(1);
        c.startTimeShoot = 2f;
        Boss(1).SetActive(true);
        var times = new List<int>();
        // Seven seconds are 420 ticks. Even with the longest gap of 122, shots come at 122, 244
        // and 366, so at least three are seen.
        for (var tick = 1; tick <= 60 * 7; tick++)
        {
            var before = Shots(1);
            W.Tick();
            if (Shots(1) > before) times.Add(tick);
        }
        Assert.True(times.Count >= 3);
        Assert.InRange(times[0], 120, 122);
        for (var i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 120, 122);
        var shot = W.Objects.First(o => !o.IsDestroyed && o.Name == "bossShot1(Clone)");
        Assert.NotNull(shot);
    }

    [Fact]
    public void Boss_drains_per_frame_not_per_second()
    {
        var c = Controller(2);
        c.projectile = null;
        Boss(2).SetActive(true);
        W.Time.TimeScale = 2; // the power move doubles frame time, not the drain
        Ticks(10);
        // Ten frames at 0.04 leave 99.6 points. A drain that followed the doubled time scale would
        // leave 99.2.
        Assert.Equal(100 - 10 * 0.04f, c.CurrentHp, 3);
        Assert.Equal(c.CurrentHp / 100f, c.hpBar!.FillAmount, 5);
    }

    [Fact]
    public void Paused_boss_keeps_its_hit_points_and_holds_its_fire()
    {
        var c = Controller(1);
        Boss(1).SetActive(true);
        Ticks(10);
        var hp = c.CurrentHp;
        var shots = Shots(1);
        // Ticks go on at time scale 0, so a drain counted per frame has to stop explicitly;
        // otherwise 600 ticks would cost 24 points.
        W.Time.TimeScale = 0;
        Ticks(600); // ten seconds on the pause panel
        Assert.Equal(hp, c.CurrentHp);
        Assert.Equal(hp / 100f, c.hpBar!.FillAmount, 5);
        Assert.Equal(shots, Shots(1));
        Assert.True(Boss(1).ActiveSelf);
        W.Time.TimeScale = 1;
        Ticks(5);
        Assert.Equal(hp - 5 * 0.04f, c.CurrentHp, 3);
    }

    [Fact]
    public void Boss_switches_off_in_the_frame_its_hit_points_reach_zero_with_an_empty_bar()
    {
        var c = Controller(2);
        c.projectile = null;
        // At 25 points a frame, three ticks leave 25 of 100 and the fourth reaches exactly zero.
        c.timeSubHp = 25;
        Boss(2).SetActive(true);
        Ticks(3);
        Assert.True(Boss(2).ActiveSelf);
        Assert.Equal(0.25f, c.hpBar!.FillAmount, 5);
        W.Tick();
        Assert.Equal(0f, c.CurrentHp);
        Assert.False(Boss(2).ActiveSelf);
        // The bar must be emptied in the same frame that switches the boss off, since the bar is
        // hidden from then on.
        Assert.Equal(0f, c.hpBar.FillAmount);
        Assert.False(c.hpBar.SceneObject.ActiveInHierarchy); // the bar hides with its boss
    }

    [Fact]
    public void Boss_with_default_drain_lives_about_2500_frames_and_a_spent_boss_switches_off_at_once()
    {
        var b = Boss(3);
        Controller(3).projectile = null;
        b.SetActive(true);
        var frames = 0;
        while (b.ActiveSelf && frames < 3000) { W.Tick(); frames++; }
        // 100 points at 0.04 a frame take 2500 frames; repeated float subtraction may shift that
        // by one.
        Assert.InRange(frames, 2499, 2501);
        // Activating again does not refill the hit points, so a single tick switches the boss off.
        b.SetActive(true);
        W.Tick();
        Assert.False(b.ActiveSelf);
    }

    /// <summary>
    /// Places a shot straight from the boss's template, so the boss itself can stay inactive and
    /// the test chooses the starting point.
    /// </summary>
    private Projectile ShotAt(int index, Vector3 at)
    {
        var template = Controller(index).projectile!;
        return W.Instantiate(template, at, Quaternion.Identity).GetComponent<Projectile>()!;
    }

    [Fact]
    public void Shot_flies_to_where_the_hero_was_and_ends_there_even_after_a_leap()
    {
        var start = RunBosses.BossPosition;
        var shot = ShotAt(1, start);
        var heroAtFire = Hero.SceneObject.Transform.Position;
        // The shot takes its target in its first tick, so this tick has to come before the leap.
        W.Tick();
        Assert.Equal(new Vector2(heroAtFire.X, heroAtFire.Y), shot.Target);
        LeapAcross();
        Assert.False(Hero.isLeft);
        var speed = shot.speed;
        var ticks = 0;
        var o = shot.SceneObject;
        while (!o.IsDestroyed && ticks < 600) { W.Tick(); ticks++; }
        Assert.True(o.IsDestroyed);
        Assert.Equal(new Vector3(heroAtFire.X, heroAtFire.Y, 0), o.Transform.Position);
        var distance = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(heroAtFire.X, heroAtFire.Y));
        // The loop counts only ticks after the leap; 25 makes up for the first tick and the leap
        // itself. The sum must match distance over speed, in ticks, within two.
        Assert.InRange(ticks + 25, distance / speed * 60 - 2, distance / speed * 60 + 2);
        Assert.Equal(2, Hero.numberHeart); // it never caught the hero
    }

    [Theory]
    [InlineData(1, true, 0f)]
    [InlineData(2, true, 180f)]
    [InlineData(3, false, 0f)]
    public void Shot_faces_by_its_variant_once_at_its_start(int index, bool heroLeft, float yAngle)
    {
        Hero.isLeft = heroLeft;
        var shot = ShotAt(index, new Vector3(0, 8, 0));
        W.Tick();
        Assert.Equal(yAngle, YAngle(shot.SceneObject), 2);
        // Swapping the hero's side after the first tick shows that the facing is not worked out
        // again in flight.
        Hero.isLeft = !heroLeft;
        W.Tick();
        Assert.Equal(yAngle, YAngle(shot.SceneObject), 2);
    }

    [Fact]
    public void Shot_hits_take_the_shield_then_a_heart_each_then_the_life()
    {
        var h = Hero.SceneObject.Transform.Position;
        Hero.isShield = true;
        Hero.shiledRender!.Enabled = true;
        W.Run.transitionState = 1;
        // Each hit starts a shot 6 units above the hero and waits half a second for it to land.
        // Four in a row take the shield, the heart count from 2 to 1 and then 0, and finally the
        // last health point.
        void Hit()
        {
            var shot = ShotAt(1, h + new Vector3(0, 6, 0));
            Ticks(30);
        }
        var n0 = W.Log.Lines.Count;
        Hit();
        Assert.False(Hero.isShield);
        Assert.Equal(0, W.Run.transitionState);
        Assert.Equal(2, Hero.numberHeart);
        Assert.Contains("triggered with Player", LinesSince(n0));
        Hit();
        Assert.Equal(1, Hero.numberHeart);
        Hit();
        Assert.Equal(0, Hero.numberHeart);
        Assert.Equal(1, W.Run.health);
        Hit();
        Assert.Equal(0, W.Run.health);
        Assert.Equal(new Vector3(0, 20, 0), W.Run.scrollingSpeed);
    }

    [Fact]
    public void Shot_touching_anything_else_only_logs_and_flies_on()
    {
        // With scrolling stopped, the bee stays on the shot's path.
        W.Run.scrollingSpeed = Vector3.Zero;
        var bee = Spawn(RunSegments.Bee(-4.8f, -3f)); // on the shot's way to the hero
        var shot = ShotAt(3, new Vector3(0, 3, 0));
        var n0 = W.Log.Lines.Count;
        // Fifty ticks at 11 units a second cover about 9.2 units, enough to pass through the bee.
        Ticks(50); // 11 units a second, about 6 to the bee
        Assert.Contains("triggered with enemy", LinesSince(n0));
        Assert.False(bee.IsDestroyed);
        Assert.False(shot.SceneObject.IsDestroyed);
        Assert.Equal(2, Hero.numberHeart);
    }
}
