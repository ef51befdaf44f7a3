/*
 * Damages the saved files of the games service and of the notifications and checks that a start
 * recovers or says what was lost. A Kind bundles what differs between the two: how to fill a
 * directory with two saves, and how to start the service on it and sum up what it read as one
 * string. Tests make the files, change the bytes on disk, start again with a capturing log and
 * compare the summary with the one from before. The last test does the same with generated damage.
 */
using CsCheck;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game.online;
using Vantoro.Game.platform;
using Vantoro.Tests.Data;
using Xunit.Abstractions;
using Vantoro.Game;
using Vantoro.Game.core;

namespace Vantoro.Tests.Services;

/// <summary>
/// The games service's file and the notifications' file get what the preferences have: a check, one
/// entry a line, the damaged file kept aside, the backup used and one warning. Damage of every kind
/// (the same generator as the preferences') must never lose progress without a word.
/// </summary>
public sealed class SavedFilesDamageTests(ITestOutputHelper output)
{
    /// <summary>One of the two files: how to make it with two saves, and what a start reads back.</summary>
    public sealed record Kind(string Name, string FileName, Action<string> MakeTwoSaves, Func<string, Log, string> Contents, string Says);

    /// <summary>
    /// Several reports are made so that the main file and its backup end up different: the backup
    /// has to hold an older state for the tests to tell the two apart.
    /// </summary>
    private static readonly Kind Games = new("games service", LocalGamesService.FileName, dir =>
    {
        using var f = new ServicesFixture(dataDirectory: dir).Scene(_ => { });
        f.Games.Activate();
        // Signing in takes 0.1 s in the fixture, about 6 ticks at 60 a second, so 30 ticks are
        // ample before progress is reported.
        f.Step(30);
        f.Games.ReportProgress(GpgsIds.achievement_get_200_score, 100, _ => { });
        f.Games.ReportProgress(GpgsIds.achievement_get_500_score, 0, _ => { });
        f.Games.ReportScore(900, GpgsIds.leaderboard_high_score, _ => { });
        f.Games.ReportProgress(GpgsIds.achievement_first_die, 100, _ => { });
        f.Games.ReportScore(1300, GpgsIds.leaderboard_high_score, _ => { });
    }, (dir, log) =>
    {
        using var f = new ServicesFixture(dataDirectory: dir);
        // The fixture writes to a log of its own, so its lines, the load warnings among them, are
        // copied to the log the test looks at.
        foreach (var l in f.Lines) log.Write(l);
        var g = f.Games;
        // State, percent and best score of each entry in one string, so that two starts can be
        // compared with a plain equality. A leaderboard without a score leaves its place blank.
        return string.Join("; ", g.Achievements.Select(a => $"{a.Id} {g.StatusOf(a.Id).State} {g.StatusOf(a.Id).Percent}")
            .Concat(g.Leaderboards.Select(b => $"{b.Id} {g.ScoreOf(b.Id)?.Best}")));
    }, "Games service file");

    private static readonly Kind Notes = new("notifications", LocalNotifications.FileName, dir =>
    {
        // Needs no world: the service works on the directory alone, and each of its changes below
        // is saved.
        var n = new LocalNotifications(dir, Log.Silent());
        n.RegisterChannel(new NotificationChannel("channel_id", "Default Channel", NotificationImportance.High, "Generic"));
        n.SendNotification(new LocalNotification("Daily gift", "Your gift is ready", new DateTime(2026, 3, 2, 9, 0, 0), "icon_small", "icon_large"), "channel_id");
        n.SendNotification(new LocalNotification("Lucky wheel", "A spin is back", new DateTime(2026, 3, 3, 9, 0, 0), "icon_small", "icon_large"), "channel_id");
    }, (dir, log) =>
    {
        // Building the service reads the file, so a warning lands straight in the log given.
        var n = new LocalNotifications(dir, log);
        return string.Join("; ", n.Channels.Select(c => c.ToString()).Concat(n.Scheduled.Select(s => s.ToString())));
    }, "Notifications file");

    /// <summary>
    /// Names instead of Kind values, because xunit can serialise strings and list each as its own
    /// case, while a Kind holds delegates.
    /// </summary>
    public static TheoryData<string> Kinds() => new() { "games", "notifications" };
    /// <summary>
    /// A name other than "games" gives the notifications.
    /// </summary>
    private static Kind Of(string name) => name == "games" ? Games : Notes;

