/*
 * Checks three kinds of wall enemy (a bee, a climber with the shuriken it throws, and a patroller)
 * by spawning them in a test world and stepping it a counted number of ticks. The results are
 * compared with values worked out from the frame time: a tick lasts Frame seconds, 60 to the
 * second, so a rate r adds r * n * Frame over n ticks. The climber and the shuriken read the score
 * once, at their start, so a test sets W.Run.score before that. Scroll speed, hero health and time
 * scale are changed through W to see which of them each enemy obeys.
 */
using System.Numerics;
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.hazards;
using Vantoro.Game.run;
using Vantoro.Game.core;

namespace Vantoro.Tests.Hazards;

public sealed class WallEnemyTests : HazardFixture
{
    // ---- bee ----

    [Fact]
    public void Bee_slides_its_texture_by_rate_times_frame_time_even_after_the_hero_died()
    {
        var bee = Drawn("bee", 0, 0, "enemy");
        var sprite = bee.GetComponent<SpriteRenderer>()!;
        var b = bee.AddComponent(new BeeEnemy { uvAnimationRate = new Vector2(15, 0) });
        Spawn(bee);
        Ticks(4);
        // 15 per second over 4 ticks is 15 * 4 / 60 = 1, and the two ticks after the hero's death
        // bring it to 1.5. The offset therefore grows past 1 and isn't wrapped back.
        Assert.Equal(15 * 4 * Frame, sprite.Material.MainTextureOffset.X, 4);
        Assert.Equal(0f, sprite.Material.MainTextureOffset.Y);

        W.Run.health = 0;
        Ticks(2);
        Assert.Equal(15 * 6 * Frame, b.UvOffset.X, 4);
        Assert.Equal(Vector3.Zero, bee.Transform.Position); // it never moves itself
    }

    [Fact]
    public void Bee_animates_the_named_property_only_and_stands_still_while_paused()
    {
        var bee = Drawn("bee", 0, 0, "enemy");
        var mat = bee.GetComponent<SpriteRenderer>()!.Material;
        bee.AddComponent(new BeeEnemy { textureName = "_Glow", uvAnimationRate = new Vector2(0, 2) });
        Spawn(bee);
        Ticks(3);
        // 2 per second over 3 ticks is 0.1, and it must land on _Glow alone, leaving the main
        // texture's offset at zero.
        Assert.Equal(2 * 3 * Frame, mat.GetTextureOffset("_Glow").Y, 4);
        Assert.Equal(Vector2.Zero, mat.MainTextureOffset);

        // With a time scale of 0 the ticks still run but add no time, so the offset must be
        // exactly equal afterwards, without a tolerance.
        W.Time.TimeScale = 0;
        var before = mat.GetTextureOffset("_Glow");
        Ticks(10);
        Assert.Equal(before, mat.GetTextureOffset("_Glow"));
    }

    // ---- climbing enemy and its shuriken ----

    private static Template StarTemplate() => new("ninjaShuriken", () =>
    {
        var o = Drawn("ninjaShuriken", 0, 0, "enemy");
        o.AddComponent(new ShurikenEnemy());
        return o;
    });

    /// <summary>
    /// Set the score before calling this: the number of throws is settled when the climber starts,
    /// not when it throws.
    /// </summary>
    private SceneObject Climber(float x, float y)
    {
        var c = Drawn("ClimbingEnemy", x, y, "enemy", 2);
        c.AddComponent(new ClimbingEnemy { Shuriken = StarTemplate() });
        return Spawn(c);
    }

    /// <summary>
    /// Counts the thrown copies still alive, so it falls again when a star is removed. It isn't a
    /// total of the throws made.
    /// </summary>
    private int Stars => Alive("ninjaShuriken(Clone)");

    /// <summary>
    /// The limit is exclusive: a score of exactly 200 still gives one throw, and 200.5 gives two.
    /// </summary>
    [Theory]
    [InlineData(200f, 1)]
    [InlineData(200.5f, 2)]
    [InlineData(0f, 1)]
    public void Climbing_enemy_throws_once_or_twice_depending_on_the_score_at_its_start(float score, int throws)
    {
        W.Run.score = score;
        W.Run.scrollingSpeed = Vector3.Zero; // keep it in view for both throws
        Climber(10, 15);
        Ticks(48); // 0.8 s: the first throw is due on the next tick
        Assert.Equal(0, Stars);
        Ticks(2);
        Assert.Equal(1, Stars);
        // Tick 72. The second throw is due just after it, so one star is right for either score
        // here, and only the next three ticks tell the cases apart.
        Ticks(22); // 1.2 s
        Assert.Equal(1, Stars);
        Ticks(3);
        Assert.Equal(throws, Stars);
        W.Run.score = 1000; // a later score changes nothing
        Ticks(120);
        // Only an upper bound can be checked, because the stars already thrown may have been
        // removed during these two seconds.
        Assert.True(Stars <= throws);
    }

