using Vantoro.Engine;

namespace Vantoro.Tests;

/// <summary>
/// The base of the test fixtures: makes the world and disposes of it. Everything a run shares lives
/// on its world, so tests need no resetting between them and may run side by side.
/// </summary>
public abstract class WorldFixture : IDisposable
{
    private bool _disposed;

    protected WorldFixture(Func<World> makeWorld)
    {
        ArgumentNullException.ThrowIfNull(makeWorld);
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
        GC.SuppressFinalize(this);
    }

    /// <summary>What a fixture releases before its world goes.</summary>
    protected virtual void Disposing() { }
}

public static class WorldSteps
{
    /// <summary>Ticks until the condition holds, at most <paramref name="maxTicks"/> times; whether it held.</summary>
    public static bool TickUntil(this World w, Func<bool> condition, int maxTicks)
    {
        for (var i = 0; i < maxTicks; i++)
        {
            if (condition()) return true;
            w.Tick();
        }
        return condition();
    }
}
