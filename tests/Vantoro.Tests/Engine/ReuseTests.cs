/*
 * Checks that scheduled calls, timed waits and cloned materials carry nothing over from an earlier
 * or parallel use. The scheduling tests build a one-object world through Fixture.WithScene, keep
 * its components in captured variables and step the world by hand; their tick counts rest on 60
 * ticks to a second. The components write to journals, so the assertions compare order as well as
 * number. The material test needs no world: it runs paired set and check actions against a
 * material and its clone.
 */
using System.Collections;
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

/// <summary>
/// What the engine now reuses instead of making anew each time (scheduled call entries, timed
/// waits, list copies) must behave exactly as fresh ones did.
/// </summary>
public class ReuseTests
{
    private sealed class Caller : Component
    {
        public List<string> Journal = new();
        public Caller? Other;
        /// <summary>
        /// Cancels before it schedules, so the new call is added while the scheduler is still
        /// working through the calls due in this tick.
        /// </summary>
        public void First() { Journal.Add("first"); Other?.CancelInvoke(nameof(Second)); Invoke(nameof(Third), 0f); }
        public void Second() => Journal.Add("second");
        public void Third() => Journal.Add("third");
        public void Again() { Journal.Add("again"); Invoke(nameof(Again), 0.1f); }
    }

    [Fact]
    public void A_call_that_cancels_another_due_call_and_schedules_a_new_one_gets_the_new_one_next_tick()
    {
        Caller a = null!, b = null!;
        var w = Fixture.WithScene(s =>
        {
            var o = new SceneObject("o");
            a = o.AddComponent(new Caller());
            b = o.AddComponent(new Caller());
            s.Add(o);
        });
        // One shared list shows the order across both components, and would also show a Second
        // that ran in spite of the cancel.
        b.Journal = a.Journal;
        a.Other = b;
        a.Invoke(nameof(Caller.First), 0.1f);
        b.Invoke(nameof(Caller.Second), 0.1f); // due in the same tick, after First
        // 0.1 s is 6 ticks, so First runs in the sixth; Third, though its delay is zero, must not
        // run in that same tick.
        w.Ticks(6);
        Assert.Equal(new[] { "first" }, a.Journal);
        w.Tick();
        Assert.Equal(new[] { "first", "third" }, a.Journal);
        w.Ticks(30);
        Assert.Equal(new[] { "first", "third" }, a.Journal);
        Assert.Equal(0, w.Scheduler.Count);
    }

    [Fact]
    public void A_call_scheduling_itself_again_and_again_keeps_its_cadence_and_one_entry()
    {
        Caller c = null!;
        var w = Fixture.WithScene(s => { var o = new SceneObject("o"); c = o.AddComponent(new Caller()); s.Add(o); });
        c.Invoke(nameof(Caller.Again), 0.1f);
        // 600 ticks allow 100 calls at 6 ticks apart; if rounding stretches each delay to 7 ticks,
        // 600 / 7 still gives 85, the lower bound below.
        for (var i = 0; i < 600; i++)
        {
            w.Tick();
            // Checked after each tick, also those in which Again has just run: the used entry must
            // be gone and only its successor left.
            Assert.Equal(1, w.Scheduler.Count);
        }
        // 10 s at 0.1 s per call; each call starts its delay from the tick it ran in
        Assert.InRange(c.Journal.Count, 85, 100);
        c.CancelInvoke();
        Assert.False(c.IsInvoking(nameof(Caller.Again)));
    }

    private sealed class Waiter : Component
    {
        public readonly List<(string who, long tick)> Done = new();
        public IEnumerator WaitOnce(string who, Wait wait) { yield return wait; Done.Add((who, World.Time.FrameCount)); }
        public IEnumerator Outer(List<string> journal)
        {
            journal.Add("outer start");
            // Yielding an enumerator runs it to its end before this routine goes on; Inner does
            // the same with Deeper, which makes three levels.
            yield return Inner(journal, 1);
            journal.Add("outer middle");
            yield return Inner(journal, 2);
            journal.Add("outer end");
        }
        private IEnumerator Inner(List<string> journal, int n)
        {
            journal.Add($"inner {n} start");
            yield return Wait.Seconds(0.25f);
            yield return Deeper(journal);
            journal.Add($"inner {n} end");
        }
        private static IEnumerator Deeper(List<string> journal) { yield return null; journal.Add("deeper"); }
    }

    [Fact]
    public void One_wait_yielded_by_routines_started_at_different_times_times_each_of_them_on_its_own()
    {
        Waiter p = null!;
        var w = Fixture.WithScene(s => { var o = new SceneObject("o"); p = o.AddComponent(new Waiter()); s.Add(o); });
        var shared = Wait.Seconds(0.5f);
        // Equal durations give the same object, so the wait itself can't hold the progress of one
        // routine: a and b below share it.
        Assert.Same(shared, Wait.Seconds(0.5f));
        var t0 = w.Time.FrameCount;
        p.StartRoutine(p.WaitOnce("a", shared));
        w.Ticks(10);
        p.StartRoutine(p.WaitOnce("b", shared));
        p.StartRoutine(p.WaitOnce("real", Wait.RealSeconds(0.5f)));
        w.Time.TimeScale = 0; // game time stands still, real time goes on
        // Ticks 11 to 50 are frozen. By then a has used 10 of its 30 ticks of game time and b
        // none, so they end near 50 + 20 = 70 and 50 + 30 = 80.
        w.Ticks(40);
        Assert.Equal(new[] { "real" }, p.Done.Select(d => d.who));
        w.Time.TimeScale = 1;
        w.Ticks(60);
        // ToDictionary throws on a repeated key, so this also fails if a routine finishes twice.
        var at = p.Done.ToDictionary(d => d.who, d => d.tick - t0);
        Assert.InRange(at["real"], 39, 41);   // 30 ticks after it started at tick 10
        Assert.InRange(at["a"], 69, 71);      // 30 ticks of game time, 40 of them frozen in between
        Assert.InRange(at["b"] - at["a"], 9, 11);
    }

