using System.Diagnostics;
using Vantoro.Engine;
using Vantoro.Engine.Data;

namespace Vantoro.Tests.Data;

/// <summary>
/// A child process rewrites the store without pause and is killed at an arbitrary moment;
/// whatever the moment, the file under the real name and its backup must each hold a complete
/// set of values.
/// </summary>
public sealed class PreferenceStoreKillTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_writer_killed_mid_write_leaves_a_readable_file_with_complete_values()
    {
        int lastCounter = 0;
        for (int round = 0; round < 8; round++)
        {
            // Kill after a different delay each round so the kill lands at different points of a write.
            RunWriterAndKill(TimeSpan.FromMilliseconds(150 + 37 * round));

            // The file itself parses: no fallback to the backup is needed.
            var values = PreferenceStore.Parse(File.ReadAllBytes(_dir.File(PreferenceStore.FileName)));
            int counter = values["Counter"].Int;
            Assert.True(counter > lastCounter, $"round {round}: counter {counter} did not move past {lastCounter}");
            // And so does the backup: one older snapshot (or the same one, right after it was made).
            var backupFile = _dir.File(PreferenceStore.BackupFileName);
            Assert.True(File.Exists(backupFile), $"round {round}: the backup is missing");
            Assert.InRange(PreferenceStore.Parse(File.ReadAllBytes(backupFile))["Counter"].Int, 1, counter);

            var log = new Log(null, console: false) { Capture = true };
            using (var store = new PreferenceStore(_dir.Path, log))
            {
                Assert.Equal(counter, store.GetInt("Counter"));
                var payload = store.GetString("Payload").Split('|');
                Assert.Equal(3, payload.Length);
                Assert.Equal(payload[0], payload[2]);
                Assert.Equal(64 * 1024, payload[1].Length);
                // Values are written as one snapshot, taken between two of the writer's calls.
                int n = int.Parse(payload[0]);
                Assert.InRange(counter, n, n + 1);
                Assert.InRange(store.GetFloat("Half") * 2f, counter - 1, counter);
            }
            Assert.Empty(log.Lines);
            Assert.DoesNotContain(_dir.FileNames(), f => f.Contains("damaged", StringComparison.Ordinal));
            lastCounter = counter;
        }
    }

    private void RunWriterAndKill(TimeSpan after)
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "prefswriter", "Vantoro.PrefsWriter.dll");
        Assert.True(File.Exists(writer), "the writer is built beside the tests");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(_dir.Path);

        using var child = Process.Start(start)!;
        try
        {
            var first = child.StandardOutput.ReadLine();
            if (first != "ready")
            {
                child.WaitForExit();
                Assert.Fail($"writer said '{first}': {child.StandardError.ReadToEnd()}");
            }
            Thread.Sleep(after);
            Assert.False(child.HasExited, "the writer never stops on its own");
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }

    internal static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
