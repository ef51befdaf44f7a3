using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;
using Vantoro.Game.Replays;

namespace Vantoro.Tests.Replay;

/// <summary>
/// A replay made by a Release build must play in a Debug build of the same code and the other way
/// round (the board started from source is a Debug build; the game players run is a Release one).
/// </summary>
public class SimulationVersionBuildTests
{
    [Fact]
    public async Task The_other_build_configuration_of_the_same_code_has_the_same_simulation_version()
    {
        var ours = typeof(SimulationVersion).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;
        var other = ours == "Release" ? "Debug" : "Release";
        using var artifacts = new TempDir();
        var root = RepositoryRoot();

        // a build of its own, beside and apart from the one under test (its own output and intermediate folders)
        var psi = new ProcessStartInfo(Data.PreferenceStoreKillTests.DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root,
        };
        foreach (var a in new[] { "build", Path.Combine(root, "src", "Vantoro.Game", "Vantoro.Game.csproj"), "-c", other, "--artifacts-path", artifacts.Path, "-nologo", "-v", "quiet" })
            psi.ArgumentList.Add(a);
        using (var build = Process.Start(psi)!)
        {
            var output = build.StandardOutput.ReadToEndAsync();
            var error = build.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(10));
            try { await build.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException) { build.Kill(entireProcessTree: true); throw new TimeoutException("the other build did not finish"); }
            Assert.True(build.ExitCode == 0, await output + await error);
        }
        var game = Directory.GetFiles(artifacts.Path, "Vantoro.Game.dll", SearchOption.AllDirectories)
            .Single(p => p.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal));

        // the other build's own assemblies, each in a context of its own, work the hash out themselves
        var context = new BuildContext(Path.GetDirectoryName(game)!);
        try
        {
            var loaded = context.LoadFromAssemblyPath(game);
            Assert.Equal(other, loaded.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration);
            Assert.NotSame(typeof(SimulationVersion).Assembly, loaded);
            var computed = (string)loaded.GetType(typeof(SimulationVersion).FullName!, throwOnError: true)!
                .GetProperty(nameof(SimulationVersion.Computed))!.GetValue(null)!;
            Assert.Equal(SimulationVersion.Computed, computed);
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>Takes the build's own assemblies from its folder before the ones already loaded; packages come from the test's.</summary>
    private sealed class BuildContext(string folder) : AssemblyLoadContext("other build", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(folder, name.Name + ".dll");
            return name.Name is "Vantoro.Engine" or "Vantoro.Game" && File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Vantoro.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("tests run outside the repository");
    }
}
