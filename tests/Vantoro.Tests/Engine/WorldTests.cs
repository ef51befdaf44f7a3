/*
 * Tests the world's geometry and its scenes in three classes: contacts and leaving the view; ray
 * casts, scene loads and lookups; transforms and bodies. Contacts, view changes and queued scene
 * loads are worked out within a tick, so those tests move objects or ask for a load, tick the
 * world, and only then read a Probe journal or look objects up. The transform and template tests
 * read their results directly, without ticking. Time-based numbers rest on 60 ticks to a second.
 */
using System.Numerics;
using CsCheck;
using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

public class ContactAndViewTests
{
    [Fact]
    public void A_contact_that_begins_is_reported_once_to_both_sides_and_again_after_separating()
    {
        var ja = new List<string>(); var jb = new List<string>();
        SceneObject a = null!, b2 = null!;
        var w = Fixture.WithScene(b =>
        {
            a = new SceneObject("hero").At(0, 0, 0);
            a.AddComponent(new CircleCollider { Radius = 0.5f });
            a.AddComponent(new Probe { Journal = ja });
            b2 = new SceneObject("coin").At(5, 0, 0);
            b2.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });
            b2.AddComponent(new Probe { Journal = jb });
            b.Add(a); b.Add(b2);
        });
        w.Tick();
        Assert.DoesNotContain(ja, s => s.Contains("contact"));
        // The box now reaches from x = 0.4 to 1.4 and the circle to 0.5, so they overlap by 0.1,
        // and stay so for five ticks that must give one report.
        b2.Transform.Position = new Vector3(0.9f, 0, 0);
        w.Ticks(5);
        Assert.Single(ja, s => s == "p:contact coin");
        Assert.Single(jb, s => s == "p:contact hero");
        b2.Transform.Position = new Vector3(5, 0, 0);
        // This tick lets the engine see them apart; without it the next overlap would count as the
        // same contact.
        w.Tick();
        b2.Transform.Position = new Vector3(0, 0.5f, 0);
        w.Tick();
        Assert.Equal(2, ja.Count(s => s == "p:contact coin"));
    }

    [Fact]
    public void Contacts_stay_exact_among_many_streaming_objects()
    {
        // A column of coins slides past a fixed hero; each coin must touch it exactly once.
        var journal = new List<string>();
        var coins = new List<SceneObject>();
        var w = Fixture.WithScene(b =>
        {
            var hero = new SceneObject("hero");
            hero.AddComponent(new BoxCollider { Size = new Vector2(1, 2) });
            hero.AddComponent(new Probe { Journal = journal });
            b.Add(hero);
            for (var i = 0; i < 300; i++)
            {
                // x is -0.4, 0 or 0.4, within the hero's half width of 0.5, so each coin passes
                // over it.
                var c = new SceneObject("coin" + i).At((i % 3 - 1) * 0.4f, 3 + i * 1.5f, 0);
                c.AddComponent(new CircleCollider { Radius = 0.3f });
                coins.Add(c); b.Add(c);
                // decoys far to the side never touch
                var d = new SceneObject("decoy" + i).At(8, 3 + i * 1.5f, 0);
                d.AddComponent(new CircleCollider { Radius = 0.3f });
                b.Add(d);
            }
        });
        // The last coin starts at 3 + 299 x 1.5 = 451.5 and moves 800 x 0.6 = 480 down, so it
        // passes the hero too. The hero is 2 high, so steps of 0.6 can't jump it.
        for (var t = 0; t < 800; t++)
        {
            foreach (var o in w.Objects.ToArray()) if (o.Name.StartsWith("coin") || o.Name.StartsWith("decoy")) o.Transform.LocalPosition += new Vector3(0, -0.6f, 0);
            w.Tick();
        }
        Assert.Equal(300, journal.Count(s => s.StartsWith("p:contact coin")));
        Assert.DoesNotContain(journal, s => s.Contains("decoy"));
    }

    [Fact]
    public void Left_view_fires_once_for_a_drawn_object_that_leaves_every_camera_and_never_for_one_never_seen()
    {
        var seen = new List<string>(); var unseen = new List<string>();
        SceneObject mover = null!;
        var w = Fixture.WithScene(b =>
        {
            b.Add(Fixture.OrthoCamera(20));
            mover = Fixture.Sprite("mover", new Vector3(0, 25, 0), 2); // starts above the view
            mover.AddComponent(new Probe { Journal = seen });
            b.Add(mover);
            var far = Fixture.Sprite("far", new Vector3(100, 0, 0));
            far.AddComponent(new Probe { Journal = unseen });
            b.Add(far);
        });
        // The centre enters the view at y = 20 after 10 ticks and leaves it at -20 after 90, so
        // the sprite is drawn in between; far, at x = 100, never is.
        for (var t = 0; t < 200; t++) { mover.Transform.LocalPosition += new Vector3(0, -0.5f, 0); w.Tick(); }
        Assert.Single(seen, s => s == "p:left view");
        Assert.DoesNotContain(unseen, s => s == "p:left view");
    }
}