    [Fact]
    public void Nested_routines_run_in_order_through_waits_at_every_depth()
    {
        Waiter p = null!;
        var w = Fixture.WithScene(s => { var o = new SceneObject("o"); p = o.AddComponent(new Waiter()); s.Add(o); });
        var journal = new List<string>();
        p.StartRoutine(p.Outer(journal));
        w.Ticks(120);
        Assert.Equal(new[]
        {
            "outer start", "inner 1 start", "deeper", "inner 1 end", "outer middle",
            "inner 2 start", "deeper", "inner 2 end", "outer end",
        }, journal);
        Assert.Equal(0, w.Routines.Count);
    }

    /// <summary>
    /// Rows of a label, an action that sets a material up and one that checks it. The check runs
    /// three times, on the original and on its copy, so it must not change the material.
    /// </summary>
    public static TheoryData<string, Action<Material>, Action<Material>> MaterialCases => new()
    {
        { "fresh", _ => { }, m =>
            {
                // Color reads white by default, yet HasColor stays false until something sets the
                // property.
                Assert.Null(m.MainTexture); Assert.Equal(Color.White, m.Color); Assert.False(m.HasColor(Material.ColorProperty));
                Assert.False(m.HasColor(Material.TintColor)); Assert.Equal(Vector2.Zero, m.MainTextureOffset); Assert.Equal(Vector2.One, m.MainTextureScale);
                Assert.True(m.HasProperty(Material.MainTex)); Assert.False(m.HasProperty("_EmissionColor")); Assert.Equal(Color.White, m.DrawColor);
            } },
        { "main properties by name", m =>
            {
                // Set by name and read back partly through the plain properties: both ways must
                // reach the same value.
                m.SetTexture(Material.MainTex, "coin"); m.SetColor(Material.ColorProperty, Color.Red);
                m.SetTextureOffset(Material.MainTex, new Vector2(0.25f, 0)); m.SetTextureScale(Material.MainTex, new Vector2(0.5f, 1));
            }, m =>
            {
                Assert.Equal("coin", m.MainTexture); Assert.Equal(Color.Red, m.GetColor(Material.ColorProperty)); Assert.True(m.HasColor(Material.ColorProperty));
                Assert.Equal(new Vector2(0.25f, 0), m.MainTextureOffset); Assert.Equal(new Vector2(0.5f, 1), m.GetTextureScale(Material.MainTex));
            } },
        { "tint multiplies the colour", m => { m.Color = new Color(1, 0.5f, 1, 1); m.SetColor(Material.TintColor, new Color(0.5f, 1, 1, 0.5f)); }, m =>
            {
                // Channel by channel: 1 x 0.5, 0.5 x 1, 1 x 1 and 1 x 0.5.
                Assert.True(m.HasColor(Material.TintColor)); Assert.Equal(new Color(0.5f, 0.5f, 1, 0.5f), m.DrawColor);
            } },
        { "other names live on their own", m =>
            {
                m.SetColor("_EmissionColor", Color.Blue); m.SetTextureOffset("_DetailTex", new Vector2(1, 2)); m.SetTexture("_DetailTex", "noise");
                m.SetTextureScale("_DetailTex", new Vector2(3, 3));
            }, m =>
            {
                Assert.Equal(Color.Blue, m.GetColor("_EmissionColor")); Assert.Equal(Color.White, m.Color); Assert.True(m.HasProperty("_EmissionColor"));
                Assert.True(m.HasProperty("_DetailTex")); Assert.Equal(new Vector2(1, 2), m.GetTextureOffset("_DetailTex")); Assert.Equal(Vector2.Zero, m.MainTextureOffset);
                Assert.Equal("noise", m.GetTexture("_DetailTex")); Assert.Null(m.MainTexture); Assert.Equal(new Vector2(3, 3), m.GetTextureScale("_DetailTex"));
            } },
    };

    [Theory]
    [MemberData(nameof(MaterialCases))]
    public void Materials_answer_by_property_name_and_clones_are_independent(string what, Action<Material> set, Action<Material> check)
    {
        var m = new Material();
        set(m);
        check(m);
        var copy = m.Clone();
        check(copy);
        // the copy changed in every way leaves the original as it was
        copy.MainTexture = "other"; copy.Color = Color.Green; copy.SetColor(Material.TintColor, Color.Black);
        copy.MainTextureOffset = new Vector2(9, 9); copy.MainTextureScale = new Vector2(9, 9);
        copy.SetColor("_EmissionColor", Color.Green); copy.SetTexture("_DetailTex", "x");
        copy.SetTextureOffset("_DetailTex", new Vector2(7, 7)); copy.SetTextureScale("_DetailTex", new Vector2(7, 7));
        Assert.True(what.Length > 0);
        // Storage shared with the copy would show here: in the fresh case, for one, the copy's
        // tint would make HasColor(TintColor) true.
        check(m);
    }
}