    [Fact]
    public void Climbing_enemy_rides_the_velocity_and_throws_from_where_it_is()
    {
        W.Run.scrollingSpeed = new Vector3(0, -40, 0);
        var c = Climber(10, 18);
        Ticks(10);
        // 40 units a second for 10 ticks is 6.67 units, which takes the climber from 18 to about
        // 11.33.
        Assert.Equal(18 - 40 * 10 * Frame, c.Transform.Position.Y, 3);
        Assert.Equal(10f, c.Transform.Position.X);
        var ticks = 10;
        // Stops on the very tick the star appears, so the two positions can be compared before
        // they drift apart. The cap of 120 ends the loop if no star ever comes.
        while (Stars == 0 && ticks < 120) { W.Tick(); ticks++; }
        // Accepts tick 49 or 50, which leaves room for rounding when the 0.8 s are summed from
        // frame times.
        Assert.InRange(ticks * Frame, 0.8f + Frame, 0.8f + 2.5f * Frame);
        var star = W.Objects.Single(o => o.Name == "ninjaShuriken(Clone)");
        // created this tick at the climber's position (before its own first step)
        Assert.Equal(c.Transform.Position.Y, star.Transform.Position.Y, 3);
        Assert.Equal(Quaternion.Identity, star.Transform.Rotation);
    }

    [Fact]
    public void Climbing_enemy_destroyed_before_its_throw_throws_nothing()
    {
        var c = Climber(10, 5);
        Ticks(20);
        W.Destroy(c);
        // Ticks 21 to 120 cover both possible throw times, 0.8 s and 1.2 s, so a throw left
        // pending by the destroyed climber would show up.
        Ticks(100);
        Assert.Equal(0, Stars);
    }

    [Fact]
    public void Climbing_enemy_leaves_with_the_view()
    {
        W.Run.scrollingSpeed = new Vector3(0, -60, 0);
        var c = Climber(10, -15);
        // At one unit a tick the centre is at -21 here, already past the edge at -20, yet the
        // climber must still exist. After 20 more ticks it is at -41.
        Ticks(6);
        Assert.False(c.IsDestroyed);
        Ticks(20); // well below the bottom edge (y -20)
        Assert.True(c.IsDestroyed);
    }

    /// <summary>
    /// The side is decided at x = 9, which itself counts as the left: up to 9 the star heads for x
    /// 16 with spin -1, beyond it for x -16 with spin 1.
    /// </summary>
    [Theory]
    [InlineData(9f, 16f, -1)]
    [InlineData(9.01f, -16f, 1)]
    [InlineData(-10f, 16f, -1)]
    public void Shuriken_aims_across_the_shaft_from_its_side(float x, float targetX, int spin)
    {
        // The preset target is a marker: the star must overwrite it at its start.
        var s = Spawn(Drawn("ninjaShuriken", x, 10, "enemy")).AddComponent(new ShurikenEnemy { target = new Vector3(1, 2, 3) });
        Ticks(1);
        Assert.Equal(new Vector3(targetX, -16, -5), s.target);
        Assert.Equal(spin, s.inverse);
        // The star turns 10 degrees a tick, in the direction of inverse. Both sides are wrapped so
        // that equal angles such as -10 and 350 compare as the same.
        Assert.Equal(MathUtil.WrapAngle(spin * 10f), MathUtil.WrapAngle(s.SceneObject.Transform.EulerAngles.Z), 3);
        Ticks(2);
        Assert.Equal(MathUtil.WrapAngle(spin * 30f), MathUtil.WrapAngle(s.SceneObject.Transform.EulerAngles.Z), 3);
    }

    /// <summary>
    /// Both limits are exclusive: 100 still gives 30 and 500 still gives 40, while anything above
    /// moves up a step.
    /// </summary>
    [Theory]
    [InlineData(0f, 30)]
    [InlineData(100f, 30)]
    [InlineData(100.5f, 40)]
    [InlineData(500f, 40)]
    [InlineData(500.5f, 50)]
    public void Shuriken_speed_follows_the_score_at_its_start(float score, int speed)
    {
        W.Run.score = score;
        var o = Spawn(Drawn("ninjaShuriken", 10, 10, "enemy"));
        var s = o.AddComponent(new ShurikenEnemy());
        Ticks(1);
        Assert.Equal(speed, s.speed);
        var start = new Vector3(10, 10, 0);
        // the first step is taken in the same tick
        Assert.Equal(speed * Frame, Vector3.Distance(start, o.Transform.Position), 3);
        // A lower score after the start must not slow a star already in flight.
        W.Run.score = 0;
        Ticks(1);
        Assert.Equal(speed, s.speed);
    }

