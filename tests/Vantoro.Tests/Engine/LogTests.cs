/*
 * Checks Log against real files in a temporary directory, and against an in-memory disk where a
 * write has to fail on command. A typical test writes inside a using block, so that the log is
 * closed before its file is read back, and then compares the lines. Texts and TextOf cut the time
 * and level off file lines so that tests can compare the bare text, while one test pins that
 * prefix with a fixed clock. Retry delays, space checks and free space are set by the tests, so
 * none of them waits or needs a disk that is really full.
 */
using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own directory and
    /// file names can repeat between tests.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Lines_go_to_the_file_the_capture_and_the_event()
    {
        var path = _dir.File("sub/vantoro.log");   // the directory is created on demand
        var seen = new List<string>();
        using (var log = new Log(path, console: false) { Capture = true })
        {
            log.LineWritten += seen.Add;
            log.Write("Login failed");
            log.Write("Google Ads: Interstitial is not ready yet.");
            // Readable while the game is still running: each line is flushed as written.
            Assert.Equal(new[] { "Login failed", "Google Ads: Interstitial is not ready yet." }, ReadShared(path).Select(TextOf));
            Assert.Equal(seen, log.Lines);
            log.Clear();
            Assert.Empty(log.Lines);
        }
        // A second log on the same path appends: two lines from the first and one from this make
        // three.
        using (var again = new Log(path, console: false)) again.Write("next launch");
        Assert.Equal(3, Texts(path).Length);
    }

    [Fact]
    public void Lines_are_not_captured_unless_asked()
    {
        // A null path means no file, which leaves Lines as the one place where the text could show
        // up.
        using var log = new Log(null, console: false);
        log.Write("x");
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Each line-break character becomes one space, so "\r\n" leaves two. Without this, text
    /// holding a line break could pass for a separate entry. An empty text still makes a line,
    /// holding just the time and level.
    /// </summary>
    [Theory]
    [InlineData("two\nlines", "two lines")]
    [InlineData("error\r\nForged entry", "error  Forged entry")]
    [InlineData("", "")]
    public void A_write_is_always_one_line(string text, string expected)
    {
        var path = _dir.File("one.log");
        using (var log = new Log(path, console: false) { Capture = true })
        {
            log.Write(text);
            Assert.Equal(expected, Assert.Single(log.Lines));
        }
        Assert.Equal(new[] { expected }, Texts(path));
    }

    [Fact]
    public void Writers_on_many_threads_never_interleave_within_a_line()
    {
        var path = _dir.File("threads.log");
        using (var log = new Log(path, console: false) { Capture = true })
        {
            // Eight writers with 500 lines each make 4000. The pattern catches lines that were
            // mixed or cut, and the distinct count catches one that was written twice in place of
            // another.
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 500; i++) log.Write($"thread {t} line {i} " + new string('#', 40));
            });
            Assert.Equal(4000, log.Lines.Count);
        }
        var lines = Texts(path);
        Assert.Equal(4000, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^thread \d line \d+ #{40}$", l));
        Assert.Equal(4000, lines.Distinct().Count());
    }

    [Fact]
    public void An_unopenable_file_leaves_the_log_working()
    {
        // A directory where the file should be: opening fails, writing must not.
        var path = _dir.File("taken");
        Directory.CreateDirectory(path);
        using var log = new Log(path, console: false) { Capture = true };
        log.Write("still works");
        Assert.Equal("still works", Assert.Single(log.Lines));
    }

    /// <summary>
    /// The three rows are a log with neither capture nor listener, one with capture and one with a
    /// listener. The file must read the same in each, whether or not anything besides the file
    /// needs the text as a string.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_interpolated_line_reads_exactly_as_the_string_would(bool capture, bool listen)
    {
        var path = _dir.File("interpolated.log");
        var heard = new List<string>();
        var n = 2; var name = "tree"; var d = 12.625f;
        using (var log = new Log(path, console: false) { Capture = capture })
        {
            if (listen) log.LineWritten += heard.Add;
            log.Write($"Heart {n}");
            log.Write($"triggered with {name}");
            log.Write(System.Globalization.CultureInfo.InvariantCulture, $"-------------{d}");
            // The line break comes in through a hole here, so the one-line rule has to cover
            // inserted values as well as the literal parts.
            log.Write($"two{'\n'}lines {n}");
            var expected = new[] { "Heart 2", "triggered with tree", "-------------12.625", "two lines 2" };
            Assert.Equal(capture ? expected : Array.Empty<string>(), log.Lines);
            Assert.Equal(listen ? expected : Array.Empty<string>(), heard);
        }
        Assert.Equal(new[] { "Heart 2", "triggered with tree", "-------------12.625", "two lines 2" }, Texts(path));
    }

    [Fact]
    public void An_interpolated_line_to_the_file_makes_no_garbage()
    {
        var path = _dir.File("quiet.log");
        using var log = new Log(path, console: false);
        // Text holes: a number hole is formatted by generic runtime code that boxes until the runtime
        // has optimised it, which takes a moment this test shouldn't wait for.
        var names = new[] { "tree", "bee", "coin" };
        // Called directly and never turned into a delegate, so the local function itself allocates
        // nothing that would spoil the count.
        void Line(int i) => log.Write($"triggered with {names[i % 3]}");
        for (var i = 0; i < 50; i++) Line(i); // buffers and code ready
        // The counter covers this thread alone and rises with each allocation, so a single string
        // made per line would show up as a difference above zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Line(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(250, Texts(path).Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_gets_notices_warnings_and_errors_and_verbose_mirrors_everything(bool verbose)
    {
        var path = _dir.File("levels.log");
        var output = new StringWriter();
        var error = new StringWriter();
        using (var log = new Log(path, console: true) { Output = output, ErrorOutput = error, Verbose = verbose })
        {
            log.Notice("Vantoro starting: seed 7");
            log.Write("coin moving");
            var n = 2;
            log.Write($"Heart {n}");
            log.Warn("Sound: no audio device, running silently");
            log.Error("Exception in player.OnFrame: boom");
            log.Notice("Vantoro stopped after 60 ticks");
        }
        var all = new[] { "Vantoro starting: seed 7", "coin moving", "Heart 2", "Sound: no audio device, running silently", "Exception in player.OnFrame: boom", "Vantoro stopped after 60 ticks" };
        Assert.Equal(all, Texts(path));
        // Indexes 1 and 2 are the two plain Write lines: they reach the file but not the
        // terminal's normal output, even when verbose.
        Assert.Equal(new[] { all[0], all[3], all[4], all[5] }, Lines(output));
        // the mirror on standard error is the file, line for line, stamps and levels included
        Assert.Equal(verbose ? File.ReadAllLines(path) : [], Lines(error));
    }

    /// <summary>
    /// The size is checked against what the file holds when the log opens. 900 characters and a
    /// line break are 901 bytes: under 1000, so the first log appends and leaves the older file
    /// alone. With the limit at 900 the second log moves the file to ".1", replacing "the oldest
    /// run", and starts an empty one.
    /// </summary>
    [Fact]
    public void A_log_past_its_size_at_start_is_kept_as_the_one_older_file()
    {
        var path = _dir.File("vantoro.log");
        File.WriteAllText(path + ".1", "the oldest run\n");
        File.WriteAllText(path, new string('x', 900) + "\n");
        using (var small = new Log(path, console: false, rotateAtBytes: 1000)) small.Write("under the size: appended");
        Assert.Equal("the oldest run\n", File.ReadAllText(path + ".1"));
        Assert.Equal(2, Texts(path).Length);

        using (var log = new Log(path, console: false, rotateAtBytes: 900)) log.Write("a new run");
        Assert.Equal(new[] { "a new run" }, Texts(path));
        Assert.Equal(new[] { new string('x', 900), "under the size: appended" }, Texts(path + ".1"));
        Assert.Equal(new[] { "vantoro.log", "vantoro.log.1" }, _dir.FileNames());
    }

    [Fact]
    public void A_log_that_grows_past_its_size_while_the_game_runs_is_rotated_then_too()
    {
        // a 12-hour run once wrote 9.3 MB into one file: the size holds within a session as well
        var path = _dir.File("vantoro.log");
        // With no reserve to keep, the free space of the machine running the test plays no part. A
        // stamped line is about 59 bytes, so 5000 of them pass the limit many times over.
        using (var log = new Log(path, console: false, rotateAtBytes: 10_000) { ReserveBytes = 0 })
            for (int i = 0; i < 5000; i++) log.Write($"line {i:00000} of a long session");
        var now = new FileInfo(path).Length;
        var older = new FileInfo(path + ".1").Length;
        // The extra 100 bytes leave room for the line that crosses the limit. The lower bound on
        // the older file shows that rotation waits until the file is nearly full.
        Assert.InRange(now, 1, 10_100);
        Assert.InRange(older, 9_000, 10_100);
        Assert.EndsWith("line 04999 of a long session", File.ReadAllLines(path)[^1]);
        Assert.Equal(new[] { "vantoro.log", "vantoro.log.1" }, _dir.FileNames());
    }

    [Fact]
    public void A_nearly_full_disk_gets_no_log_lines_so_saves_have_the_room()
    {
        var path = _dir.File("vantoro.log");
        long free = 64 * 1024;   // a 64 KiB disk
        // The lambda reads the local variable, so assigning free below changes what the log sees.
        // A SpaceCheck of zero makes it look again for each line; with a longer interval it could
        // still go by the old figure when the room returns.
        using (var log = new Log(path, console: false, Log.DefaultRotateBytes, null, _ => free) { SpaceCheck = TimeSpan.Zero })
        {
            for (int i = 0; i < 1000; i++) log.Write($"line {i} that would eat the last of the disk");
            Assert.True(!File.Exists(path) || new FileInfo(path).Length == 0);
            free = 100L * 1024 * 1024;
            log.Write("room again");
        }
        // The count of skipped lines is written once there is room, ahead of the line that found
        // it.
        Assert.Equal(new[] { "Log: 1000 lines were not written while the disk was nearly full, to leave the room to saved progress", "room again" }, Texts(path));
    }

    [Fact]
    public void A_failed_write_is_tried_again_and_the_file_says_what_it_missed()
    {
        var disk = new FullDisk();
        // With no wait between attempts, each write after a failure may try the file again at
        // once, so "after" gets through as soon as the disk has room.
        using var log = new Log(_dir.File("full.log"), console: false, Log.DefaultRotateBytes, disk.Open) { RetryAfter = TimeSpan.Zero };
        log.Write("before");
        disk.Full = true;
        log.Write("lost 1");
        log.Write("lost 2");
        disk.Full = false;
        log.Write("after");
        Assert.Equal(new[] { "before", "Log: 2 lines could not be written (IOException: No space left on device)", "after" }, disk.Lines().Select(TextOf));
        // Skips the time and the space after it, so that the text starts at the level: the report
        // of lost lines is a warning.
        Assert.StartsWith("WARN ", disk.Lines()[1][(Stamp.Length + 1)..]);
        Assert.True(disk.Opens >= 2, "the file was opened again");
    }

    [Fact]
    public void A_failed_file_waits_before_trying_again()
    {
        // The disk is full from the start, so the first line opens the file and fails. The hour's
        // wait then holds back the other 99 lines, and also the one written after the disk has
        // room again, which is why the file is opened just once and stays empty.
        var disk = new FullDisk { Full = true };
        using var log = new Log(_dir.File("full.log"), console: false, Log.DefaultRotateBytes, disk.Open) { RetryAfter = TimeSpan.FromHours(1) };
        for (int i = 0; i < 100; i++) log.Write("line " + i);
        disk.Full = false;
        log.Write("still waiting");
        Assert.Equal(1, disk.Opens);
        Assert.Empty(disk.Lines());
    }

    /// <summary>A disk that can be filled up and emptied again; what reached it is kept.</summary>
    private sealed class FullDisk
    {
        /// <summary>
        /// Shared by every stream that Open hands out, so lines from before and after a reopening
        /// end up together in order.
        /// </summary>
        private readonly MemoryStream _written = new();
        public bool Full;
        public int Opens;

        /// <summary>
        /// Opening succeeds even when the disk is full; the failure comes with the write. Opens
        /// therefore counts attempts, whether or not anything could be written.
        /// </summary>
        public Stream Open(string path) { Opens++; return new Gate(this); }

        public string[] Lines() => System.Text.Encoding.UTF8.GetString(_written.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);

        /// <summary>
        /// Throws before it copies anything, so a failed write leaves no partial line in the
        /// buffer. It can't seek and has no length to give, so Log has to manage with a stream
        /// whose size it can't ask for.
        /// </summary>
        private sealed class Gate(FullDisk disk) : Stream
        {
            public override void Write(byte[] buffer, int offset, int count)
            {
                if (disk.Full) throw new IOException("No space left on device");
                disk._written.Write(buffer, offset, count);
            }
            public override void Flush() { }
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }

    /// <summary>
    /// The fixed clock's time as Log writes it. Its length, 24 characters, is also used to cut the
    /// time off other lines.
    /// </summary>
    private const string Stamp = "2026-12-23T09:00:00.123Z";

    /// <summary>A file line's text after its time and level; a line without them (written by something else) as it is.</summary>
    internal static string TextOf(string line)
    {
        // "2026-12-23T09:00:00.123Z INFO now" gives "now". The match includes the space after the
        // level, so an entry with empty text gives an empty string.
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO|NOTICE|WARN|ERROR) ");
        return m.Success ? line[m.Length..] : line;
    }

    /// <summary>The texts of a log file's lines.</summary>
    internal static string[] Texts(string path) => File.ReadAllLines(path).Select(TextOf).ToArray();

    [Fact]
    public void Every_file_line_starts_with_its_time_in_UTC_and_its_level()
    {
        var path = _dir.File("stamped.log");
        var at = new DateTime(2026, 12, 23, 9, 0, 0, 123, DateTimeKind.Utc);
        using (var log = new Log(path, console: false) { UtcNow = () => at, Capture = true })
        {
            log.Write("a plain line");
            log.Notice("Vantoro starting: seed 7");
            log.Warn("Sound: no audio device, running silently");
            log.Error("Exception in player.OnFrame: boom");
            var n = 3;
            log.Write($"Heart {n}");
            // what tests and listeners see stays the bare text
            Assert.Equal("a plain line", log.Lines[0]);
        }
        Assert.Equal(new[]
        {
            $"{Stamp} INFO a plain line",
            $"{Stamp} NOTICE Vantoro starting: seed 7",
            $"{Stamp} WARN Sound: no audio device, running silently",
            $"{Stamp} ERROR Exception in player.OnFrame: boom",
            $"{Stamp} INFO Heart 3",
        }, File.ReadAllLines(path));
        // the real clock by default: a UTC time that parses back
        using (var log = new Log(path, console: false)) log.Write("now");
        var last = File.ReadAllLines(path)[^1];
        // Both styles are needed to keep the result in UTC: by default Parse turns a time ending
        // in Z into local time, and the comparison with UtcNow would be off by the machine's time
        // zone.
        var when = DateTime.Parse(last[..Stamp.Length], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        Assert.InRange(when, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Equal("now", TextOf(last));
    }

    /// <summary>
    /// StringWriter ends lines the way the platform does, so a '\r' may be left over after
    /// splitting at '\n'.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Shares write access because the Log under test still has the file open for writing when this
    /// reads it.
    /// </summary>
    private static string[] ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
