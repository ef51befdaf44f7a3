/*
 * Tests what moves past the hero: the shared velocity in W.Run.scrollingSpeed, the wall segments,
 * background and loose scenery that follow it, and the spawner's shutdown after death. Time is
 * advanced tick by tick through RunFixture at 60 ticks a second. Some tests kill the hero with a
 * real touch, which also sets the velocity, while others only write W.Run.health to look at one
 * reaction alone. Vec2Near at the end supplies a tolerant comparison for texture offsets.
 */
using System.Numerics;
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.run;
using Vantoro.Game.core;

namespace Vantoro.Tests.Run;

public class ScrollingWorldTests
{
    [Fact]
    public void Velocity_ramps_to_about_minus_60_in_600_seconds_freezes_at_death_and_restarts_at_minus_30()
    {
        using var f = new RunFixture();
        f.GameSeconds(300);
        // The speed grows by 0.05 a second: 300 s * 0.05 = 15, which takes -30 to -45, and the
        // same again reaches -60.
        Assert.InRange(f.W.Run.scrollingSpeed.Y, -45.1f, -44.9f);
        f.GameSeconds(300);
        Assert.InRange(f.W.Run.scrollingSpeed.Y, -60.2f, -59.8f);
        f.GameSeconds(30);
        var top = f.W.Run.scrollingSpeed.Y;
        // The test comes before the step: the last step may carry it less than one step past -60.
        Assert.InRange(top, -60f - 0.05f / 60f, -60f);
        // Another minute must leave the value exactly as it was, which proves the ramp has stopped
        // rather than slowed.
        f.GameSeconds(60);
        Assert.Equal(top, f.W.Run.scrollingSpeed.Y);
        Assert.Equal(0, f.W.Run.scrollingSpeed.X);
        Assert.Equal(0, f.W.Run.scrollingSpeed.Z);

        f.Hero.numberHeart = 0;
        f.Touch("tree", "enemy");
        f.W.Tick();
        // Death turns the scenery round at 20 units a second. It holds at 2.9 s and is zero at 3.1
        // s, so the stop comes about three seconds after the hit.
        Assert.Equal(new Vector3(0, 20, 0), f.W.Run.scrollingSpeed);
        f.GameSeconds(2.9f);
        Assert.Equal(new Vector3(0, 20, 0), f.W.Run.scrollingSpeed);
        f.GameSeconds(0.2f);
        Assert.Equal(Vector3.Zero, f.W.Run.scrollingSpeed);

        f.W.LoadScene("gameplay");
        f.Ticks(2);
        // After the reload two ticks may have ramped the speed already, by less than 0.002 in all.
        Assert.InRange(f.W.Run.scrollingSpeed.Y, -30.01f, -30f);
    }

    /// <summary>
    /// The first row starts above -100 and crosses it only through this tick's move: at -30 a
    /// second one tick is 0.5, so -99.9 becomes -100.4 and then 49.6. Both rows start off the axis
    /// to show that x and z are reset.
    /// </summary>
    [Theory]
    [InlineData(3f, -99.9f, 2f)]
    [InlineData(-7f, -100.4f, -1f)]
    public void A_wall_segment_below_minus_100_reappears_150_higher_on_the_axis(float x, float y, float z)
    {
        using var f = new RunFixture();
        var seg = new SceneObject("seg").At(x, y, z);
        seg.AddComponent(new NewBoundGenerator());
        f.W.Spawn(seg);
        f.W.Tick();
        var p = seg.Transform.Position;
        Assert.Equal(0, p.X);
        Assert.Equal(0, p.Z);
        Assert.InRange(p.Y, 49f, 50f);
    }

