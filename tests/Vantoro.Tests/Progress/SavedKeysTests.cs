/*
 * Holds down what the game keeps in its preferences: key names, types and defaults, the text form
 * of stored dates, and the values written on first launch. FixedKeys is a hand-written table that
 * is compared with SavedKeys.Fixed row by row and then by count, so a key that is renamed, added
 * or dropped makes a test fail. Keys built from a character code or scene name are checked
 * separately, and must also appear in SavedKeys.All.
 */
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.Content;
using Vantoro.Game.Progress;
using Vantoro.Tests.Engine;

namespace Vantoro.Tests.Progress;

public class SavedKeysTests
{
    [Fact]
    public void First_launch_switches_music_and_sound_on_and_leaves_stored_choices_alone()
    {
        var w = Fixture.WithScene(b => { var o = new SceneObject("init"); o.AddComponent(new InitialPlayerPrefs()); b.Add(o); });
        // Both keys default to 0, so a 1 here shows that the component really stored a value.
        Assert.Equal(1, w.Prefs.Get(SavedKeys.MusicOn));
        Assert.Equal(1, w.Prefs.Get(SavedKeys.SoundOn));

        var w2 = Fixture.NewWorld();
        // Stored before the scene loads, because the component does its work as part of the load.
        w2.Prefs.Set(SavedKeys.MusicOn, 0);
        w2.Prefs.Set(SavedKeys.SoundOn, 0);
        w2.AddScene("s", b => { var o = new SceneObject("init"); o.AddComponent(new InitialPlayerPrefs()); b.Add(o); });
        w2.LoadSceneNow("s");
        // The fallback of 5 tells a stored 0 from a missing key, which would come back as 5.
        Assert.Equal(0, w2.Prefs.Get(SavedKeys.MusicOn, 5));
        Assert.Equal(0, w2.Prefs.Get(SavedKeys.SoundOn, 5));
    }

    [Fact]
    public void Half_past_midnight_is_written_as_twelve_am_and_reads_back_a_day_later_as_24_hours()
    {
        var clock = new ManualClock { Now = new DateTime(2026, 12, 23, 0, 30, 0) };
        var text = PrefsDateTime.Now(clock);
        Assert.Equal("2026-12-23 12:30:00 AM", text);
        clock.Advance(TimeSpan.FromHours(24));
        Assert.Equal(24.0, PrefsDateTime.ElapsedHours(text, clock));
        // Month, day and hour are padded to two digits, and 14:20 becomes 02:20 PM.
        Assert.Equal("2026-03-05 02:20:00 PM", PrefsDateTime.Format(new DateTime(2026, 3, 5, 14, 20, 0)));
    }

    /// <summary>
    /// The first row is 86,399 seconds, and divided by 3600 that gives 23.99972. In the third,
    /// 15:00 against "03:00:00" gives 0: with no AM or PM in the stored text, the clock's time is
    /// also taken on a twelve-hour face.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23 09:00:00 AM", 2026, 12, 24, 8, 59, 59, 23.99972)]   // a second short of a day
    [InlineData("2026-12-23 09:00:00 AM", 2026, 12, 22, 9, 0, 0, -24.0)]        // clock set back: negative
    [InlineData("2026-12-23 03:00:00", 2026, 12, 23, 15, 0, 0, 0.0)]            // fallback pattern: 12-hour clock without designator
    [InlineData("2026-12-23 03:00:00", 2026, 12, 23, 4, 30, 0, 1.5)]
    public void Elapsed_time_follows_the_stored_text(string stored, int y, int mo, int d, int h, int mi, int s, double hours)
    {
        // The 400 ms are there to be dropped: kept, they would add 0.00011 hours, enough to show
        // at the four decimals compared.
        var clock = new ManualClock { Now = new DateTime(y, mo, d, h, mi, s, 400) }; // sub-second part is dropped
        Assert.Equal(hours, PrefsDateTime.ElapsedHours(stored, clock)!.Value, 4);
    }

    /// <summary>
    /// The answer is null and not zero, so a caller can tell an unreadable date from one stored
    /// just now. The last row has the right layout but a month 13, a day 40 and an hour 99.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-13-40 99:00:00 XM")]
    public void Unreadable_stored_text_gives_no_elapsed_time(string stored)
    {
        Assert.Null(PrefsDateTime.Elapsed(stored, new ManualClock()));
    }

