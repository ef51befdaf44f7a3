using System.Globalization;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Art;
using Vantoro.Game.Content;
using Vantoro.Game.Core;

namespace Vantoro.Game.Progress;

/// <summary>
/// The daily climb: one run a day, the same for every player. Everything about it comes from the
/// UTC date alone, written "yyyy-MM-dd":
/// <list type="bullet">
/// <item>seed = the 32-bit FNV-1a hash of the text "vantoro-daily-" followed by the date, as a signed number;</item>
/// <item>character = the shop's character number (seed ÷ 256, unsigned) mod 11, in shop order (0 is the starting one);</item>
/// <item>theme = (seed ÷ 65536, unsigned) mod 11, in the order of the run scenes' themes.</item>
/// </list>
/// The run's generator is seeded with it as the climb starts, so the shaft is the same whatever was
/// played before. Its best and its tries are kept per date (<see cref="SavedKeys.DailyBest"/>, <see cref="SavedKeys.DailyTries"/>).
/// </summary>
public sealed class DailyClimb
{
    public const string Scene = GameContent.DailyScene;
    public const string DateFormat = "yyyy-MM-dd";

    private readonly World _world;

    private DailyClimb(World world) { _world = world; }

    internal static void Setup(World w)
    {
        var d = new DailyClimb(w);
        w.Follow(d, d.OnSceneLoading);
    }

    public static DailyClimb For(World w) => w.GetService<DailyClimb>() ?? throw new InvalidOperationException("no daily climb in this world");

    /// <summary>The date a replay plays (its own, not today's); null in a live world.</summary>
    public string? FixedDate { get; set; }
    /// <summary>The date of the climb being played (set as its scene loads), or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Today's date in UTC by the game's calendar.</summary>
    public static string Today(IClock clock) => ToUtc(clock.Now).ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The time until the next climb (the next midnight UTC).</summary>
    public static TimeSpan TimeLeft(IClock clock)
    {
        var now = ToUtc(clock.Now);
        return now.Date.AddDays(1) - now;
    }

    private static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime();

    public static int Seed(string date)
    {
        return unchecked((int)Fnv1a.Hash32("vantoro-daily-" + date));
    }

    /// <summary>The character (shop order) and the theme of a date's climb in the game's own content.</summary>
    public static (ShopCharacter character, int theme) Pick(string date) => Pick(date, ShopCharacters.Table, ArtTables.Game.Themes.Count);

    /// <summary>What the DAILY card says of a date's climb before it starts: its hero and its shaft, e.g. "REN · CAVE".</summary>
    public static string Describe(World w, string date)
    {
        var (character, theme) = Pick(w, date);
        var tables = ArtTables.Of(w);
        var hero = character.Look < tables.Looks.Count ? tables.Looks[character.Look].Name.ToUpperInvariant() : character.Code;
        return hero + " \u00b7 " + ThemeArt.ShaftName(tables.Themes[theme]);
    }

    /// <summary>The character and the theme of a date's climb in the world's content and pictures.</summary>
    public static (ShopCharacter character, int theme) Pick(World w, string date) =>
        Pick(date, GameContent.Of(w).Characters, ArtTables.Of(w).Themes.Count);

    /// <summary>
    /// The character is taken over the characters in shop order, the theme over the themes (not
    /// over the run scenes: two characters may share a theme, and a theme may be no one's).
    /// </summary>
    public static (ShopCharacter character, int theme) Pick(string date, CharacterTable characters, int themes)
    {
        var s = unchecked((uint)Seed(date));
        var all = characters.All;
        return (all[(int)((s >> 8) % (uint)all.Count)], (int)((s >> 16) % (uint)themes));
    }

    public static float Best(PreferenceStore prefs, string date) => prefs.Get(SavedKeys.DailyBest(date));
    public static int Tries(PreferenceStore prefs, string date) => prefs.Get(SavedKeys.DailyTries(date));

    /// <summary>Starts today's climb.</summary>
    public static void Start(World w)
    {
        w.Log.Write($"Daily climb {Today(w.Clock)}");
        Navigation.Load(w, Scene);
    }

    private void OnSceneLoading(string scene)
    {
        Current = null;
        if (scene != Scene) return;
        var date = FixedDate ?? Today(_world.Clock);
        Current = date;
        _world.Random.Reseed(Seed(date));
        // A try counts as it starts; a replay counts in its own copy of the keys, which is dropped.
        _world.Prefs.Set(SavedKeys.DailyTries(date), Tries(_world.Prefs, date) + 1);
    }

    /// <summary>Keeps the score of a climb that ended (not one left early) as its date's best when it is higher.</summary>
    public static void RunEnded(World w, string? dailyDate)
    {
        if (dailyDate is not { } date) return;
        var score = w.Run.score;
        if (score > Best(w.Prefs, date)) w.Prefs.Set(SavedKeys.DailyBest(date), score);
    }
}