    [Fact]
    public void One_flipped_member_name_loses_no_achievement_over_two_starts()
    {
        using var dir = new TempDir();
        Games.MakeTwoSaves(dir.Path);
        var before = Games.Contents(dir.Path, Log.Silent());
        Assert.Contains("Unlocked", before);
        var path = dir.File(LocalGamesService.FileName);
        // Turns the "n" into an "o", a change of one bit. The file is still valid JSON, so only
        // the name itself gives the damage away.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"achievements\"", "\"achievemeots\"", StringComparison.Ordinal));

        var log = new Log(null, console: false) { Capture = true };
        // Reading the contents is a start of the service, and so also repairs the file on disk.
        Assert.Equal(before, Games.Contents(dir.Path, log));
        var warning = Assert.Single(log.Lines, l => l.StartsWith("Games service file", StringComparison.Ordinal));
        // the check tells which name it was: the file is put right, not set back to the backup's older state
        Assert.Contains("put right by the file's check, nothing was lost", warning);
        Assert.Single(dir.FileNames(), n => n.StartsWith(LocalGamesService.FileName + ".bad-", StringComparison.Ordinal));
        // the second start finds everything in the file and in its backup
        log.Clear();
        Assert.Equal(before, Games.Contents(dir.Path, log));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("Games service file", StringComparison.Ordinal));
        // With the main file gone the start has to use the backup, which shows that the repair
        // left a complete state there as well.
        File.Delete(path);
        Assert.Equal(before, Games.Contents(dir.Path, Log.Silent()));
    }

    [Fact]
    public void A_renamed_field_of_a_notification_is_put_right_or_reported_never_dropped_quietly()
    {
        using var dir = new TempDir();
        Notes.MakeTwoSaves(dir.Path);
        var before = Notes.Contents(dir.Path, Log.Silent());
        var path = dir.File(LocalNotifications.FileName);
        // Swaps two letters in a field name of the second notification only; the file still parses
        // as JSON.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"Title\":\"Lucky wheel\"", "\"Titel\":\"Lucky wheel\"", StringComparison.Ordinal));
        var log = new Log(null, console: false) { Capture = true };
        Assert.Equal(before, Notes.Contents(dir.Path, log));
        Assert.Contains("put right", Assert.Single(log.Lines));
        // without the check to put it right (a file from before it), the damaged notification is still not dropped without a word
        File.Delete(dir.File(LocalNotifications.FileName + ".bak"));
        // Drops the line with the check. It was the last member, so the comma after the closing
        // bracket before it has to go too, or the file would no longer be valid JSON.
        var unchecked_ = string.Join('\n', File.ReadAllText(path).Split('\n').Where(l => !l.Contains("\"check\"", StringComparison.Ordinal))).Replace("],\n}", "]\n}", StringComparison.Ordinal);
        // The first start put the name right on disk, so the same damage has to be done again.
        File.WriteAllText(path, unchecked_.Replace("\"Title\":\"Lucky wheel\"", "\"Titel\":\"Lucky wheel\"", StringComparison.Ordinal));
        log.Clear();
        // With neither check nor backup the entry can't be recovered, so the contents must differ,
        // and the single log line has to say what was left out.
        Assert.NotEqual(before, Notes.Contents(dir.Path, log));
        Assert.Contains("left out an entry of Scheduled", Assert.Single(log.Lines));
        // kept aside as it was: the first repair's copy and this one
        Assert.Equal(2, dir.FileNames().Count(n => n.StartsWith(LocalNotifications.FileName + ".bad-", StringComparison.Ordinal)));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_cut_byte_without_a_backup_keeps_every_entry_but_the_cut_one(string kind)
    {
        var k = Of(kind);
        using var dir = new TempDir();
        k.MakeTwoSaves(dir.Path);
        // Without the backup the service can only save what is still readable in the damaged file.
        File.Delete(dir.File(k.FileName + ".bak"));
        var path = dir.File(k.FileName);
        var text = File.ReadAllText(path);
        // a byte cut from the middle of the first entry line of the last section
        var line = text.Split('\n').Last(l => l.StartsWith("    ", StringComparison.Ordinal));
        // Last picks the final line indented by four spaces. A line of 80 characters would lose
        // the one at offset 40, well inside the entry, so its neighbours stay whole.
        var cut = text.IndexOf(line, StringComparison.Ordinal) + line.Length / 2;
        File.WriteAllText(path, text.Remove(cut, 1));
        var log = new Log(null, console: false) { Capture = true };
        var after = k.Contents(dir.Path, log);
        var warning = Assert.Single(log.Lines, l => l.StartsWith(k.Says, StringComparison.Ordinal));
        Assert.Contains("there is no backup; kept the", warning);
        // Takes the number out of the warning: "kept the 3 ..." gives 3. At least two entries must
        // survive the loss of one.
        var kept = int.Parse(warning.Split("kept the ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(kept >= 2, warning);
        Assert.Single(dir.FileNames(), n => n.StartsWith(k.FileName + ".bad-", StringComparison.Ordinal));
        // A start that came back empty would also be a loss, even with a warning.
        Assert.NotEqual("", after);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_that_may_not_be_read_is_left_as_it_is_and_not_saved_over(bool withBackup)
    {
        using var dir = new TempDir();
        Games.MakeTwoSaves(dir.Path);
        var path = dir.File(LocalGamesService.FileName);
        if (!withBackup) File.Delete(path + ".bak");
        var layout = new EntryFile.Layout(["signedOut", "signedInBefore"], ["achievements", "leaderboards"], [], []);
        // The fault is raised for the main path only, so the backup can still be read. The file is
        // whole, and refusing access does not make it a damaged one.
        var load = new DurableFile(path) { ReadFault = p => p == path ? new UnauthorizedAccessException("denied") : null }.ReadEntries(layout, "Games service");
        // Tells the owner not to save: writing now would replace a good file that merely could not
        // be opened.
        Assert.True(load.HoldWrites);
        // The content can only come from the backup here, so without one it is null.
        Assert.Equal(withBackup, load.Content != null);
        Assert.Contains("can't be read (permission denied); it is left as it is", load.Warning);
        Assert.Equal("Saved games service can't be read", load.Notice!.Title);
        Assert.Contains(path, load.Notice.Detail);
        // nothing moved aside as damaged
        Assert.DoesNotContain(dir.FileNames(), n => n.Contains(".bad-", StringComparison.Ordinal));
    }

    /// <summary>
    /// How a damaged start ended. The values serve as indexes into counts, which has four places,
    /// so a new member needs a longer array.
    /// </summary>
    private enum Outcome { Unharmed, Repaired, Restored, Reported }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Any_damage_starts_without_a_crash_and_loses_nothing_without_a_word(string kind)
    {
        var k = Of(kind);
        byte[] main, backup;
        string newer, older;
        // The good bytes and both expected summaries are made once and then only read, so the
        // trials can share them.
        using (var made = new TempDir())
        {
            k.MakeTwoSaves(made.Path);
            main = File.ReadAllBytes(made.File(k.FileName));
            backup = File.ReadAllBytes(made.File(k.FileName + ".bak"));
            newer = k.Contents(made.Path, Log.Silent());
            // With the main file deleted, the next start shows what the backup alone gives: the
            // older state.
            File.Delete(made.File(k.FileName));
            older = k.Contents(made.Path, Log.Silent());
        }
        // If both states were equal, a restore from the backup could not be told from an unharmed
        // file.
        Assert.NotEqual(newer, older);
        var counts = new int[4];
        int trials = 0, losses = 0;
        // The second generator gives 0 to 4, and 0 damages the backup as well, about one trial in
        // five. In the others the backup is intact, so the demands are stricter.
        Gen.Select(PreferenceStoreDamageTests.DamageOf(main.Length), Gen.Int[0, 4], PreferenceStoreDamageTests.DamageOf(backup.Length)).Sample((damage, which, backupDamage) =>
        {
            var both = which == 0;
            // CsCheck runs samples on several threads at once, so the shared counters are changed
            // with Interlocked, and each trial has its own directory and log.
            Interlocked.Increment(ref trials);
            using var dir = new TempDir();
            File.WriteAllBytes(dir.File(k.FileName), damage.Apply(main));
            File.WriteAllBytes(dir.File(k.FileName + ".bak"), both ? backupDamage.Apply(backup) : backup);
            var log = new Log(null, console: false) { Capture = true };
            var got = k.Contents(dir.Path, log);
            var said = log.Lines.Where(l => l.StartsWith(k.Says, StringComparison.Ordinal)).ToList();
            Outcome outcome;
            var lost = false;
            // Silence is a claim that nothing is missing, so the contents must be the newer state.
            if (said.Count == 0) { lost = got != newer; outcome = Outcome.Unharmed; }
            else
            {
                Assert.Single(said);
                // "Put right" promises the newer state and "restored" the older one. A restore is
                // not held to that when the backup was damaged too. Other warnings must name a
                // loss, unless both files were damaged.
                if (said[0].Contains("put right", StringComparison.Ordinal)) { lost = got != newer; outcome = Outcome.Repaired; }
                else if (said[0].Contains("restored from the backup", StringComparison.Ordinal)) { lost = !both && got != older; outcome = Outcome.Restored; }
                else { lost = !both && !said[0].Contains("left out", StringComparison.Ordinal) && !said[0].Contains("read as absent", StringComparison.Ordinal); outcome = Outcome.Reported; }
            }
            if (lost) Interlocked.Increment(ref losses);
            // Names the damage, the warnings and the contents, so a failing trial can be
            // understood from its message.
            Assert.False(lost, $"{damage.Name}{(both ? " and the backup: " + backupDamage.Name : "")}: {string.Join(" | ", said)}\n got {got}");
            Interlocked.Increment(ref counts[(int)outcome]);
            // dealt with once: the next start is quiet and finds the same
            var again = new Log(null, console: false) { Capture = true };
            // Starts on what the first start left behind. The same contents without a new warning
            // mean that the repair was saved and is not repeated each time.
            Assert.Equal(got, k.Contents(dir.Path, again));
            Assert.DoesNotContain(again.Lines, l => l.StartsWith(k.Says, StringComparison.Ordinal));
        }, iter: Math.Max(Check.Iter, 400));
        // Reached only when no trial threw, which is why the number of crashes can be fixed text.
        output.WriteLine($"{k.Name}: {trials} damaged starts: 0 crashes, 0 hangs, {losses} losses; {counts[(int)Outcome.Repaired]} put right by the check, {counts[(int)Outcome.Restored]} restored from the backup, " +
                         $"{counts[(int)Outcome.Reported]} reported, {counts[(int)Outcome.Unharmed]} unharmed");
    }
}
