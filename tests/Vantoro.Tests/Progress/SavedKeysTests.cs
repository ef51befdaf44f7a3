using Vantoro.Engine;
using Vantoro.Game.progress;
using Vantoro.Tests.Engine;

namespace Vantoro.Tests.Progress;

public class SavedKeysTests
{
    [Fact]
    public void First_launch_switches_music_and_sound_on_and_leaves_stored_choices_alone()
    {
        var w = Fixture.WithScene(b => { var o = new SceneObject("init"); o.AddComponent(new InitialPlayerPrefs()); b.Add(o); });
        Assert.Equal(1, w.Prefs.GetInt("music_on"));
        Assert.Equal(1, w.Prefs.GetInt("sound_on"));

        var w2 = Fixture.NewWorld();
        w2.Prefs.SetInt("music_on", 0);
        w2.Prefs.SetInt("sound_on", 0);
        w2.AddScene("s", b => { var o = new SceneObject("init"); o.AddComponent(new InitialPlayerPrefs()); b.Add(o); });
        w2.LoadSceneNow("s");
        Assert.Equal(0, w2.Prefs.GetInt("music_on", 5));
        Assert.Equal(0, w2.Prefs.GetInt("sound_on", 5));
    }

    [Fact]
    public void Half_past_midnight_is_written_as_twelve_am_and_reads_back_a_day_later_as_24_hours()
    {
        var clock = new ManualClock { Now = new DateTime(2026, 12, 23, 0, 30, 0) };
        var text = PrefsDateTime.Now(clock);
        Assert.Equal("2026-12-23 12:30:00 AM", text);
        clock.Advance(TimeSpan.FromHours(24));
        Assert.Equal(24.0, PrefsDateTime.ElapsedHours(text, clock));
        Assert.Equal("2026-03-05 02:20:00 PM", PrefsDateTime.Format(new DateTime(2026, 3, 5, 14, 20, 0)));
    }

    [Theory]
    [InlineData("2026-12-23 09:00:00 AM", 2026, 12, 24, 8, 59, 59, 23.99972)]   // a second short of a day
    [InlineData("2026-12-23 09:00:00 AM", 2026, 12, 22, 9, 0, 0, -24.0)]        // clock set back: negative
    [InlineData("2026-12-23 03:00:00", 2026, 12, 23, 15, 0, 0, 0.0)]            // fallback pattern: 12-hour clock without designator
    [InlineData("2026-12-23 03:00:00", 2026, 12, 23, 4, 30, 0, 1.5)]
    public void Elapsed_time_follows_the_stored_text(string stored, int y, int mo, int d, int h, int mi, int s, double hours)
    {
        var clock = new ManualClock { Now = new DateTime(y, mo, d, h, mi, s, 400) }; // sub-second part is dropped
        Assert.Equal(hours, PrefsDateTime.ElapsedHours(stored, clock)!.Value, 4);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2026-13-40 99:00:00 XM")]
    public void Unreadable_stored_text_gives_no_elapsed_time(string stored)
    {
        Assert.Null(PrefsDateTime.Elapsed(stored, new ManualClock()));
    }
}
