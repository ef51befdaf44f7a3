using System.Numerics;
using Vantoro.Game;
using Vantoro.Engine;
using Vantoro.Game.hazards;
using Vantoro.Game.run;
using Vantoro.Game.scenes;
using Vantoro.Tests.Run;
using Vantoro.Game.core;

namespace Vantoro.Tests.Hazards;

/// <summary>
/// The spawner picks segments uniformly, so each must be fair on its own. These tests play every
/// segment for real (enemies, patrols, climbing enemies and their shurikens), record every enemy's
/// contact shape tick by tick, and then search the hero's choices: cling or leap, with the leap
/// profile measured from the real hero. A segment passes when, from either wall, some choice of
/// leaps gets through without a hit — with the hero only reacting a moment after the segment's first
/// enemy comes into view, and with every leap allowed to start a few ticks late.
/// </summary>
public sealed class SegmentFairnessTests
{
    /// <summary>The hero reacts this long after the first enemy of a segment comes into view.</summary>
    public const float ReactionSeconds = 0.2f;
    /// <summary>Every leap of a plan must also work when it starts up to this many ticks late.</summary>
    public const int LateTicks = 3;
    public const int MaxTicks = 480;

    public static readonly float[] Speeds = { 30f, 45f, 60f };
    /// <summary>Scores that change the shurikens: 0 (speed 30, one throw), 150 (speed 40), 600 (speed 50, two throws).</summary>
    public static readonly float[] Scores = { 0f, 150f, 600f };
    public const int Seeds = 8;

    public static IEnumerable<object[]> SegmentNames() => RunContent.Segments(0).Select(t => new object[] { t.Name });

    private static Template SegmentNamed(string name, int theme = 0) => RunContent.Segments(theme).Single(t => t.Name == name);

    // ---- geometry ----

