using System.Diagnostics;

namespace Vantoro.Tests.Online;

/// <summary>
/// A real headless Chromium (Debian's package; .ci/run installs it), each run with a fresh
/// profile and nothing that reaches past this machine.
/// </summary>
static class TestChromium
{
    static readonly Lazy<string?> Found = new(() =>
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            foreach (string name in new[] { "chromium", "chromium-browser" })
                if (dir.Length > 0 && File.Exists(Path.Combine(dir, name)))
                    return Path.Combine(dir, name);
        return null;
    });

    public static string? MissingReason => Found.Value is null ? "needs a Chromium browser on PATH (Debian's chromium package; .ci/run installs it)" : null;

    /// <summary>The page's DOM after it has loaded, as the browser built it.</summary>
    public static async Task<string> DumpDomAsync(string url) => (await RunAsync(["--dump-dom", url])).Output;

    /// <summary>A PNG of the page at a window size.</summary>
    public static async Task<byte[]> ScreenshotAsync(string url, int width, int height)
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("vantoro-shot-").FullName, "page.png");
        await RunAsync([$"--screenshot={file}", $"--window-size={width},{height}", "--hide-scrollbars", url]);
        byte[] png = await File.ReadAllBytesAsync(file);
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        return png;
    }

    static async Task<(string Output, string Errors)> RunAsync(IEnumerable<string> args)
    {
        string profile = Directory.CreateTempSubdirectory("vantoro-chromium-").FullName;
        var start = new ProcessStartInfo(Found.Value ?? throw new InvalidOperationException(MissingReason))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "--headless", "--disable-gpu", "--no-first-run", "--disable-background-networking",
                     "--disable-component-update", "--disable-sync", $"--user-data-dir={profile}" })
            start.ArgumentList.Add(a);
        // the browser's sandbox refuses to start as root; a normal user keeps it
        if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root")
            start.ArgumentList.Add("--no-sandbox");
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("Chromium did not finish within 90 s");
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return (await output, await errors);
    }
}

/// <summary>A test that needs Chromium; skipped, with the reason, where there is none.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (TestChromium.MissingReason is { } why) Skip = why;
    }
}
