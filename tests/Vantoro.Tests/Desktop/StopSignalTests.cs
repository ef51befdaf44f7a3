using System.Diagnostics;
using System.Runtime.InteropServices;
using Vantoro.Tests.Data;

namespace Vantoro.Tests.Desktop;

/// <summary>
/// Ctrl+C and SIGTERM stop the game as its own quit does: progress saved, the stop line logged,
/// and the exit code a shell expects of a program a signal ended (128 + the signal).
/// </summary>
public class StopSignalTests
{
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Theory]
    [InlineData(15, 143)]
    [InlineData(2, 130)]
    public async Task A_stop_signal_saves_logs_the_stop_line_and_exits(int signal, int exitCode)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        // Started through env with both signals back at their defaults, as from a terminal: a
        // process started in the background by a non-interactive shell (a CI job, a script's
        // "cmd &") ignores SIGINT, its children inherit that, and the runtime rightly leaves a
        // signal ignored that the process was started ignoring, so Ctrl+C would never arrive.
        var psi = new ProcessStartInfo("/usr/bin/env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--default-signal=INT,TERM");
        psi.ArgumentList.Add(PreferenceStoreKillTests.DotnetHost());
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vantoro.dll"));
        foreach (var a in new[] { "--headless", "--autoplay", "--scene", "gameplay", "--data-dir", dir.Path }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var started = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains("Vantoro starting", StringComparison.Ordinal)) started.TrySetResult();
        };
        p.BeginOutputReadLine();
        var errors = p.StandardError.ReadToEndAsync();
        try
        {
            await started.Task.WaitAsync(TimeSpan.FromSeconds(60));
            await Task.Delay(500);   // well into the run
            Assert.Equal(0, Kill(p.Id, signal));
            Assert.True(p.WaitForExit(10_000), "still running 10 s after the signal");
            p.WaitForExit();
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
        string text;
        lock (output) text = output.ToString();
        Assert.Equal(exitCode, p.ExitCode);
        Assert.Contains("(asked to stop by a signal)", text);
        Assert.Contains("Vantoro stopped after", File.ReadAllText(dir.File("vantoro.log")));
        // what the run had written is on disk, in a file that reads cleanly
        Assert.True(File.Exists(dir.File("prefs.json")), await errors);
        Assert.Contains("\"check\"", File.ReadAllText(dir.File("prefs.json")));
    }
}
