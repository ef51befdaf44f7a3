using Vantoro.Engine;

namespace Vantoro.Game.Replays;

/// <summary>
/// A world's request to watch a replay, taken by the host: the host plays it over the game and
/// brings the player back to this world, as it was, when they leave.
/// </summary>
public sealed class WatchRequest
{
    private Replay? _pending;

    public static WatchRequest For(World w)
    {
        var r = w.GetService<WatchRequest>();
        if (r == null) w.SetService(r = new WatchRequest());
        return r;
    }

    public void Ask(Replay r) => _pending = r;

    /// <summary>The replay asked for since the last call, or null.</summary>
    public Replay? Take()
    {
        var r = _pending;
        _pending = null;
        return r;
    }
}
