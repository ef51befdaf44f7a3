using System.Globalization;
using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Progress;
using Vantoro.Game.Replays;

namespace Vantoro.Board.Verify;

/// <summary>
/// What a real run's start can hold. A replay's checkpoints are hashes anyone with the game can
/// work out again, so they only prove that the input was played from the start the header states;
/// the header itself is the submitter's. Each of its values is here either fixed by the game's rules
/// (the time scale; a daily run's seed, character and date), held to what a session of the game
/// can reach (game time, frames, generator draws, the calendar), or unable to raise a score (the
/// board's README goes through them one by one).
/// </summary>
public static class RunStartRules
{
    /// <summary>The longest session a run may start in: a game left open for thirty days.</summary>
    public const long MaxSessionFrames = 30L * 24 * 60 * 60 * 60;

    /// <summary>
    /// Samples the generator may have given before the run. Restoring them replays each one, so
    /// the count bounds the work before the first tick (a hundred million take about a second).
    /// </summary>
    public const long MaxSeedDraws = 100_000_000;

    /// <summary>The fastest the game's clock runs: the power move's time scale.</summary>
    public const double FastestTimeScale = 2;

    /// <summary>A daily climb is taken from the day before the board's date to the day after (time zones, a run over midnight).</summary>
    public const int DailyDaysEitherSide = 1;

    /// <summary>Null when a real game could have started this run; else why not, in one line.</summary>
    public static string? Problem(Replay r, DateTimeOffset boardNow)
    {
        // The game starts every run at time scale 1 (a scene loads running); the first tick's
        // length is that scale times 1/60 s, and the score grows with it.
        if (r.StartTimeScale != 1f)
            return $"a run starts at time scale 1, not {Number(r.StartTimeScale)}";

        if (r.StartFrame > MaxSessionFrames)
            return $"the run starts {r.StartFrame} frames into its session; at most {MaxSessionFrames} (thirty days) are taken";
        // Unscaled time is the frame count's ticks added up one by one, so the two agree to rounding.
        double ticksTime = r.StartFrame * (double)GameTime.TickSeconds;
        if (Math.Abs(r.StartUnscaledSeconds - ticksTime) > 1e-6 * ticksTime + 1e-6)
            return $"the run's start time ({Number(r.StartUnscaledSeconds)} s) doesn't match its {r.StartFrame} frames";
        // Game time runs at most as fast as the power move's scale and never backwards.
        if (r.StartGameSeconds < 0 || r.StartGameSeconds > FastestTimeScale * r.StartUnscaledSeconds * (1 + 1e-6) + 1e-6)
            return $"the run's game time ({Number(r.StartGameSeconds)} s) can't be reached in {r.StartFrame} frames";
        if (r.SeedDraws is < 0 or > MaxSeedDraws)
            return $"the run starts after {r.SeedDraws} draws of its generator; at most {MaxSeedDraws} are taken";
        if ((r.DailyDate is { } date ? DailyProblem(r, date, boardNow) : CharacterProblem(r)) is { } problem)
            return problem;
        if (ToUtc(r.StartClock) > boardNow.UtcDateTime.AddDays(1))
            return "the run starts in the future";
        return null;
    }

    /// <summary>A daily climb is the date's: its seed, its character, and a date near the board's own.</summary>
    static string? DailyProblem(Replay r, string date, DateTimeOffset boardNow)
    {
        if (!DateTime.TryParseExact(date, DailyClimb.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return "the replay's daily date is not a date";
        var today = boardNow.UtcDateTime.Date;
        if (Math.Abs((day - today).TotalDays) > DailyDaysEitherSide)
            return $"the daily climb of {date} is not open (this board takes {today.AddDays(-1):yyyy-MM-dd} to {today.AddDays(1):yyyy-MM-dd})";
        if (r.Scene != DailyClimb.Scene)
            return "the replay's daily date and its scene don't agree";
        if (r.Seed != DailyClimb.Seed(date) || r.SeedDraws != 0)
            return $"the daily climb of {date} starts from its own seed, not {r.Seed} after {r.SeedDraws} draws";
        var character = DailyClimb.Pick(date).character;
        if (r.Character != character.Code)
            return $"the daily climb of {date} is played by character {character.Code}, not '{r.Character}'";
        // The climb of a date is started on that date by the game's calendar.
        if (ToUtc(r.StartClock).Date != day)
            return $"the daily climb of {date} was started on another date";
        return null;
    }

    /// <summary>A normal run is played by its scene's character, one the saved keys say is owned.</summary>
    static string? CharacterProblem(Replay r)
    {
        if (ShopCharacters.Table.ByRunScene(r.Scene) is not { } character)
            return $"the replay's scene '{r.Scene}' is not a character's run";
        if (r.Character != character.Code)
            return $"the scene '{r.Scene}' is played by character {character.Code}, not '{r.Character}'";
        if (character.OwnedKey is { } owned && !r.Keys.Any(k => k.Name == owned.Name && k.Kind == Vantoro.Engine.Data.PreferenceKind.Int && k.Int == 1))
            return $"character {character.Code} is not bought in the run's saved keys";
        return null;
    }

    // as the game's calendar reads it (DailyClimb.Today)
    static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime();

    static string Number(double v) => v.ToString("G6", CultureInfo.InvariantCulture);
}