    // The names installed copies have on disk: each spelled, cased and typed as it was first shipped.
    public static TheoryData<string, PreferenceKind, string> FixedKeys() => new()
    {
        { "score", PreferenceKind.Float, "0" },
        { "bestScore", PreferenceKind.Float, "0" },
        { "CoinEnd", PreferenceKind.Int, "0" },
        { "demTutorial", PreferenceKind.Int, "0" },
        { "TotalCoins", PreferenceKind.Int, "0" },
        { "_check500Score", PreferenceKind.Int, "0" },
        { "_check1500Score", PreferenceKind.Int, "0" },
        { "_check3000Score", PreferenceKind.Int, "0" },
        { "IndexDayGift", PreferenceKind.Int, "1" },
        { "CheckDaNhanGiftDay", PreferenceKind.Int, "0" },
        { "DateDaily", PreferenceKind.Text, "" },
        { "NumberTurnSpin", PreferenceKind.Int, "0" },
        { "TimeLucky", PreferenceKind.Text, "" },
        { "isHet2VongQuay", PreferenceKind.Int, "0" },
        { "_isRate", PreferenceKind.Int, "0" },
        { "_DemRate", PreferenceKind.Int, "0" },
        { "music_on", PreferenceKind.Int, "0" },
        { "sound_on", PreferenceKind.Int, "0" },
        { "CountShowAds", PreferenceKind.Int, "0" },
        { "CounterReset", PreferenceKind.Int, "0" },
        { "AdsConsent", PreferenceKind.Int, "0" },
        { "assistSpeed", PreferenceKind.Int, "100" },
        { "assistShield", PreferenceKind.Int, "0" },
        { "assistReducedFlashing", PreferenceKind.Int, "0" },
        { "assistOutlines", PreferenceKind.Int, "0" },
        { "playerName", PreferenceKind.Text, "" },
        { "ghostsOn", PreferenceKind.Int, "1" },
    };

    [Theory]
    [MemberData(nameof(FixedKeys))]
    public void Every_fixed_key_keeps_its_shipped_name_type_and_default(string name, PreferenceKind kind, string defaultText)
    {
        // Single fails on a missing name and on a duplicate alike, and the comparison is
        // case-sensitive.
        var key = Assert.Single(SavedKeys.Fixed, k => k.Name == name);
        Assert.Equal(kind, key.Kind);
        Assert.Equal(defaultText, key.DefaultText);
    }

    [Fact]
    public void The_key_list_names_each_key_once_and_nothing_beyond_the_shipped_ones()
    {
        // The theory above finds each row exactly once in the list, so equal counts mean that the
        // list holds nothing else.
        Assert.Equal(FixedKeys().Count, SavedKeys.Fixed.Count);
        Assert.Equal(SavedKeys.All.Count, SavedKeys.All.Select(k => k.Name).Distinct().Count());
        // Differs from the key's own default of 0, so it can't be confused with having no turns
        // left.
        Assert.Equal(-1, SavedKeys.NumberTurnSpinAbsent);
    }

    /// <summary>
    /// The name is checked in three places that must agree: the key builder, the shop's character
    /// table and the full key list. A difference would let a purchase be stored under one name and
    /// looked up under another.
    /// </summary>
    [Theory]
    [InlineData("02_1", "_CheckBuy02_1")]
    [InlineData("02", "_CheckBuy02")]
    [InlineData("04_2", "_CheckBuy04_2")]
    public void A_characters_owned_key_is_CheckBuy_then_its_code(string code, string name)
    {
        Assert.Equal(name, SavedKeys.CharacterOwned(code).Name);
        Assert.Equal(name, ShopCharacters.Table.ByCode(code)!.OwnedKey!.Name);
        Assert.Contains(SavedKeys.All, k => k.Name == name && k.Kind == PreferenceKind.Int);
    }

    /// <summary>
    /// The blank inside a scene name such as "gameplay 3_2" is kept; no separator is put before
    /// bestScore.
    /// </summary>
    [Theory]
    [InlineData("gameplay", "gameplaybestScore")]
    [InlineData("gameplay 3_2", "gameplay 3_2bestScore")]
    public void A_run_scenes_best_is_its_name_then_bestScore_without_a_gap(string scene, string name)
    {
        Assert.Equal(name, SavedKeys.SceneBest(scene).Name);
        Assert.Equal(PreferenceKind.Float, SavedKeys.SceneBest(scene).Kind);
        Assert.Contains(SavedKeys.All, k => k.Name == name);
    }
}