public class RayAndSceneTests
{
    [Fact]
    public void Ray_casts_from_orthographic_and_perspective_cameras_hit_the_nearest_collider()
    {
        Camera ortho = null!, persp = null!;
        var w = Fixture.WithScene(b =>
        {
            var c1 = Fixture.OrthoCamera(20); ortho = c1.GetComponent<Camera>()!; b.Add(c1);
            var c2 = new SceneObject("menuCam").At(0, 2, -12);
            persp = c2.AddComponent(new Camera { Orthographic = false, FieldOfView = 60, Depth = 1 });
            b.Add(c2);
            // play and Menu lie one behind the other, so only the distance decides between them;
            // leader stands beside both.
            var near = new SceneObject("play").At(0, 0, 0);
            near.AddComponent(new BoxCollider { Size = new Vector2(4, 2), Depth = 1 });
            var behind = new SceneObject("Menu").At(0, 0, 5);
            behind.AddComponent(new BoxCollider { Size = new Vector2(8, 8), Depth = 1 });
            var side = new SceneObject("leader").At(6, -6, 0);
            side.AddComponent(new BoxCollider { Size = new Vector2(2, 2), Depth = 1 });
            b.Add(near); b.Add(behind); b.Add(side);
        });
        w.Tick();
        Assert.True(ortho.Raycast(new Vector2(270, 480), 100, out var hit));
        Assert.Equal("play", hit.SceneObject.Name);
        Assert.False(ortho.Raycast(new Vector2(270, 480), 5, out _)); // too short to reach z = 0 from -10

        var leaderScreen = ortho.WorldToScreen(new Vector3(6, -6, 0));
        Assert.True(ortho.Raycast(new Vector2(leaderScreen.X, leaderScreen.Y), 100, out hit));
        Assert.Equal("leader", hit.SceneObject.Name);

        var playOnScreen = persp.WorldToScreen(new Vector3(0, 0, 0));
        Assert.True(persp.Raycast(new Vector2(playOnScreen.X, playOnScreen.Y), 100, out hit));
        Assert.Equal("play", hit.SceneObject.Name);
        // The ray from (0, 2, -12) to this point crosses z = 0 near (2.5, 3.1), outside play's
        // half size of 2 by 1, so it goes on to Menu.
        var aside = persp.WorldToScreen(new Vector3(3.5f, 3.5f, 5));
        Assert.True(persp.Raycast(new Vector2(aside.X, aside.Y), 100, out hit));
        Assert.Equal("Menu", hit.SceneObject.Name);
    }

    [Fact]
    public void Scene_loads_happen_at_the_end_of_the_tick_and_keep_survivors()
    {
        var w = Fixture.NewWorld();
        var journal = new List<string>();
        w.AddScene("first", b => { var k = new SceneObject("keeper"); k.AddComponent(new Probe { Journal = journal, Label = "k" }); b.Add(k); b.World.KeepAcrossLoads(k); b.Add(new SceneObject("local")); });
        w.AddScene("second", b => b.Add(new SceneObject("fresh")));
        w.LoadSceneNow("first");
        w.Ticks(30);
        Assert.Equal(0.5f, w.Time.SinceSceneLoad, 3);

        // Only queued: the change comes at the end of the next tick, after which the time since
        // the load reads 0.
        w.LoadScene("second");
        Assert.NotNull(w.Find("local")); // not yet
        w.Tick();
        Assert.Equal("second", w.CurrentSceneName);
        Assert.Null(w.Find("local"));
        Assert.NotNull(w.Find("keeper"));
        Assert.NotNull(w.Find("fresh"));
        Assert.Equal(0f, w.Time.SinceSceneLoad, 3);
        Assert.DoesNotContain("k:destroyed", journal);

        // The index counts scenes in the order they were added, so 0 is first.
        w.LoadScene(0);
        w.Tick();
        Assert.Equal("first", w.CurrentSceneName);

        // Unknown names and indexes leave the current scene in place and write to the log.
        w.LoadScene("nowhere");
        w.LoadScene(7);
        w.Tick();
        Assert.Equal("first", w.CurrentSceneName);
        Assert.Contains(w.Log.Lines, l => l.Contains("'nowhere'"));
        Assert.Contains(w.Log.Lines, l => l.Contains("build index 7"));
    }

