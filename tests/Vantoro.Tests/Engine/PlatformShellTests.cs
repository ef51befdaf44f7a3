/*
 * Checks that the shell hands http and https addresses to the desktop's opener and answers false
 * for anything it refuses or cannot open. The starter given to the constructor is a delegate, so
 * the tests can record the start info, throw or report failure without opening a browser. One test
 * runs real Linux programs to see how exit codes are read. xUnit builds a new instance for each
 * case, so the shared log and start list begin empty.
 */
using System.ComponentModel;
using System.Diagnostics;
using Vantoro.Engine;

namespace Vantoro.Tests.Engine;

public class PlatformShellTests
{
    private readonly Log _log = new(null, console: false) { Capture = true };
    private readonly List<ProcessStartInfo> _started = new();

    private SystemShell Shell() => new(_log, info => { _started.Add(info); return true; });

    [Theory]
    [InlineData("https://example.org/games/vantoro", "https://example.org/games/vantoro")]
    [InlineData("http://example.org/?id=com.example.game&x=1", "http://example.org/?id=com.example.game&x=1")]
    [InlineData("  https://example.org/a b  ", "https://example.org/a%20b")]
    [InlineData("https://example.org/'; rm -rf ~; '", "https://example.org/';%20rm%20-rf%20~;%20'")]
    public async Task An_http_address_goes_to_the_opener_as_one_argument(string address, string passed)
    {
        Assert.True(await Shell().OpenAddress(address));
        var info = Assert.Single(_started);
        Assert.Equal(SystemShell.Opener(), info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { passed }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("example.org")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=com.example.game")]
    [InlineData("ftp://example.org/")]
    [InlineData("--help")]
    [InlineData("https://example.org/\n--help")]
    [InlineData("http://")]
    public async Task Anything_else_is_refused_with_a_log_line(string address)
    {
        Assert.False(await Shell().OpenAddress(address));
        Assert.Empty(_started);
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("Refused to open", line);
    }

    [Fact]
    public async Task A_missing_opener_is_logged_not_thrown()
    {
        // A lambda that only throws fits both starter delegate types, so the cast picks the one
        // returning bool.
        var shell = new SystemShell(_log, (Func<ProcessStartInfo, bool>)(_ => throw new Win32Exception(2, "No such file or directory")));
        Assert.False(await shell.OpenAddress("https://example.org/"));
        Assert.Contains("Could not open the address", Assert.Single(_log.Lines));
        Assert.False(await new SystemShell(_log, (Func<ProcessStartInfo, bool>)(_ => false)).OpenAddress("https://example.org/"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public async Task An_opener_that_gives_up_is_told_apart_from_one_that_worked(string program, bool worked)
    {
        // as xdg-open does on a desktop with no browser: it starts, then exits with a failure code
        if (!OperatingSystem.IsLinux()) return;
        // The Task-returning starter lets the answer wait for the program's end: "true" exits with
        // 0 and "false" with 1.
        var shell = new SystemShell(_log, (Func<ProcessStartInfo, Task<bool>?>)(_ => SystemShell.StartProcess(new ProcessStartInfo(program) { UseShellExecute = false })));
        var outcome = shell.OpenAddress("https://example.org/");
        // A program whose exit is never noticed fails here with a timeout instead of hanging the
        // run.
        Assert.Equal(worked, await outcome.WaitAsync(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void The_recording_shell_keeps_every_address()
    {
        var shell = new RecordingShell();
        shell.OpenAddress("https://example.org/a");
        shell.OpenAddress("not checked here");
        Assert.Equal(new[] { "https://example.org/a", "not checked here" }, shell.Opened);
    }
}