    [Fact]
    public void Wall_segments_of_the_scene_always_cover_the_view_even_while_the_scenery_reverses()
    {
        using var f = new RunFixture();
        // The transforms can be collected once, as segments are moved back up and not replaced.
        var segments = f.W.FindComponents<NewBoundGenerator>().Select(n => n.Transform).ToList();
        // The stack must be exactly as tall as the 150-unit jump, or a recycled segment would
        // leave a gap or overlap its neighbour.
        Assert.Equal(150f, segments.Count * Game.scenes.RunScene.WallSegmentHeight);
        // Walks the segments from the lowest up and extends reach while the next one starts at or
        // below it. With spans -40..10 and 10..60, reach goes from -20.5 to 10 to 60 and passes; a
        // second span starting at 10.5 would leave it at 10 and fail. The limits are the camera's
        // half height of 20 plus a margin of 0.5, and the small slack absorbs float error.
        bool Covered()
        {
            var h = Game.scenes.RunScene.WallSegmentHeight / 2;
            var spans = segments.Select(t => (lo: t.Position.Y - h, hi: t.Position.Y + h)).OrderBy(s => s.lo).ToList();
            var reach = -20.5f;
            foreach (var (lo, hi) in spans) if (lo <= reach + 1e-3f) reach = Math.Max(reach, hi);
            return reach >= 20.5f && segments.All(t => t.Position.X == 0);
        }
        // Forty seconds scroll about 1240 units, so the stack is recycled some eight times.
        for (var i = 0; i < 60 * 40; i++) { f.W.Tick(); Assert.True(Covered(), $"gap at tick {i}"); }
        f.W.Run.scrollingSpeed = new Vector3(0, 20, 0);
        f.W.Run.health = 0;
        for (var i = 0; i < 60 * 3; i++) { f.W.Tick(); Assert.True(Covered(), $"gap while reversing at tick {i}: " + string.Join(", ", segments.Select(t => t.Position.ToString()))); }
    }

    [Fact]
    public void While_the_hero_is_dead_the_background_stops_drifting_but_the_walls_texture_keeps_sliding()
    {
        using var f = new RunFixture();
        var drift = f.W.FindComponent<BackgroundTranslate>()!;
        var slide = f.W.FindComponent<ScrollWall>()!;
        var y0 = drift.Transform.Position.Y;
        f.GameSeconds(1);
        Assert.True(drift.Transform.Position.Y < y0);
        f.W.Run.health = 0;
        var y1 = drift.Transform.Position.Y;
        var uv1 = slide.uvOffset;
        f.GameSeconds(1);
        Assert.Equal(y1, drift.Transform.Position.Y);
        Assert.NotEqual(uv1, slide.uvOffset);
        // One second of sliding adds the rate once; the sum of 60 float steps needs a tolerance.
        Assert.Equal(uv1 + slide.uvAnimationRate * 1f, slide.uvOffset, new Vec2Near(1e-3f));
    }

    [Fact]
    public void Loose_scenery_moves_with_the_velocity_and_is_gone_once_it_has_left_the_view()
    {
        using var f = new RunFixture();
        var rock = new SceneObject("rock").At(0, 15, 0);
        rock.AddComponent(new SpriteRenderer { Size = new Vector2(2, 2) });
        rock.AddComponent(new TreeTranslate());
        f.W.Spawn(rock);
        f.GameSeconds(0.5f);
        // Half a second at 30 units a second takes the rock from 15 to about 0, still in view.
        Assert.InRange(rock.Transform.Position.Y, 15 - 15.2f, 15 - 14.8f);
        // By now it would be near -36, well past the lower edge at -20 even with its half height
        // of 1.
        f.GameSeconds(1.2f);
        Assert.True(rock.IsDestroyed);
    }

    [Fact]
    public void After_death_the_spawner_spawns_nothing_more_pushes_the_interface_camera_back_and_ends_itself()
    {
        using var f = new RunFixture(quiet: false);
        f.Score!.CancelInvoke();
        var spawner = f.Spawner!;
        var ui = spawner.UiCam!;
        // Stops just short of four seconds, when the first spawn is due; the next 0.1 s crosses
        // that moment.
        f.GameSeconds(3.95f);
        Assert.Empty(spawner.Transform.Children);
        f.GameSeconds(0.1f);
        Assert.NotEmpty(spawner.Transform.Children);
        f.W.Run.health = 0;
        f.GameSeconds(spawner.repeatTime - 0.05f);
        var before = spawner.Transform.Children.Count;
        f.GameSeconds(0.1f); // the spawn tick: only the closing step is scheduled
        Assert.Equal(before, spawner.Transform.Children.Count);
        // The camera is not pushed back in the spawn tick itself but within the half second that
        // follows.
        Assert.Equal(1, ui.Depth);
        f.GameSeconds(0.5f);
        Assert.Equal(-100, ui.Depth);
        Assert.True(spawner.SceneObject.IsDestroyed);
    }
}

/// <summary>
/// Treats vectors no further apart than eps as equal.
/// </summary>
internal sealed class Vec2Near(float eps) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
    /// <summary>
    /// Vectors that compare equal must share a hash, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
