/*
 * Pins down what happens within a tick and when delayed calls, repeats and routines fall due. The
 * tests attach a Probe, which writes its hooks to a journal as label and event, step the world by
 * hand and compare the journal with the expected order or count. A second is 60 ticks at time
 * scale 1; calls and timed routine waits count in game time, so the scale changes the number of
 * ticks. The journal also takes entries from scene set-up, so some tests clear or filter it first.
 */
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

public class TickAndSchedulingTests
{
    [Fact]
    public void One_tick_runs_the_documented_order()
    {
        var journal = new List<string>();
        Probe a = null!;
        var w = Fixture.WithScene(b =>
        {
            b.Add(Fixture.OrthoCamera());
            var o = new SceneObject("A").At(0, 0, 0);
            o.AddComponent(new SpriteRenderer());
            o.AddComponent(new BoxCollider());
            a = o.AddComponent(new Probe { Journal = journal, Label = "a", Gui = true });
            b.Add(o);
        });
        // Both hooks run while the scene is built, before the first tick.
        Assert.Equal(new[] { "a:created", "a:enabled" }, journal);
        journal.Clear();

        a.Invoke("Fire", 0f);
        var other = new SceneObject("B");
        other.AddComponent(new BoxCollider());
        w.Spawn(other); // created during the tick's set-up: still counts for this tick's contacts
        journal.Clear();
        w.Tick();
        Assert.Equal(new[] { "a:first", "a:frame", "a:fire", "a:contact B", "a:after", "a:gui" }, journal);

        journal.Clear();
        a.Transform.Position = new Vector3(0, 100, 0); // out of view
        // Only marks the object: it still goes through the whole tick, leaves the view, and is
        // disabled and destroyed at the end.
        w.Destroy(a.SceneObject);
        w.Tick();
        Assert.Equal(new[] { "a:frame", "a:after", "a:gui", "a:left view", "a:disabled", "a:destroyed" }, journal);
        Assert.Equal(0, w.ExceptionCount);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    public void Delayed_calls_fall_due_by_game_time(float scale, int expectedTick)
    {
        var journal = new List<string>();
        Probe p = null!;
        var w = Fixture.WithScene(b => { var o = new SceneObject("o"); p = o.AddComponent(new Probe { Journal = journal }); b.Add(o); });
        w.Time.TimeScale = scale;
        p.Invoke("trowShuriken", 1f);
        var firedAt = -1;
        // A tick adds scale / 60 s of game time, so 1 s takes 60 ticks at scale 1 and 30 at scale
        // 2; firedAt stays -1 if nothing fires within 200.
        for (var t = 1; t <= 200 && firedAt < 0; t++)
        {
            journal.Clear();
            w.Tick();
            if (journal.Contains("p:trowShuriken")) firedAt = t;
        }
        Assert.Equal(expectedTick, firedAt);
    }

    [Fact]
    public void Nothing_falls_due_while_the_time_scale_is_zero_and_repeats_resume_after()
    {
        var journal = new List<string>();
        Probe p = null!;
        var w = Fixture.WithScene(b => { var o = new SceneObject("o"); p = o.AddComponent(new Probe { Journal = journal }); b.Add(o); });
        p.InvokeRepeating("Fire", 0.1f, 0.1f);
        w.Time.TimeScale = 0;
        w.Ticks(120);
        Assert.DoesNotContain("p:fire", journal);
        w.Time.TimeScale = 1;
        w.Ticks(60); // one second: 10 repeats
        // Due at ticks 6, 12 and so on to 60: the tenth falls in the very last tick, so delays
        // that drift late would give only nine.
        Assert.Equal(10, journal.Count(s => s == "p:fire"));
        p.CancelInvoke("Fire");
        w.Ticks(60);
        Assert.Equal(10, journal.Count(s => s == "p:fire"));
    }

    [Fact]
    public void A_misspelt_method_name_logs_and_schedules_nothing()
    {
        Probe p = null!;
        var w = Fixture.WithScene(b => { var o = new SceneObject("o"); p = o.AddComponent(new Probe()); b.Add(o); });
        // The name is looked up when the call is made: one that matches no method gives a log line
        // and no exception.
        p.Invoke("throwShuriken", 0.1f);
        Assert.False(p.IsInvoking("throwShuriken"));
        Assert.Contains(w.Log.Lines, l => l.Contains("Probe.throwShuriken couldn't be called"));
    }

    [Fact]
    public void Routines_wait_ticks_game_seconds_and_conditions()
    {
        var journal = new List<string>();
        Probe p = null!;
        var w = Fixture.WithScene(b => { var o = new SceneObject("o"); p = o.AddComponent(new Probe { Journal = journal }); b.Add(o); });
        journal.Clear();
        p.StartRoutine(p.Steps());
        // StartRoutine runs the routine up to its first yield at once, without waiting for a tick.
        Assert.Equal(new[] { "p:r0" }, journal.Where(s => s.StartsWith("p:r")));
        w.Tick();
        Assert.Contains("p:r1", journal);
        w.Time.TimeScale = 2; // 0.5 s of game time = 15 ticks
        w.Ticks(14);
        Assert.DoesNotContain("p:r2", journal);
        w.Tick();
        Assert.Contains("p:r2", journal);

        var flag = false; var done = false;
        // StartRoutine takes an enumerator, hence GetEnumerator below. The condition is tested as
        // the world ticks, so setting flag takes effect in the next tick.
        IEnumerable<object?> Until() { yield return Wait.Until(() => flag); done = true; }
        p.StartRoutine(Until().GetEnumerator());
        w.Ticks(5);
        Assert.False(done);
        flag = true;
        w.Tick();
        Assert.True(done);
    }

    [Fact]
    public void Destroyed_objects_drop_their_calls_and_routines()
    {
        var journal = new List<string>();
        Probe p = null!;
        var w = Fixture.WithScene(b => { var o = new SceneObject("o"); p = o.AddComponent(new Probe { Journal = journal }); b.Add(o); });
        p.Invoke("Fire", 0.5f);
        p.InvokeRepeating("trowShuriken", 0.2f, 0.2f);
        p.StartRoutine(p.Steps());
        // 0.1 s is 6 ticks, before the first call at 0.2 s and the end of the routine's
        // half-second wait; 120 ticks go past all of them.
        w.Destroy(p.SceneObject, 0.1f);
        w.Ticks(120);
        Assert.DoesNotContain("p:fire", journal);
        Assert.DoesNotContain("p:trowShuriken", journal);
        Assert.DoesNotContain("p:r2", journal);
        Assert.True(p.SceneObject.IsDestroyed);
        // Zero means the entries are gone, rather than skipped when they fall due.
        Assert.Equal(0, w.Scheduler.Count);
        Assert.Equal(0, w.Routines.Count);
    }

    [Fact]
    public void Inactive_objects_run_no_hooks_and_start_on_first_activation_only()
    {
        var journal = new List<string>();
        SceneObject o = null!;
        var w = Fixture.WithScene(b => { o = new SceneObject("o").Inactive(); o.AddComponent(new Probe { Journal = journal }); b.Add(o); });
        w.Ticks(3);
        Assert.Empty(journal);
        o.SetActive(true);
        w.Tick();
        Assert.Equal(new[] { "p:created", "p:enabled", "p:first", "p:frame", "p:after" }, journal);
        journal.Clear();
        o.SetActive(false);
        o.SetActive(true);
        w.Tick();
        // Created and first are missing: they belong to the first activation, while disabled and
        // enabled come with each switch.
        Assert.Equal(new[] { "p:disabled", "p:enabled", "p:frame", "p:after" }, journal);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_others_go_on()
    {
        var journal = new List<string>();
        var w = Fixture.WithScene(b =>
        {
            var bad = new SceneObject("bad"); bad.AddComponent(new Thrower()); b.Add(bad);
            var good = new SceneObject("good"); good.AddComponent(new Probe { Journal = journal }); b.Add(good);
        });
        w.Ticks(2);
        // One exception per tick: a component that throws is called again in the next tick.
        Assert.Equal(2, w.ExceptionCount);
        Assert.Equal(2, journal.Count(s => s == "p:frame"));
        Assert.Contains(w.Log.Lines, l => l.Contains("Thrower.frame") && l.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
