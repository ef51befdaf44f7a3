using System.Globalization;
using Vantoro.Engine;

namespace Vantoro.Game.Progress;

/// <summary>
/// The stored date-time text ("DateDaily", "TimeLucky") and the one rule for the time elapsed since it.
/// Always culture-invariant, so the designators are "AM"/"PM" on every machine.
/// </summary>
public static class PrefsDateTime
{
    public const string Pattern = "yyyy-MM-dd hh:mm:ss tt";
    public const string FallbackPattern = "yyyy-MM-dd hh:mm:ss";

    /// <summary>The text stored for a moment.</summary>
    public static string Format(DateTime t) => t.ToString(Pattern, CultureInfo.InvariantCulture);

    /// <summary>The text stored for now.</summary>
    public static string Now(IClock clock) => Format(clock.Now);

    public static bool TryParse(string text, string pattern, out DateTime value) =>
        DateTime.TryParseExact(text, pattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    /// <summary>
    /// Now minus the stored time, with now taken at whole seconds through the same text. Negative when the
    /// clock was set back; null when the stored text reads with neither pattern (callers skip the check).
    /// </summary>
    public static TimeSpan? Elapsed(string stored, IClock clock)
    {
        var now = clock.Now;
        if (TryParse(stored, Pattern, out var then) && TryParse(now.ToString(Pattern, CultureInfo.InvariantCulture), Pattern, out var nowParsed))
            return nowParsed - then;
        if (TryParse(stored, FallbackPattern, out then) && TryParse(now.ToString(FallbackPattern, CultureInfo.InvariantCulture), FallbackPattern, out nowParsed))
            return nowParsed - then;
        return null;
    }

    public static double? ElapsedHours(string stored, IClock clock) => Elapsed(stored, clock)?.TotalHours;
    public static double? ElapsedMinutes(string stored, IClock clock) => Elapsed(stored, clock)?.TotalMinutes;
}
