using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.ads;
using Vantoro.Game.hazards;
using Vantoro.Game.progress;
using Vantoro.Game.run;
using Vantoro.Game.shell;

namespace Vantoro.Tests;

/// <summary>
/// The game's process-wide state: the "one instance" fields of its screens and players and the
/// run's shared statics. Every test world starts from these values and leaves them so.
/// </summary>
public static class ProcessStatics
{
    public static void Reset()
    {
        player.instance = null;
        player.health = 1;
        player.isStopGame = false;
        scoreDisplayer.score = 0;
        staticSpeed.scrollingSpeed = new Vector3(0, -30, 0);
        shieldPosition.transisitionState = 0;
        gameEndMenu.instance = null;
        AudioManager.instance = null;
        BackgroundMusic.Instance = null;
        CoinDislay.instance = null;
        CheckNotice.instance = null;
        GoogleAdsController.instance = null;
        FANAdsControl.instance = null;
    }
}

/// <summary>
/// The base of the test fixtures: resets the process-wide statics, makes the world, and on
/// disposal retires the world and resets the statics again, so no test sees another's leftovers.
/// </summary>
public abstract class WorldFixture : IDisposable
{
    private bool _disposed;

    protected WorldFixture(Func<World> makeWorld)
    {
        ArgumentNullException.ThrowIfNull(makeWorld);
        ProcessStatics.Reset();
        W = makeWorld();
    }

    public World W { get; }
    public IReadOnlyList<string> Lines => W.Log.Lines;

    public void Tick() => W.Tick();
    public void Ticks(int n) { for (var i = 0; i < n; i++) W.Tick(); }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Disposing();
        W.Dispose();
        ProcessStatics.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>What a fixture releases before its world goes.</summary>
    protected virtual void Disposing() { }
}
