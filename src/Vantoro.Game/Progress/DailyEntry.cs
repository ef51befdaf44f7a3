using System.Globalization;
using Vantoro.Engine;

namespace Vantoro.Game.Progress;

/// <summary>
/// The main menu's "DAILY" entry: today's best and tries and the time left until the next climb,
/// read afresh every frame so the entry rolls over to the new climb at midnight UTC.
/// </summary>
public sealed class DailyEntry : Component
{
    public const string Title = "DAILY";

    public UiText? Details;
    public UiText? Countdown;
    /// <summary>The date the entry shows now.</summary>
    public string Date { get; private set; } = "";

    protected override void OnBeforeFirstFrame() => Refresh();

    protected override void OnFrame() => Refresh();

    private string _shown = "", _left = "", _described = "", _describedFor = "";

    private void Refresh()
    {
        Date = DailyClimb.Today(World.Clock);
        var best = (int)MathF.Round(DailyClimb.Best(Prefs, Date));
        var details = $"BEST {best.ToString(CultureInfo.InvariantCulture)}   TRIES {DailyClimb.Tries(Prefs, Date).ToString(CultureInfo.InvariantCulture)}";
        if (details != _shown && Details != null) { _shown = details; Details.Text = details; }
        // today's hero and shaft, so the climb's hero (often one not owned) comes as no surprise
        var t = DailyClimb.TimeLeft(World.Clock);
        if (Date != _describedFor) { _describedFor = Date; _described = DailyClimb.Describe(World, Date); }
        var left = $"{_described}   NEXT {(int)t.TotalHours:00}:{t.Minutes:00}:{t.Seconds:00}";
        if (left != _left && Countdown != null) { _left = left; Countdown.Text = left; }
    }

    /// <summary>The entry's button: today's climb, as the date stands at the tap.</summary>
    public void Play() => DailyClimb.Start(World);
}
