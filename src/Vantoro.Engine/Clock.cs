namespace Vantoro.Engine;

/// <summary>The wall clock as the game sees it (local time). Tests substitute a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>The device's local time.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock() : this(new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Local)) { }
    public ManualClock(DateTime now) => Now = now;

    public DateTime Now { get; set; }

    public void Advance(TimeSpan by) => Now += by;
}