    [Fact]
    public void Templates_make_named_copies_and_finds_take_the_first_active_exact_match()
    {
        var tpl = new Template("bee", () => { var o = new SceneObject("x", "enemy"); o.AddComponent(new Probe()); return o; });
        var w = Fixture.WithScene(b => { b.Add(new SceneObject("Bee", "Enemy")); b.Add(new SceneObject("hidden", "enemy").Inactive()); });
        var copy = w.Instantiate(tpl, new Vector3(1, 2, 0), Quaternion.Identity);
        Assert.Equal("bee(Clone)", copy.Name);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.Position);
        // Bee was added earlier but its tag differs in case, and hidden is inactive, so the copy
        // is the first match.
        Assert.Same(copy, w.FindWithTag("enemy"));
        // The copy is named bee(Clone), and names are compared whole and with case.
        Assert.Null(w.Find("bee"));
        Assert.NotNull(w.Find("Bee"));
        Assert.Null(w.Find("hidden"));
    }
}

public class TransformAndBodyTests
{
    [Fact]
    public void World_positions_follow_parents_and_negative_scale_mirrors()
    {
        var root = new SceneObject("root").At(10, 0, 0).Scaled(-2, 1, 1);
        var child = new SceneObject("child").At(1, 1, 0);
        root.Child(child);
        // 10 + 1 x -2 = 8: the parent's scale is applied before its position.
        Assert.Equal(new Vector3(8, 1, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(0, 0, 0);
        // Setting the world position solves for the local one: (0 - 10) / -2 = 5.
        Assert.Equal(5f, child.Transform.LocalPosition.X, 4);

        var t = new SceneObject("t").Rotated(0, 0, 90).Transform;
        t.Translate(new Vector3(1, 0, 0)); // own axes: x points up after a quarter turn
        Assert.Equal(0f, t.Position.X, 4);
        Assert.Equal(1f, t.Position.Y, 4);
        t.Rotate(0, 0, 300);
        // 90 + 300 = 390, which reads back as 30.
        Assert.Equal(30f, t.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Euler_angles_round_trip_through_rotations()
    {
        // x stays within 80 degrees either way, clear of 90, where different angle triples give
        // the same rotation. A negative x is passed as x + 360, so -30 becomes 330.
        Gen.Select(Gen.Float[0f, 359f], Gen.Float[-80f, 80f], Gen.Float[0f, 359f]).Sample((y, x, z) =>
        {
            var e = new Vector3(x < 0 ? x + 360 : x, y, z);
            var back = MathUtil.FromEuler(MathUtil.ToEuler(MathUtil.FromEuler(e)));
            var q = MathUtil.FromEuler(e);
            // q and -q are the same rotation, hence the absolute value; 0.9999 allows about 1.6
            // degrees between the two.
            return MathF.Abs(Quaternion.Dot(back, q)) > 0.9999f;
        });
    }

    [Fact]
    public void Bodies_fall_with_gravity_take_impulses_and_honour_constraints()
    {
        Body body = null!;
        var w = Fixture.WithScene(b => { var o = new SceneObject("hero"); body = o.AddComponent(new Body { IsKinematic = false, Mass = 2, FreezeX = true }); b.Add(o); });
        body.AddImpulse(new Vector3(10, 20, 0));
        // Impulse over mass: (10, 20) / 2. FreezeX doesn't touch this velocity; it shows in the
        // position below.
        Assert.Equal(new Vector3(5, 10, 0), body.Velocity);
        w.Ticks(60);
        Assert.Equal(0f, body.Transform.Position.X, 3);
        // After 1 s: 10 - 9.81 / 2 = 5.095; the 0.2 margin takes up the error of stepping in
        // ticks.
        Assert.InRange(body.Transform.Position.Y, 10 - 9.81f / 2 - 0.2f, 10 - 9.81f / 2 + 0.2f);
        body.ReleaseConstraints();
        body.AddImpulse(new Vector3(2, 0, 0));
        w.Ticks(60);
        // The new impulse alone adds 2 / 2 = 1 unit a second, enough to pass 0.9 in 60 ticks.
        Assert.True(body.Transform.Position.X > 0.9f);
    }
}
