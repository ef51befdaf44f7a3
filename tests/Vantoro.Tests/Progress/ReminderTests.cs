/*
 * Follows local notifications from scheduling, through the file on disk, to the toast that shows
 * them. Some tests run a game world through ProgressFixture, where loading the menu schedules a
 * reminder and a later scene load or tick shows what has come due; others work on
 * LocalNotifications directly. The fixture's clock moves under test control, so a reminder comes
 * due when a test advances it or starts another fixture at a later time. Fixtures sharing a data
 * directory stand for successive runs of the game, with the notifications file carrying the
 * schedule from one to the next.
 */
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Game.Platform;
using Vantoro.Game.Progress;
using PixelFont = Vantoro.Game.Art.PixelFont;

namespace Vantoro.Tests.Progress;

public class ReminderTests
{
    /// <summary>
    /// The loads happen at 9:00, 9:20 and 9:40, so the reminders must fire at 13:00, 13:20 and
    /// 13:40. The clock ends at 10:00, before the first is due, so all three are still in the
    /// schedule when it is read.
    /// </summary>
    [Fact]
    public void Three_loads_of_a_scene_with_the_reminder_schedule_three_each_four_hours_after_its_start()
    {
        using var f = new ProgressFixture(new ManualClock(new DateTime(2026, 3, 2, 9, 0, 0)));
        var starts = new List<DateTime>();
        for (var i = 0; i < 3; i++)
        {
            // Taken before the load, because the four hours are counted from the moment the scene
            // starts and not from the ticks after it.
            starts.Add(f.Clock.Now);
            f.Load(ProgressFixture.Menu);
            f.Ticks(5); // once per object, not per frame
            f.Clock.Advance(TimeSpan.FromMinutes(20));
        }
        var reminders = f.Notifications.Scheduled.Where(n => n.Title == "Help me Vantoro Hero!").ToList();
        Assert.Equal(3, reminders.Count);
        // Both sequences are compared in order, so the schedule must also list the earliest
        // reminder first.
        Assert.Equal(starts.Select(s => s.AddHours(4)), reminders.Select(r => r.FireTime));
        Assert.All(reminders, r =>
        {
            Assert.Equal("New York in under threat from city-wide and Super Heroes can stop it!", r.Text);
            Assert.Equal(("channel_id", "icon_small", "icon_large"), (r.ChannelId, r.SmallIcon, r.LargeIcon));
        });
        var channel = Assert.Single(f.Notifications.Channels);
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", NotificationImportance.High, "Generic notifications"), channel);
        // Comparing the channel checks the enum member only; this also holds the number behind it,
        // which renumbering the enum would change unnoticed above.
        Assert.Equal(4, (int)channel.Importance);
    }

    [Fact]
    public void Scheduled_notifications_outlive_the_process_and_a_due_one_shows_once_as_a_toast()
    {
        using var dir = new TempDir();
        var start = new DateTime(2026, 3, 2, 9, 0, 0);
        using var f = new ProgressFixture(new ManualClock(start), dataDirectory: dir.Path).Launch();
        Assert.Single(f.Notifications.Scheduled);
        // This fixture stays undisposed until the method ends, so the file has to be written when
        // the reminder is scheduled, not at shutdown.
        Assert.True(File.Exists(dir.File(LocalNotifications.FileName)));

        // the game is closed; four hours later it starts again on the splash
        using var later = new ProgressFixture(new ManualClock(start.AddHours(4).AddSeconds(5)), dataDirectory: dir.Path);
        // Read before any scene is loaded, so the entry can only have come from the file. It is
        // five seconds overdue by now (13:00:05 against 13:00:00) and still waits in the list
        // until a running scene takes it.
        var pending = Assert.Single(later.Notifications.Scheduled);
        Assert.Equal(start.AddHours(4), pending.FireTime);
        later.Load(ProgressFixture.Start);
        var toast = later.W.FindComponent<NotificationToast>()!;
        Assert.Equal("Help me Vantoro Hero!", toast.Showing?.Title);
        Assert.True(toast.Panel!.SceneObject.ActiveInHierarchy);
        // Showing the toast takes the reminder off the schedule, and the start scene, unlike the
        // menu, adds no new one.
        Assert.Empty(later.Notifications.Scheduled);

        // The extra half second carries the clock past the end of the display time, so the result
        // doesn't hang on the exact last frame.
        later.Seconds(NotificationToast.ShowSeconds + 0.5f);
        Assert.Null(toast.Showing);
        Assert.False(toast.Panel.SceneObject.ActiveSelf);

        // handed out for good: a third start shows nothing
        using var third = new ProgressFixture(new ManualClock(start.AddHours(5)), dataDirectory: dir.Path).Load(ProgressFixture.Start);
        // At 14:00 the reminder is an hour overdue. It would show again here if its removal had
        // been made in memory only and not saved to the file.
        Assert.Null(third.W.FindComponent<NotificationToast>()!.Showing);
    }

