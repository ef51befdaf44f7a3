using System.Globalization;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.config;

namespace Vantoro.Game.core;

/// <summary>
/// The values every component of a run reads and writes together: whether the hero lives, the
/// scroll velocity, the score and the shield bubble's state. Each world has its own, so a run is
/// decided by its own seed and input only, and two worlds can play side by side.
/// </summary>
public sealed class RunValues
{
    /// <summary>The scroll velocity a fresh world starts with (and a run starts at).</summary>
    public static readonly Vector3 StartSpeed = new(0, -30, 0);

    /// <summary>1 while the hero lives, 0 once it is dead (also used as a multiplier).</summary>
    public int health = 1;
    /// <summary>The end-of-run step has been scheduled.</summary>
    public bool isStopGame;
    /// <summary>World units per second of game time every mover of the shaft shares; only y is ever non-zero.</summary>
    public Vector3 scrollingSpeed = StartSpeed;
    /// <summary>Score of the current run.</summary>
    public float score;
    /// <summary>The shield bubble: 0 no shield, 1 shield held, 2 shield held during a power move.</summary>
    public int transitionState;

    public RunValues Copy() => (RunValues)MemberwiseClone();

    public void CopyTo(RunValues other)
    {
        other.health = health;
        other.isStopGame = isStopGame;
        other.scrollingSpeed = scrollingSpeed;
        other.score = score;
        other.transitionState = transitionState;
    }

    public bool SameAs(RunValues o) =>
        health == o.health && isStopGame == o.isStopGame && scrollingSpeed == o.scrollingSpeed
        && score.Equals(o.score) && transitionState == o.transitionState;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"health {health} stop {isStopGame} speed {scrollingSpeed} score {score} shield {transitionState}");
}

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

/// <summary>The games-service identifiers every report uses; a blank setting keeps the issued one.</summary>
public sealed record GamesIds(
    string leaderboard_high_score,
    string achievement_get_200_score,
    string achievement_get_500_score,
    string achievement_get_1000_score,
    string achievement_get_5000_score,
    string achievement_first_die,
    string achievement_buy_1_character)
{
    public static GamesIds From(GamesServiceOptions o) => new(
        Id(o.LeaderboardHighScore, GpgsIds.leaderboard_high_score),
        Id(o.AchievementGet200Score, GpgsIds.achievement_get_200_score),
        Id(o.AchievementGet500Score, GpgsIds.achievement_get_500_score),
        Id(o.AchievementGet1000Score, GpgsIds.achievement_get_1000_score),
        Id(o.AchievementGet5000Score, GpgsIds.achievement_get_5000_score),
        Id(o.AchievementFirstDie, GpgsIds.achievement_first_die),
        Id(o.AchievementBuy1Character, GpgsIds.achievement_buy_1_character));

    private static string Id(string configured, string issued)
    {
        var v = configured.Trim();
        return v.Length == 0 ? issued : v;
    }
}

/// <summary>Reaches a world's own run values and slots: <c>World.Run.health</c>, <c>World.Slots.Hero</c>.</summary>
public static class WorldStateAccess
{
    extension(World w)
    {
        /// <summary>The run's shared values of this world.</summary>
        public RunValues Run => w.State<RunValues>();
        /// <summary>The one-instance components and host switches of this world.</summary>
        public WorldSlots Slots => w.State<WorldSlots>();
        /// <summary>The games-service identifiers this world's settings give.</summary>
        public GamesIds GamesIds
        {
            get => w.State<WorldSlots>().Ids(w);
            set => w.State<WorldSlots>().UseIds(value);
        }
    }
}