    [Fact]
    public void Shuriken_stops_at_its_target_still_spinning_and_is_removed_after_four_seconds()
    {
        // Drawn nowhere, so only the timer removes it.
        var o = new SceneObject("ninjaShuriken", "enemy").At(-15f, -16f);
        var s = o.AddComponent(new ShurikenEnemy());
        Spawn(o);
        Ticks(70); // 31 units at 30 per second
        Assert.Equal(new Vector3(16, -16, -5), o.Transform.Position);
        var angle = o.Transform.EulerAngles.Z;
        // One more tick at the target: the angle must change while the position stays exactly the
        // same.
        Ticks(1);
        Assert.NotEqual(angle, o.Transform.EulerAngles.Z);
        Assert.Equal(new Vector3(16, -16, -5), o.Transform.Position);
        Ticks(236 - 71); // 4 s after its start is tick 241
        Assert.False(o.IsDestroyed);
        Ticks(6);
        Assert.True(o.IsDestroyed);
        // It started at x -15, on the left side, so it spins by -1.
        Assert.Equal(-1, s.inverse);
    }

    [Fact]
    public void Paused_shuriken_neither_flies_nor_spins()
    {
        var o = Spawn(Drawn("ninjaShuriken", 10, 10, "enemy"));
        o.AddComponent(new ShurikenEnemy());
        Ticks(3);
        var at = o.Transform.Position;
        var angle = o.Transform.EulerAngles.Z;
        W.Time.TimeScale = 0;
        Ticks(20);
        Assert.Equal(at, o.Transform.Position);
        Assert.Equal(angle, o.Transform.EulerAngles.Z);
        W.Time.TimeScale = 1;
        W.Tick();
        // The first tick after the pause adds one step of 10 degrees, so the 20 paused ticks
        // weren't saved up and made good.
        Assert.Equal(10f, MathUtil.WrapAngle(o.Transform.EulerAngles.Z - angle), 3);
    }

    [Fact]
    public void Shuriken_ignores_the_scroll_and_is_removed_when_it_leaves_the_view()
    {
        W.Run.scrollingSpeed = new Vector3(0, 20, 0);
        var o = Spawn(Drawn("ninjaShuriken", 10, 0, "enemy"));
        o.AddComponent(new ShurikenEnemy());
        Ticks(1);
        var dir = Vector3.Normalize(new Vector3(-16, -16, -5) - new Vector3(10, 0, 0));
        // The expected step is 30 / 60 = 0.5 units straight towards the target. If the scroll of
        // 20 were added, the star would be a third of a unit off.
        Assert.True(Vector3.Distance(dir * 30 * Frame, o.Transform.Position - new Vector3(10, 0, 0)) < 1e-5f);
        var ticks = 0;
        // The cap of 240 ticks equals the 4 s lifetime, and the bound of 100 below then rules out
        // the timer as the cause of the removal.
        while (!o.IsDestroyed && ticks < 240) { W.Tick(); ticks++; }
        Assert.True(o.IsDestroyed);
        Assert.True(ticks < 100, "it leaves the 40-unit view long before its 4 s are up");
    }

    // ---- patrolling enemy ----

    private static readonly string[] Frames4 = { "f0", "f1", "f2", "f3" };

    /// <summary>
    /// The sign of speed is the direction of travel, and an fps of 0 holds the picture on its first
    /// frame. The x given here doesn't last, since the enemy picks its own at its start.
    /// </summary>
    private VerticalMovementEnemy Patroller(float speed, string[]? frames = null, float fps = 0, float y = 0)
    {
        var o = Drawn("squaril", 0, y, "enemy");
        var p = o.AddComponent(new VerticalMovementEnemy { runTextures = frames ?? Frames4, moveMentSpeed = speed, runAnimationTextureSpeed = fps });
        Spawn(o);
        return p;
    }

    [Fact]
    public void Patrol_starts_at_a_whole_x_from_minus_6_to_5_keeping_y_and_z_and_sets_its_scale()
    {
        var seen = new HashSet<float>();
        // The start x is random, so many enemies are needed to see all 12 values. With even odds,
        // 300 draws miss one of them less than once in a billion runs.
        for (var i = 0; i < 300; i++)
        {
            var o = Drawn("squaril", 3.3f, 4, "enemy").At(3.3f, 4, 2);
            // No speed is set, so the x read after the first tick is the start x itself, without a
            // step added.
            o.AddComponent(new VerticalMovementEnemy { runTextures = Frames4 });
            Spawn(o);
            W.Tick();
            var p = o.Transform.Position;
            seen.Add(p.X);
            Assert.Equal(4f, p.Y);
            Assert.Equal(2f, p.Z);
            Assert.Equal(VerticalMovementEnemy.FacingScale, o.Transform.LocalScale);
            W.DestroyNow(o);
        }
        Assert.Equal(Enumerable.Range(-6, 12).Select(i => (float)i).ToHashSet(), seen);
    }