    public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public bool Overlaps(Box o) => MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;
        public bool Contains(Box o, float eps = 1e-3f) => o.MinX >= MinX - eps && o.MaxX <= MaxX + eps && o.MinY >= MinY - eps && o.MaxY <= MaxY + eps;
        public override string ToString() => $"[{MinX:0.##}..{MaxX:0.##}]x[{MinY:0.##}..{MaxY:0.##}]";
    }

    public readonly record struct Shape(string Name, bool HurtsAlways, bool Circle, Box Bounds, Vector2 Center, float Radius)
    {
        public bool Touches(Box hero)
        {
            if (!Circle) return Bounds.Overlaps(hero);
            var nx = Math.Clamp(Center.X, hero.MinX, hero.MaxX);
            var ny = Math.Clamp(Center.Y, hero.MinY, hero.MaxY);
            return (nx - Center.X) * (nx - Center.X) + (ny - Center.Y) * (ny - Center.Y) <= Radius * Radius;
        }
    }

    public static Box BoundsOf(Collider c)
    {
        switch (c)
        {
            case CircleCollider cc:
            {
                var center = cc.WorldCenter;
                var s = cc.Transform.LossyScale;
                var r = cc.Radius * Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
                return new Box(center.X - r, center.Y - r, center.X + r, center.Y + r);
            }
            case BoxCollider b:
            {
                var m = b.Transform.LocalToWorld;
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                for (var i = 0; i < 4; i++)
                {
                    var p = Vector3.Transform(new Vector3(b.Offset.X + (i % 2 == 0 ? -1 : 1) * b.Size.X / 2, b.Offset.Y + (i < 2 ? -1 : 1) * b.Size.Y / 2, 0), m);
                    minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X); minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
                }
                return new Box(minX, minY, maxX, maxY);
            }
            default: throw new NotSupportedException(c.GetType().Name);
        }
    }

    public static Box BoundsOf(Renderer r)
    {
        r.GetBounds(out var min, out var max);
        return new Box(min.X, min.Y, max.X, max.Y);
    }

    private static Shape ShapeOf(Collider c)
    {
        var name = c.SceneObject.Name;
        var hurts = name.Contains("Climbing") || name.Contains("tree");
        var b = BoundsOf(c);
        if (c is CircleCollider)
            return new Shape(name, hurts, true, b, new Vector2((b.MinX + b.MaxX) / 2, (b.MinY + b.MaxY) / 2), (b.MaxX - b.MinX) / 2);
        return new Shape(name, hurts, false, b, default, 0);
    }

    // ---- the hero, measured from the real run scene ----

    public sealed class HeroProfile
    {
        /// <summary>Contact box while clinging: [0] left wall, [1] right wall.</summary>
        public Box[] Cling = new Box[2];
        /// <summary>Contact boxes tick by tick after a leap starts: [0] from the left, [1] from the right.</summary>
        public List<Box>[] Leap = { new(), new() };
    }

    private static HeroProfile? _hero;

    public static HeroProfile Hero => _hero ??= MeasureHero();

    private static HeroProfile MeasureHero()
    {
        using var run = new RunFixture();
        var w = run.W;
        if (w.Find("GameControllerVantoro") is { } spawner) w.DestroyNow(spawner);
        var hero = run.Hero;
        var box = hero.GetComponent<BoxCollider>()!;
        var p = new HeroProfile();
        w.Tick();
        for (var side = 0; side < 2; side++)
        {
            Assert.Equal(side == 0, hero.isLeft);
            p.Cling[side] = BoundsOf(box);
            hero.JumpCharacter();
            for (var i = 0; i < 200; i++)
            {
                w.Tick();
                if (!hero.myAnimation!.IsPlaying) break;
                p.Leap[side].Add(BoundsOf(box));
            }
            w.Tick();
        }
        Assert.True(p.Leap[0].Count > 5 && p.Leap[1].Count > 5);
        return p;
    }

    // ---- recording a segment ----

    public sealed class Recording
    {
        public List<Shape[]> Frames = new();
        /// <summary>First frame in which some enemy of the segment is drawn in view; -1 if never.</summary>
        public int FirstVisible = -1;
        public int LeftOver;
    }

    public static Recording Record(Template segment, float speed, float score, int seed)
    {
        var w = new World(new WorldOptions { Seed = seed });
        w.Run.scrollingSpeed = new Vector3(0, -speed, 0);
        w.Run.score = score;
        try
        {
            w.AddScene("shaft", b => b.Add(HazardFixture.RunCamera()));
            w.LoadSceneNow("shaft");
            var spawner = w.Spawn(new SceneObject("GameControllerVantoro"));
            var copy = w.Instantiate(segment);
            copy.Transform.SetParent(spawner.Transform, keepWorldPosition: true);
            var rec = new Recording();
            for (var t = 0; t < MaxTicks; t++)
            {
                w.Tick();
                var shapes = new List<Shape>();
                var anyPiece = false;
                foreach (var o in w.Objects)
                {
                    if (o.IsDestroyed || o == spawner || o.GetComponent<Camera>() != null) continue;
                    anyPiece = true;
                    if (!o.ActiveInHierarchy || !o.Tag.Contains("enemy")) continue;
                    foreach (var c in o.GetComponents<Collider>()) if (c.Enabled) shapes.Add(ShapeOf(c));
                    if (rec.FirstVisible < 0 && o.GetComponent<Renderer>() is { IsVisible: true }) rec.FirstVisible = t;
                }
                rec.Frames.Add(shapes.ToArray());
                if (!anyPiece) break;
            }
            rec.LeftOver = w.Objects.Count(o => !o.IsDestroyed && o != spawner && o.GetComponent<Camera>() == null);
            Assert.Equal(0, w.ExceptionCount);
            return rec;
        }
        finally
        {
            w.Dispose();
        }
    }

    // ---- the search ----

    private static bool Hit(Shape[] frame, Box hero, bool clinging)
    {
        foreach (var s in frame)
            if ((clinging || s.HurtsAlways) && s.Touches(hero)) return true;
        return false;
    }

    /// <summary>True when a hero clinging to the given wall (0 left, 1 right) at the start can get through.</summary>
    public static bool Passable(Recording rec, HeroProfile hero, int startSide, out string why)
    {
        var n = rec.Frames.Count;
        var lockUntil = rec.FirstVisible < 0 ? 0 : rec.FirstVisible + (int)MathF.Ceiling(ReactionSeconds * 60);
        // reach[k, s]: clinging to wall s in frame k-1 (k = 0 is before the first tick), unhurt so far.
        var reach = new bool[n + 1, 2];
        reach[0, startSide] = true;
        var deepest = 0;
        for (var k = 0; k < n; k++)
        {
            for (var s = 0; s < 2; s++)
            {
                if (!reach[k, s]) continue;
                deepest = Math.Max(deepest, k);
                // stay on the wall for one more tick
                if (!Hit(rec.Frames[k], hero.Cling[s], clinging: true)) reach[k + 1, s] = true;
                // leap before tick k+1 (frame k), possibly a few ticks late
                if (k < lockUntil) continue;
                var leap = hero.Leap[s];
                var land = k + LateTicks + leap.Count;
                if (land > n) { if (LeapSafe(rec, hero, s, k, n)) reach[n, 1 - s] = true; continue; }
                if (LeapSafe(rec, hero, s, k, land)) reach[land, 1 - s] = true;
            }
        }
        if (reach[n, 0] || reach[n, 1]) { why = ""; return true; }
        why = $"stuck after frame {deepest} of {n} (first enemy in view at frame {rec.FirstVisible})";
        return false;
    }

    /// <summary>Every late start of a leap from wall s before frame k is unhurt through frame end-1.</summary>
    private static bool LeapSafe(Recording rec, HeroProfile hero, int s, int k, int end)
    {
        var leap = hero.Leap[s];
        for (var late = 0; late <= LateTicks; late++)
        {
            for (var f = k; f < end; f++)
            {
                var phase = f - (k + late);
                bool hit;
                if (phase < 0) hit = Hit(rec.Frames[f], hero.Cling[s], clinging: true);
                else if (phase < leap.Count) hit = Hit(rec.Frames[f], leap[phase], clinging: false);
                else hit = Hit(rec.Frames[f], hero.Cling[1 - s], clinging: true);
                if (hit) return false;
            }
        }
        return true;
    }

    // ---- the tests ----

    [Fact]
    public void There_are_at_least_twelve_segments_with_distinct_names()
    {
        var names = RunContent.Segments(0).Select(t => t.Name).ToList();
        Assert.True(names.Count >= 12);
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(SegmentNames))]
    public void Every_segment_can_be_passed_from_either_wall(string name)
    {
        var template = SegmentNamed(name);
        var failures = new List<string>();
        foreach (var speed in Speeds)
        foreach (var score in Scores)
        for (var seed = 1; seed <= Seeds; seed++)
        {
            var rec = Record(template, speed, score, seed);
            Assert.Equal(0, rec.LeftOver);
            for (var side = 0; side < 2; side++)
                if (!Passable(rec, Hero, side, out var why))
                    failures.Add($"speed {speed}, score {score}, seed {seed}, from the {(side == 0 ? "left" : "right")}: {why}");
            if (!HasPatrol(template)) break; // nothing random to vary
        }
        Assert.True(failures.Count == 0, name + ":\n" + string.Join("\n", failures.Take(12)));
    }

    private static bool HasPatrol(Template t) => t.Build().GetComponentsInChildren<VerticalMovementEnemy>(true).Count > 0;
}
