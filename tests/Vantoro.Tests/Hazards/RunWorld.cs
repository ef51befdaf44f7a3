using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.run;
using Vantoro.Tests.Run;

namespace Vantoro.Tests.Hazards;

/// <summary>The real run scene with its spawner removed, so a test places exactly what it needs.</summary>
public abstract class RunWorld : IDisposable
{
    protected readonly RunFixture Run;
    protected World W => Run.W;
    protected Player Hero => Run.Hero;
    protected static readonly Vector3 HeroStart = new(-9.6f, -9f, 0);

    protected RunWorld()
    {
        Run = new RunFixture();
        if (W.Find("GameControllerVantoro") is { } spawner) W.DestroyNow(spawner);
        Hero.scoreHeart = 100000; // no heart of the hero's own during a test
        Hero.scoreShowBoss1 = 100000;
    }

    public void Dispose() => Run.Dispose();

    protected void Ticks(int n) => Run.Ticks(n);

    protected SceneObject Spawn(SceneObject o) => W.Spawn(o);

    protected static float Frame => GameTime.TickSeconds;

    /// <summary>Lines the world logged since the given count.</summary>
    protected List<string> LinesSince(int start) => W.Log.Lines.Skip(start).ToList();

    /// <summary>Leaps and waits until the hero clings to the other wall.</summary>
    protected void LeapAcross()
    {
        Hero.JumpCharacter();
        var n = 0;
        while (Hero.myAnimation!.IsPlaying && n++ < 120) W.Tick();
    }
}
