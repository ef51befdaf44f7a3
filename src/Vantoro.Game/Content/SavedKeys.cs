using Vantoro.Engine.Data;

namespace Vantoro.Game.Content;

/// <summary>
/// Every key the game keeps in the preference store, with its type and the default a reader gets
/// while it is absent. These names are what installed copies have on disk: they never change
/// spelling or case, and each keeps its type. Code reads and writes through these fields
/// (<c>Prefs.Get(SavedKeys.TotalCoins)</c>); no other place spells a key out.
/// </summary>
public static class SavedKeys
{
    // ---- run and best scores ------------------------------------------------------------
    /// <summary>Score of the last finished run, rounded (halves to even).</summary>
    public static readonly FloatKey Score = new("score");
    /// <summary>A copy of the per-scene best that the end-of-run screen saved last, rounded.</summary>
    public static readonly FloatKey BestScore = new("bestScore");
    /// <summary>Best score ever reached in one run scene, unrounded: the scene's name then "bestScore".</summary>
    public static FloatKey SceneBest(string runScene) => new(runScene + BestScore.Name);
    /// <summary>Coins picked up in the last run.</summary>
    public static readonly IntKey CoinEnd = new("CoinEnd");
    /// <summary>1 once the player has died at least once (the run then hides its tutorial).</summary>
    public static readonly IntKey DemTutorial = new("demTutorial");

    // ---- coins and characters -----------------------------------------------------------
    /// <summary>The coin wallet.</summary>
    public static readonly IntKey TotalCoins = new("TotalCoins");
    /// <summary>1 when the character with this shop code is owned.</summary>
    public static IntKey CharacterOwned(string code) => new("_CheckBuy" + code);

    // ---- score milestones (1 once the milestone's bonus is paid) ------------------------
    public static readonly IntKey Check500Score = new("_check500Score");
    public static readonly IntKey Check1500Score = new("_check1500Score");
    public static readonly IntKey Check3000Score = new("_check3000Score");

    // ---- daily gift ---------------------------------------------------------------------
    /// <summary>The gift day that is available or comes next (1 to 4; 5 once the fourth is a day old).</summary>
    public static readonly IntKey IndexDayGift = new("IndexDayGift", 1);
    /// <summary>The last gift day collected; 0 when none yet.</summary>
    public static readonly IntKey CheckDaNhanGiftDay = new("CheckDaNhanGiftDay");
    /// <summary>Local date-time of the last gift collection (see <c>PrefsDateTime</c>).</summary>
    public static readonly TextKey DateDaily = new("DateDaily");

    // ---- lucky wheel --------------------------------------------------------------------
    /// <summary>Spins available.</summary>
    public static readonly IntKey NumberTurnSpin = new("NumberTurnSpin");
    /// <summary>The default the first-launch test reads "NumberTurnSpin" with, to tell an absent key from 0 spins.</summary>
    public const int NumberTurnSpinAbsent = -1;
    /// <summary>Local date-time of the last prize collection; emptied when a spin is given back.</summary>
    public static readonly TextKey TimeLucky = new("TimeLucky");
    /// <summary>1 once a prize was collected with no spins left (enables the waiting time).</summary>
    public static readonly IntKey IsHet2VongQuay = new("isHet2VongQuay");

    // ---- rate prompt --------------------------------------------------------------------
    /// <summary>1 while the rate prompt must not show.</summary>
    public static readonly IntKey IsRate = new("_isRate");
    /// <summary>Starts of the prompting screen since the last prompt.</summary>
    public static readonly IntKey DemRate = new("_DemRate");

    // ---- sound --------------------------------------------------------------------------
    /// <summary>1 music on, 0 off.</summary>
    public static readonly IntKey MusicOn = new("music_on");
    /// <summary>1 sound effects on; any other value silences them.</summary>
    public static readonly IntKey SoundOn = new("sound_on");

    // ---- interstitial cadence -----------------------------------------------------------
    /// <summary>Deaths since the last interstitial.</summary>
    public static readonly IntKey CountShowAds = new("CountShowAds");
    /// <summary>Deaths between interstitials.</summary>
    public static readonly IntKey CounterReset = new("CounterReset");

    // ---- daily climb (one pair per UTC date, "yyyy-MM-dd") -------------------------------
    /// <summary>The best score of that date's daily climb, unrounded.</summary>
    public static FloatKey DailyBest(string date) => new("dailyBest_" + date);
    /// <summary>Daily climbs started that date.</summary>
    public static IntKey DailyTries(string date) => new("dailyTries_" + date);

    // ---- assist options (off by default) ---------------------------------------------------
    /// <summary>Game speed in percent: 100, 90, 80 or 70.</summary>
    public static readonly IntKey AssistSpeed = new("assistSpeed", 100);
    /// <summary>1: every run starts with a shield that never breaks.</summary>
    public static readonly IntKey AssistShield = new("assistShield");
    /// <summary>1: the power move's grey screen and the boss warning dim instead of flashing.</summary>
    public static readonly IntKey AssistReducedFlashing = new("assistReducedFlashing");
    /// <summary>1: hazards get a wider outline.</summary>
    public static readonly IntKey AssistOutlines = new("assistOutlines");

    // ---- ghosts ---------------------------------------------------------------------------
    /// <summary>1 (the default): a run races a ghost of the best run; 0: no ghosts.</summary>
    public static readonly IntKey GhostsOn = new("ghostsOn", 1);

    // ---- ads consent --------------------------------------------------------------------
    /// <summary>Personalised ads: 1 allowed, 0 refused, absent = not asked yet.</summary>
    public static readonly IntKey AdsConsent = new("AdsConsent");

    // ---- the player ---------------------------------------------------------------------
    /// <summary>The name the player chose for the boards and the games service; empty until they give one.</summary>
    public static readonly TextKey PlayerName = new("playerName");

    /// <summary>
    /// The keys with a fixed name, in the order above. The per-scene bests and the owned flags
    /// are named from the run scenes and the character table (<see cref="SceneBest"/>,
    /// <see cref="CharacterOwned"/>).
    /// </summary>
    public static readonly IReadOnlyList<PreferenceKey> Fixed = new PreferenceKey[]
    {
        Score, BestScore, CoinEnd, DemTutorial, TotalCoins,
        Check500Score, Check1500Score, Check3000Score,
        IndexDayGift, CheckDaNhanGiftDay, DateDaily,
        NumberTurnSpin, TimeLucky, IsHet2VongQuay,
        IsRate, DemRate, MusicOn, SoundOn, CountShowAds, CounterReset, AdsConsent,
        AssistSpeed, AssistShield, AssistReducedFlashing, AssistOutlines, PlayerName, GhostsOn,
    };

    /// <summary>Every key a game with these characters can write: the fixed ones, an owned flag per character for sale, a best per run scene.</summary>
    public static IReadOnlyList<PreferenceKey> Of(CharacterTable characters) =>
        Fixed
            .Concat(characters.ForSale.Select(c => (PreferenceKey)c.OwnedKey!))
            .Concat(characters.All.Select(c => (PreferenceKey)SceneBest(c.RunScene)))
            .ToArray();

    /// <summary>Every key of this game.</summary>
    public static IReadOnlyList<PreferenceKey> All => _all.Value;
    // Process-wide on purpose: an immutable list (Lazy: worlds start on many threads).
    private static readonly Lazy<IReadOnlyList<PreferenceKey>> _all = new(() => Of(ShopCharacters.Table));
}
