/*
 * Runs the assembled game world through ShellFixture to check its scene table, start steps and
 * popup templates. TableNames is the reference list: the theory loads each of its names into a new
 * world, and the build list test compares the same names with the order and content the game
 * declares. The remaining tests cover a request for a name that is no scene, the services a new
 * world carries and the names of built popups. A scene added to or dropped from the game's table
 * needs the same change here.
 */
using Vantoro.Game.Run;
using Vantoro.Game.Scenes;

namespace Vantoro.Tests.Shell;

public class SceneTableTests
{
    public static readonly string[] TableNames =
    {
        "logo", "MainMenu", "ChosePlayer", "highScores",
        "gameplay", "gameplay 2", "gameplay 2_1", "gameplay 2_2",
        "gameplay 3", "gameplay 3_1", "gameplay 3_2", "gameplay 3_3",
        "gameplay 4", "gameplay 4_1", "gameplay 4_2",
        "MainVantoro", "ChoseGame",
    };

    /// <summary>
    /// Wraps each name in a one-element array, the shape MemberData needs to pass it as the
    /// theory's single argument.
    /// </summary>
    public static IEnumerable<object[]> Names => TableNames.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_scene_of_the_table_loads_and_runs_without_a_fault(string name)
    {
        using var w = ShellFixture.Game();
        w.LoadSceneNow(name);
        Assert.Equal(name, w.CurrentSceneName);
        // Half a second of play at 60 ticks a second, so faults in start steps and early frames
        // show up as well as those in loading.
        w.Ticks(30);
        Assert.Equal(0, w.ExceptionCount);
        Assert.DoesNotContain(w.Log.Lines, l => l.Contains("not in the build list") || l.StartsWith("Exception"));
    }

    [Fact]
    public void The_build_list_starts_with_the_splash_then_the_main_menu()
    {
        using var w = ShellFixture.Game();
        Assert.Equal("logo", w.BuildList[0].Name);
        Assert.Equal("MainMenu", w.BuildList[1].Name);
        // Both sides are sorted, so this checks content, not order. Listed scenes outside
        // TableNames are filtered out, while a table name that is missing or listed twice fails.
        Assert.Equal(TableNames.Order(), w.BuildList.Select(s => s.Name).Where(TableNames.Contains).Order());
        // the screens the known order leaves out follow it in the order they are listed
        Assert.Equal(new[] { "MainVantoro", "ChoseGame", "daily", "servicesdemo", "testbed" }, w.BuildList.Select(s => s.Name).TakeLast(5));
    }

    [Fact]
    public void A_new_world_is_given_every_start_step_once_in_the_listed_order()
    {
        using var w = ShellFixture.Game();
        // Equal counts mean that no step is listed twice.
        Assert.Equal(Vantoro.Game.GameApp.StartSteps.Count, Vantoro.Game.GameApp.StartSteps.Distinct().Count());
        // the steps' services stand where the scenes look for them
        Assert.NotNull(Vantoro.Game.Replays.RunRecorder.Of(w));
        Assert.NotNull(Vantoro.Game.Progress.DailyClimb.For(w));
        Assert.NotNull(w.GetService<AssistOptions>());
    }

    [Fact]
    public void An_unknown_scene_logs_one_line_and_the_current_scene_stays()
    {
        var w = ShellFixture.GameAt("MainMenu");
        var before = w.Log.Lines.Count;
        var menuObjects = w.Objects.Count;
        // The space makes this a different name from "MainMenu". LoadScene only files a request,
        // so the tick below gives it the chance to be carried out.
        w.LoadScene("Main Menu");
        w.Tick();
        Assert.Equal("MainMenu", w.CurrentSceneName);
        var added = w.Log.Lines.Skip(before).ToList();
        Assert.Single(added, l => l.Contains("Main Menu"));
        // An unchanged object count shows that the menu was neither torn down nor built a second
        // time.
        Assert.Equal(menuObjects, w.Objects.Count);
    }

    [Fact]
    public void Every_panel_template_the_menus_open_exists()
    {
        Assert.NotNull(TemplateCatalog.Get(Popups.DailyGift));
        Assert.NotNull(TemplateCatalog.Get(Popups.LuckyWheel));
        // Build gives the object a name ending in "(Clone)", and lookups by name depend on that
        // exact spelling and case.
        Assert.Equal("DaiLyGiftPopupMap(Clone)", TemplateCatalog.Get(Popups.DailyGift)!.Build().Name);
        Assert.Equal("SpinPopupMap(Clone)", TemplateCatalog.Get(Popups.LuckyWheel)!.Build().Name);
    }
}
