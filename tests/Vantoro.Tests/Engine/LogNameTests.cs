/*
 * Checks the names under which components appear in log lines, using the two places where the
 * engine writes them: a failed Invoke and a hook that throws. Each test builds a small scene,
 * makes the engine log, and looks for the name in the captured lines. Two nested throwing
 * components show what a subclass does with its parent's stated name.
 */
using Vantoro.Engine;
using Vantoro.Game.hazards;
using Vantoro.Game.online;
using Vantoro.Game.progress;
using Vantoro.Game.run;
using Vantoro.Game.shell;

namespace Vantoro.Tests.Engine;

/// <summary>
/// Log lines name a component by the name it first shipped with, whatever the type is called in
/// the code now: log readers and saved logs search for those names.
/// </summary>
public class LogNameTests
{
    public static TheoryData<Func<Component>, string> Renamed => new()
    {
        { () => new Player(), "player" },
        { () => new ScoreDisplayer(), "scoreDisplayer" },
        { () => new CoinDisplay(), "CoinDislay" },
        { () => new Projectile(), "ProjectTile" },
        { () => new GameController(), "GameControllerVantoro" },
        { () => new ScrollWall(), "scrollWAll" },
        { () => new HighScores(), "highScores" },
        { () => new Logo(), "logo" },
    };

    [Theory]
    [MemberData(nameof(Renamed))]
    public void A_renamed_component_is_logged_under_its_old_name(Func<Component> make, string logged)
    {
        var w = Fixture.WithScene(_ => { });
        // Inactive, so none of the game's hooks run: only the scheduler looks at it.
        var o = new SceneObject("o");
        o.SetActive(false);
        var c = o.AddComponent(make());
        w.Spawn(o);

        // No component has this method, so the scheduler has to write its complaint, which carries
        // the component's name.
        c.Invoke("noSuchMethod", 0f);

        Assert.Equal(logged, c.LogName);
        Assert.Contains($"Trying to Invoke method: {logged}.noSuchMethod couldn't be called.", w.Log.Lines);
        // The comparison is ordinal because some names differ from the type name in case alone,
        // such as player and Player.
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains(c.GetType().Name + ".noSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hook_that_throws_is_reported_under_the_stated_name_and_subclasses_use_their_own()
    {
        var w = Fixture.WithScene(b =>
        {
            var bad = new SceneObject("bad"); bad.AddComponent(new NamedThrower()); b.Add(bad);
            var worse = new SceneObject("worse"); worse.AddComponent(new PlainThrower()); b.Add(worse);
        });
        // One tick runs both hooks. The second line can appear because an exception from one
        // component doesn't stop the other.
        w.Tick();
        Assert.Contains(w.Log.Lines, l => l.Contains("Exception in thrower.frame on 'bad': InvalidOperationException: boom", StringComparison.Ordinal));
        Assert.Contains(w.Log.Lines, l => l.Contains("Exception in PlainThrower.frame on 'worse'", StringComparison.Ordinal));
        Assert.Equal("thrower", LogNameAttribute.Of(typeof(NamedThrower)));
        Assert.Equal(nameof(PlainThrower), LogNameAttribute.Of(typeof(PlainThrower)));
    }

    [LogName("thrower")]
    private class NamedThrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Inherits the throwing hook but not the stated name, so it is logged under its own type name.
    /// </summary>
    private sealed class PlainThrower : NamedThrower;
}