    [Fact]
    public void The_toast_is_drawn_over_any_screen_and_lets_taps_through()
    {
        using var f = new ProgressFixture().Launch();
        // Launch leaves a reminder due in four hours, so after five it is overdue and the next
        // scene load brings up the toast.
        f.Clock.Advance(TimeSpan.FromHours(5));
        f.Load("ChosePlayer");
        var toast = f.W.FindComponent<NotificationToast>()!;
        Assert.NotNull(toast.Showing);
        Assert.True(toast.SceneObject.GetComponent<Canvas>()!.SortOrder > 1000);
        // Tapped while the toast is still showing. If the toast's canvas took the tap, the button
        // would not respond and the scene would remain ChosePlayer.
        f.Tap(f.Button(f.W.Find("Canvas")!, "Play01"));
        Assert.Equal("gameplay", f.W.CurrentSceneName);
    }

    [Fact]
    public void Many_reminders_due_at_once_show_one_toast_per_message()
    {
        using var f = new ProgressFixture();
        // The clock stands still between the loads, so this leaves four reminders with the same
        // title, text and fire time.
        for (var i = 0; i < 4; i++) f.Load(ProgressFixture.Menu);
        f.Clock.Advance(TimeSpan.FromHours(6));
        f.W.Tick();
        var toast = f.W.FindComponent<NotificationToast>()!;
        Assert.NotNull(toast.Showing);
        // One display time is enough to tell the cases apart: if the four were shown one after
        // another, the second toast would be up at this point.
        f.Seconds(NotificationToast.ShowSeconds + 0.5f);
        Assert.Null(toast.Showing);
    }

    [Fact]
    public void An_unreadable_notifications_file_is_set_aside_and_the_scheduler_starts_empty()
    {
        using var dir = new TempDir();
        // Cut-off text that no JSON reader accepts, put in place before the scheduler is created
        // because the file is read on construction.
        File.WriteAllText(dir.File(LocalNotifications.FileName), "{ not json");
        var log = new Log(null, console: false) { Capture = true };
        var n = new LocalNotifications(dir.Path, log);
        Assert.Empty(n.Scheduled);
        Assert.Contains(log.Lines, l => l.StartsWith("Notifications file", StringComparison.Ordinal));
        Assert.Contains(dir.FileNames(), name => name.Contains(".bad", StringComparison.Ordinal));

        n.RegisterChannel(NotificationManager.Channel);
        // The id 1 shows that numbering starts afresh once the bad file is set aside. The channel
        // has to be registered first, or the send would be refused.
        Assert.Equal(1, n.SendNotification(new LocalNotification("t", "x", DateTime.Now, "icon_small", "icon_large"), "channel_id"));
        // A second scheduler on the same directory finds the entry, so a readable file has taken
        // the place of the bad one.
        Assert.Single(new LocalNotifications(dir.Path, log).Scheduled);
    }

    // The file exactly as earlier builds wrote it (escapes, both kinds of time and all): it must
    // read. What is written now is the same members, one entry a line and closed by a check.
    private const string EarlierFile = """
        {
          "LastId": 2,
          "Channels": [
            {
              "Id": "channel_id",
              "Name": "Default Channel",
              "Importance": "High",
              "Description": "Generic \u0022notifications\u0022 \u00E9"
            }
          ],
          "Scheduled": [
            {
              "Id": 2,
              "ChannelId": "channel_id",
              "Title": "T2",
              "Text": "",
              "FireTime": "2026-03-01T09:00:00Z",
              "SmallIcon": "s",
              "LargeIcon": "l"
            },
            {
              "Id": 1,
              "ChannelId": "channel_id",
              "Title": "T",
              "Text": "Text \u003Cb\u003E",
              "FireTime": "2026-03-02T09:00:00",
              "SmallIcon": "icon_small",
              "LargeIcon": "icon_large"
            }
          ]
        }
        """;