    [Fact]
    public void Patrol_frames_round_half_to_even_and_wrap_only_past_the_last_frame()
    {
        var p = Patroller(0, fps: 0);
        Ticks(1);
        var mat = p.mat!;
        Assert.Same(p.GetComponent<SpriteRenderer>()!.Material, mat);
        Assert.Equal("f0", mat.MainTexture);
        // 30 frames per second: half a frame per tick
        p.runAnimationTextureSpeed = 30;
        var shown = new List<string?>();
        // The wrap has to come before the rounding: 3.5 would round to 4, one past the last index.
        // It also drops the extra half, which is why the next cursor is 0.5 and f0 shows twice.
        for (var i = 0; i < 8; i++) { W.Tick(); shown.Add(mat.MainTexture); }
        // cursor 0.5→0 (even), 1→1, 1.5→2, 2→2, 2.5→2, 3→3, 3.5 wraps to 0, 0.5→0
        Assert.Equal(new[] { "f0", "f1", "f2", "f2", "f2", "f3", "f0", "f0" }, shown);
    }

    [Fact]
    public void Patrol_with_a_single_texture_always_shows_it()
    {
        var p = Patroller(0, new[] { "only" }, fps: 12);
        // The cursor gains 12 / 60 = 0.2 a tick, which without the wrap would round to index 1 by
        // the third tick.
        for (var i = 0; i < 20; i++) { W.Tick(); Assert.Equal("only", p.mat!.MainTexture); }
    }

    [Fact]
    public void Patrol_turns_at_the_edges_only_at_its_checks_and_mirrors_its_picture()
    {
        var p = Patroller(10, fps: 10);
        var t = p.SceneObject.Transform;
        Ticks(1);
        // a whole start x, then the first step in the same tick
        var x0 = t.Position.X - 10 * Frame;
        Assert.Equal(MathF.Round(x0), x0, 4);
        var maxX = float.MinValue;
        var minX = float.MaxValue;
        var turnsAtRight = 0;
        var lastSpeed = p.moveMentSpeed;
        // 600 ticks at 10 a second are 100 units of travel. A full lap is at most about 45, so two
        // turns at the right edge fit from any start x.
        for (var i = 0; i < 600; i++)
        {
            W.Tick();
            maxX = Math.Max(maxX, t.Position.X);
            minX = Math.Min(minX, t.Position.X);
            // A turn shows as a change of sign in the speed; the scale must have been switched
            // within the same tick.
            if (Math.Sign(p.moveMentSpeed) != Math.Sign(lastSpeed))
            {
                if (p.moveMentSpeed < 0) { turnsAtRight++; Assert.True(t.Position.X > 8); Assert.Equal(VerticalMovementEnemy.FacingScale, t.LocalScale); }
                else { Assert.True(t.Position.X < -8); Assert.Equal(VerticalMovementEnemy.MirroredScale, t.LocalScale); }
                lastSpeed = p.moveMentSpeed;
            }
        }
        Assert.True(turnsAtRight >= 2);
        // runs past the edge by at most 0.3 s (plus a frame) of travel
        Assert.InRange(maxX, 8f, 8f + 10 * (0.3f + 2 * Frame));
        Assert.InRange(minX, -8f - 10 * (0.3f + 2 * Frame), -8f);
    }

    [Fact]
    public void Patrol_stands_still_when_the_hero_is_dead_but_keeps_animating()
    {
        var p = Patroller(10, fps: 20);
        Ticks(2);
        W.Run.health = 0;
        var x = p.SceneObject.Transform.Position.X;
        var frames = new HashSet<string?>();
        // 20 / 60 is a third of a frame per tick, so 30 ticks run through the four pictures more
        // than twice.
        for (var i = 0; i < 30; i++) { W.Tick(); frames.Add(p.mat!.MainTexture); }
        Assert.Equal(x, p.SceneObject.Transform.Position.X);
        Assert.True(frames.Count > 1);
    }

    [Fact]
    public void Patrol_moves_along_its_own_axis_regardless_of_a_mirrored_scale()
    {
        var p = Patroller(-6);
        // The first tick must come before the scale is changed, because the start sets both scale
        // and x.
        Ticks(1);
        p.SceneObject.Transform.LocalScale = VerticalMovementEnemy.MirroredScale;
        var x = p.SceneObject.Transform.Position.X;
        Ticks(6);
        // Six ticks at -6 move it 0.6 to the left. Even from the lowest start, -6, it stays short
        // of the edge at -8, so no turn interferes.
        Assert.Equal(x - 6 * 6 * Frame, p.SceneObject.Transform.Position.X, 3);
    }
}
