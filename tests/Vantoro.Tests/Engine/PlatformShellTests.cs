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
    public void An_http_address_goes_to_the_opener_as_one_argument(string address, string passed)
    {
        Shell().OpenAddress(address);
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
    public void Anything_else_is_refused_with_a_log_line(string address)
    {
        Shell().OpenAddress(address);
        Assert.Empty(_started);
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("Refused to open", line);
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        var shell = new SystemShell(_log, _ => throw new Win32Exception(2, "No such file or directory"));
        shell.OpenAddress("https://example.org/");
        Assert.Contains("Could not open the address", Assert.Single(_log.Lines));
    }

    [Fact]
    public void The_recording_shell_keeps_every_address()
    {
        var shell = new RecordingShell();
        shell.OpenAddress("https://example.org/a");
        shell.OpenAddress("not checked here");
        Assert.Equal(new[] { "https://example.org/a", "not checked here" }, shell.Opened);
        Assert.Equal(Environment.MachineName, new SystemShell(_log).DeviceName);
    }
}