    /// <summary>
    /// Covers both directions: the exact text written for two notifications, and the older layout
    /// read back into equal objects. A change to member names, order, escaping or date form breaks
    /// one half or the other.
    /// </summary>
    [Fact]
    public void The_notifications_file_is_written_and_read_as_earlier_builds_did()
    {
        using var dir = new TempDir();
        var log = new Log(null, console: false) { Capture = true };
        var n = new LocalNotifications(dir.Path, log);
        n.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", NotificationImportance.High, "Generic \"notifications\" é"));
        n.SendNotification(new LocalNotification("T", "Text <b>", new DateTime(2026, 3, 2, 9, 0, 0), "icon_small", "icon_large"), "channel_id");
        // Sent second but firing a day earlier, so it comes first in the expected file: entries
        // stand in order of fire time, not of sending. Its UTC kind is what puts the Z after the
        // time; the other date has no kind and gets no Z.
        n.SendNotification(new LocalNotification("T2", "", new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc), "s", "l"), "channel_id");
        var written = File.ReadAllText(dir.File(LocalNotifications.FileName));
        // The text ends with the check line, the closing brace and an empty piece after the final
        // newline, so dropping three pieces leaves everything above the check. Removing carriage
        // returns from the expected text keeps the comparison independent of this source file's
        // line endings.
        Assert.Equal("""
            {
              "LastId": 2,
              "Channels": [
                {"Id":"channel_id","Name":"Default Channel","Importance":"High","Description":"Generic \u0022notifications\u0022 \u00E9"}
              ],
              "Scheduled": [
                {"Id":2,"ChannelId":"channel_id","Title":"T2","Text":"","FireTime":"2026-03-01T09:00:00Z","SmallIcon":"s","LargeIcon":"l"},
                {"Id":1,"ChannelId":"channel_id","Title":"T","Text":"Text \u003Cb\u003E","FireTime":"2026-03-02T09:00:00","SmallIcon":"icon_small","LargeIcon":"icon_large"}
              ],
            """.Replace("\r", "") + "\n", string.Join('\n', written.Split('\n').SkipLast(3)) + "\n");
        // Only the form of the check is tested here: 64 lower-case hex digits, then the closing
        // brace and a newline at the very end.
        Assert.Matches("\n  \"check\": \"sha256:[0-9a-f]{64}\"\n}\n$", written);

        using var fresh = new TempDir();
        File.WriteAllText(fresh.File(LocalNotifications.FileName), EarlierFile);
        var read = new LocalNotifications(fresh.Path, log);
        Assert.Equal(n.Channels, read.Channels);
        Assert.Equal(n.Scheduled, read.Scheduled);
        // DateTime equality compares ticks and ignores the kind, so the comparison above would
        // pass even if the Z had been lost in reading.
        Assert.Equal(DateTimeKind.Utc, read.Scheduled[0].FireTime.Kind);
        // The older file has no check line, and reading it must not log a complaint about that.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_notification_on_an_unregistered_channel_is_refused()
    {
        var log = new Log(null, console: false) { Capture = true };
        var n = new LocalNotifications(null, log);
        // Refusal is told by -1, which can't be mistaken for an id since those count up from 1.
        // The null directory means this scheduler is used without a data folder.
        Assert.Equal(-1, n.SendNotification(new LocalNotification("t", "x", DateTime.Now, "a", "b"), "nowhere"));
        Assert.Empty(n.Scheduled);
        Assert.Contains("Notification refused: no channel 'nowhere'", log.Lines);
    }

    [Theory]
    [InlineData(NotificationManager.Title, NotificationManager.Text)]
    [InlineData(FortuneWheelManager.RewardTitle, FortuneWheelManager.RewardText)]
    public void Both_notices_show_as_a_toast_in_letters_the_font_has_and_within_the_toast(string title, string text)
    {
        using var f = new ProgressFixture();
        f.W.Tick();
        f.Notifications.RegisterChannel(NotificationManager.Channel);
        // The fire time is the current clock time, so the next tick already finds it due.
        f.Notifications.SendNotification(new LocalNotification(title, text, f.Clock.Now, "icon_gift", "icon_large"), "channel_id");
        f.W.Tick();
        var toast = f.W.FindComponent<NotificationToast>()!;
        Assert.Equal(text, toast.Showing!.Text);

        // A short text leaves some of the toast's lines empty; those are dropped, and the title
        // goes first so that its letters are checked too.
        var shown = toast.Lines.Select(l => l.Text).Where(t => t.Length > 0).Prepend(toast.Title!.Text).ToList();
        // The text is broken at blanks, so joining the lines with single blanks must give it back
        // whole. Skip(1) leaves out the title.
        Assert.Equal(text, string.Join(" ", shown.Skip(1)));              // all of it, nothing cut
        // A letter the font lacks would be drawn with the placeholder's rectangle, so a matching
        // rectangle gives it away.
        foreach (var ch in shown.SelectMany(t => t))
            Assert.NotEqual(PixelFont.GlyphRect(PixelFont.Placeholder), PixelFont.GlyphRect(ch));
        foreach (var line in toast.Lines.Prepend(toast.Title))
            Assert.True(TextLayout.Measure(line.Text, line.FontSize).X <= line.Size.X, $"'{line.Text}' is wider than its line");
    }

    /// <summary>
    /// Width counts characters. In the first row "New York in under threat from" is 29 long and "
    /// city-wide" would make it 39, over 34, so the line breaks there. In the third, "three four"
    /// is 10 against 9, so the last line is cut to leave room for the three dots: "three..." is 8.
    /// A width of 2 can't hold the dots, so the remaining words are dropped without a mark.
    /// </summary>
    [Theory]
    [InlineData("New York in under threat from city-wide and Super Heroes can stop it!", 34, 3, new[] { "New York in under threat from", "city-wide and Super Heroes can", "stop it!" })]
    [InlineData("short", 34, 3, new[] { "short" })]
    [InlineData("one two three four", 9, 2, new[] { "one two", "three..." })]   // the rest, cut to the width
    [InlineData("aa bb cc dd", 2, 2, new[] { "aa", "bb" })]                     // too narrow for dots
    public void Toast_text_breaks_at_blanks(string text, int width, int lines, string[] expected)
        => Assert.Equal(expected, NotificationToast.Wrap(text, width, lines));
}
