using Vantoro.Engine;
using Vantoro.Game.Config;

namespace Vantoro.Game.Core;

/// <summary>
/// The components a world has one of (its hero, its end-of-run screen, its effect player, ...),
/// which other components reach without a reference of their own, and the few switches the host
/// gives a world. Each is an object of the world's own state, so one of another world is never
/// found here. A slot is named where its component lives (<c>Slots.Hero</c> beside the hero), so
/// this type knows none of them.
/// </summary>
public readonly struct WorldSlots(World world)
{
    /// <summary>This world's slot for the one <typeparamref name="T"/>.</summary>
    public ref T? One<T>() where T : class => ref world.State<Slot<T>>().Value;

    /// <summary>The desktop's own notifier may be used (set by the desktop host; off in tests and headless runs).</summary>
    public ref bool SystemNotifierEnabled => ref world.State<HostSwitches>().SystemNotifierEnabled;

    /// <summary>Who shows the wallet now, told when coins are added from anywhere.</summary>
    public ref ICoinsShown? CoinsShown => ref One<ICoinsShown>();

    /// <summary>The games-service identifiers, read once from the world's settings (games.*).</summary>
    public GamesIds Ids => world.State<HostSwitches>().Ids ??= GamesIds.From(world.Settings.Get<GamesServiceOptions>());

    /// <summary>Puts other identifiers in place for this world (a host that knows better than the settings).</summary>
    public void UseIds(GamesIds ids) => world.State<HostSwitches>().Ids = ids;

    private sealed class Slot<T> where T : class
    {
        public T? Value;
    }

    private sealed class HostSwitches
    {
        public bool SystemNotifierEnabled;
        public GamesIds? Ids;
    }
}

/// <summary>A wallet on screen: told to read the saved total again after coins were added.</summary>
public interface ICoinsShown
{
    void UpdateCoins();
}
