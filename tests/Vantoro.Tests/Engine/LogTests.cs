using Vantoro.Engine;
using Vantoro.Tests.Data;

namespace Vantoro.Tests.Engine;

public sealed class LogTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void LinesGoToTheFileTheCaptureAndTheEvent()
    {
        var path = _dir.File("sub/vantoro.log");   // the directory is created on demand
        var seen = new List<string>();
        using (var log = new Log(path, console: false) { Capture = true })
        {
            log.LineWritten += seen.Add;
            log.Write("Login failed");
            log.Write("Google Ads: Interstitial is not ready yet.");
            // Readable while the game is still running: each line is flushed as written.
            Assert.Equal(new[] { "Login failed", "Google Ads: Interstitial is not ready yet." }, ReadShared(path));
            Assert.Equal(seen, log.Lines);
            log.Clear();
            Assert.Empty(log.Lines);
        }
        using (var again = new Log(path, console: false)) again.Write("next launch");
        Assert.Equal(3, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void LinesAreNotCapturedUnlessAsked()
    {
        using var log = new Log(null, console: false);
        log.Write("x");
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("two\nlines", "two lines")]
    [InlineData("error\r\nForged entry", "error  Forged entry")]
    [InlineData("", "")]
    public void AWriteIsAlwaysOneLine(string text, string expected)
    {
        var path = _dir.File("one.log");
        using (var log = new Log(path, console: false) { Capture = true })
        {
            log.Write(text);
            Assert.Equal(expected, Assert.Single(log.Lines));
        }
        Assert.Equal(new[] { expected }, File.ReadAllLines(path));
    }

    [Fact]
    public void WritersOnManyThreadsNeverInterleaveWithinALine()
    {
        var path = _dir.File("threads.log");
        using (var log = new Log(path, console: false) { Capture = true })
        {
            Parallel.For(0, 8, t =>
            {
                for (int i = 0; i < 500; i++) log.Write($"thread {t} line {i} " + new string('#', 40));
            });
            Assert.Equal(4000, log.Lines.Count);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(4000, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^thread \d line \d+ #{40}$", l));
        Assert.Equal(4000, lines.Distinct().Count());
    }

    [Fact]
    public void AnUnopenableFileLeavesTheLogWorking()
    {
        // A directory where the file should be: opening fails, writing must not.
        var path = _dir.File("taken");
        Directory.CreateDirectory(path);
        using var log = new Log(path, console: false) { Capture = true };
        log.Write("still works");
        Assert.Equal("still works", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnInterpolatedLineReadsExactlyAsTheStringWould(bool capture, bool listen)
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
            log.Write($"two{'\n'}lines {n}");
            var expected = new[] { "Heart 2", "triggered with tree", "-------------12.625", "two lines 2" };
            Assert.Equal(capture ? expected : Array.Empty<string>(), log.Lines);
            Assert.Equal(listen ? expected : Array.Empty<string>(), heard);
        }
        Assert.Equal(new[] { "Heart 2", "triggered with tree", "-------------12.625", "two lines 2" }, File.ReadAllLines(path));
    }

    [Fact]
    public void AnInterpolatedLineToTheFileMakesNoGarbage()
    {
        var path = _dir.File("quiet.log");
        using var log = new Log(path, console: false);
        // Text holes: a number hole is formatted by generic runtime code that boxes until the runtime
        // has optimised it, which takes a moment this test shouldn't wait for.
        var names = new[] { "tree", "bee", "coin" };
        void Line(int i) => log.Write($"triggered with {names[i % 3]}");
        for (var i = 0; i < 50; i++) Line(i); // buffers and code ready
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) Line(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(250, File.ReadAllLines(path).Length);
    }

    private static string[] ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
