using System.Diagnostics;
using Vantoro.Desktop;
using Vantoro.Engine;
using Vantoro.Game.Core;
using Vantoro.Game.Replays;
using Vantoro.Tests.Replay;

namespace Vantoro.Tests.Desktop;

/// <summary>
/// Runs only where a player's build has been made (tools/publish.sh linux-x64) and its folder
/// named in VANTORO_PUBLISHED_BUILD, as .ci/run does.
/// </summary>
public sealed class PublishedBuildFactAttribute : FactAttribute
{
    public const string Variable = "VANTORO_PUBLISHED_BUILD";

    public PublishedBuildFactAttribute(bool window = false)
    {
        var dir = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(dir)) Skip = $"needs a published build: set {Variable} to the folder tools/publish.sh made (.ci/run does)";
        else if (!File.Exists(Path.Combine(dir, "vantoro"))) Skip = $"{Variable} names '{dir}', which holds no vantoro executable";
        else if (window && (GameHost.NoDisplayReason(Environment.GetEnvironmentVariable)
                            ?? GameHost.CheckDisplay(d => DisplayProbe.Problem(d ?? ""), Environment.GetEnvironmentVariable("DISPLAY"))) is { } why)
            Skip = $"needs a display: {why}";
    }
}

/// <summary>
/// The build a player downloads, started as a player starts it: its own executable, with no
/// .NET SDK to be found (no `dotnet` on the PATH, none of the SDK's variables).
/// </summary>
// one of them opens the published game's window on the display
[Collection(DisplayCollection.Name)]
public class PublishedBuildTests
{
    private static string Folder => Environment.GetEnvironmentVariable(PublishedBuildFactAttribute.Variable)!;

    /// <summary>Runs the published game with a player's environment: what it printed and its exit code.</summary>
    private static (int Exit, string Output) Published(string home, params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(Folder, "vantoro"))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = home,
        };
        psi.Environment.Clear();
        // the PATH without any folder that holds a dotnet
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(d => !File.Exists(Path.Combine(d, "dotnet")));
        psi.Environment["PATH"] = string.Join(':', path);
        psi.Environment["HOME"] = home;
        foreach (var name in new[] { "DISPLAY", "XAUTHORITY", "LANG" })
            if (Environment.GetEnvironmentVariable(name) is { } v) psi.Environment[name] = v;
        return SecondProcessTests.RunToEnd(psi, args, 120_000, "the published game did not finish");
    }

    [PublishedBuildFact]
    public void The_published_build_names_the_same_versions_as_the_tested_code()
    {
        using var home = new TempDir();
        var (exit, output) = Published(home.Path, "--version");
        Assert.True(exit == 0, output);
        Assert.Contains($"vantoro {GameVersion.Text}", output);
        Assert.Contains($"simulation {SimulationVersion.Current}", output);
        // the stamp that ships beside it is the one its start reads
        Assert.Equal(SimulationVersion.Current, File.ReadAllLines(Path.Combine(Folder, SimulationVersion.StampFileName))[3]["version ".Length..]);
    }

    [PublishedBuildFact]
    public void The_published_build_checks_a_replay_made_by_the_tested_code()
    {
        using var dir = new TempDir();
        var script = string.Join('\n', Enumerable.Range(1, 300).Select(i => $"{i * 50} tap {220 + i % 5 * 20} 600"));
        var r = SecondProcessTests.PlayScripted(dir, script, 47);
        var file = Path.Combine(dir.Path, "replays", "last.replay");

        using var home = new TempDir();
        var (exit, output) = Published(home.Path, "--headless", "--replay", file, "--data-dir", home.File("data"));
        Assert.True(exit == 0, output);
        Assert.Contains($"all {r.Checkpoints.Count} checkpoints match over {r.Ticks} ticks; score {r.StatedScore}", output);

        // and a replay that doesn't match is refused there as here
        var edited = Game.Replays.Replay.Parse(r.Write());
        edited.Events.RemoveAll(e => e.Kind == InputLineKind.Down && e.Tick > 600);
        File.WriteAllText(dir.File("edited.replay"), edited.Write());
        (exit, output) = Published(home.Path, "--headless", "--replay", dir.File("edited.replay"), "--data-dir", home.File("data"));
        Assert.True(exit == 2, output);
        Assert.Contains("checkpoint at tick", output);
    }

    [PublishedBuildFact(window: true)]
    public void The_published_build_opens_its_window_and_reaches_the_main_menu()
    {
        using var home = new TempDir();
        var data = home.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"int": {"AdsConsent": 1}, "float": {}, "string": {}}""");
        var shot = home.File("menu.png");
        var (exit, output) = Published(home.Path, "--data-dir", data, "--mute", "--seed", "3", "--frames", "200", "--screenshot", $"{shot}@190");
        Assert.True(exit == 0, output);
        var log = File.ReadAllText(Path.Combine(data, "vantoro.log"));
        Assert.Contains("Scene loaded: logo", log);
        Assert.Contains("Scene loaded: MainMenu", log);

        RealGameHostTests.AssertMainMenuPicture(shot);
    }
}
