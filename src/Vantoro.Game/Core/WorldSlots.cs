using Vantoro.Engine;
using Vantoro.Game.Config;

namespace Vantoro.Game.Core;

/// <summary>
/// The components a world has one of (its hero, its end-of-run screen, its effect player, ...),
/// which other components reach without a reference of their own, and the few switches the host
/// gives a world. Each world has its own: an object of another world is never found here. A slot
/// is named where its component lives (<c>Slots.Hero</c> beside the hero), so this class knows
/// none of them.
/// </summary>
public sealed class WorldSlots
{
    private object?[] _slots = new object?[8];

    /// <summary>The desktop's own notifier may be used (set by the desktop host; off in tests and headless runs).</summary>
    public bool SystemNotifierEnabled;

    /// <summary>Who shows the wallet now, told when coins are added from anywhere.</summary>
    public ICoinsShown? CoinsShown;

    private GamesIds? _ids;

    /// <summary>This world's slot for the one <typeparamref name="T"/>.</summary>
    public ref T? One<T>() where T : class
    {
        var i = SlotKind<T>.Index;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        return ref ((Slot<T>)(_slots[i] ??= new Slot<T>())).Value;
    }

    /// <summary>The games-service identifiers, read once from the world's settings (games.*).</summary>
    public GamesIds Ids(World w) => _ids ??= GamesIds.From(w.Settings.Get<GamesServiceOptions>());

    /// <summary>Puts other identifiers in place for this world (a host that knows better than the settings).</summary>
    public void UseIds(GamesIds ids) => _ids = ids;

    private sealed class Slot<T> where T : class
    {
        public T? Value;
    }

    // Process-wide on purpose: it numbers the kinds of slot (a type registry), it holds no world's values.
    private static int _slotKinds;

    private static class SlotKind<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotKinds) - 1;
    }
}

/// <summary>A wallet on screen: told to read the saved total again after coins were added.</summary>
public interface ICoinsShown
{
    void UpdateCoins();
}
