using Vantoro.Engine;
using Vantoro.Game;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Shell;

namespace Vantoro.Tests.Shell;

/// <summary>Worlds for the shell's tests: the whole game's scenes, a recording shell and the scene requests.</summary>
public static class ShellFixture
{

    public static World Game(WorldOptions? options = null)
    {
        var w = GameApp.CreateWorld(options ?? new WorldOptions { Seed = 1 });
        w.SetService(new SceneRequestLog());
        // The ads consent question is answered, so its card doesn't cover the screens under test.
        if (!w.Prefs.Has(SavedKeys.AdsConsent)) w.Prefs.Set(SavedKeys.AdsConsent, 0);
        return w;
    }

    public static World GameAt(string scene, WorldOptions? options = null)
    {
        var w = Game(options);
        w.LoadSceneNow(scene);
        return w;
    }

    public static List<string> Requests(this World w) => w.GetService<SceneRequestLog>()!.Names;
    public static RecordingShell Shell(this World w) => (RecordingShell)w.Shell;

    public static void Ticks(this World w, int n) { for (var i = 0; i < n; i++) w.Tick(); }

    public static SceneObject Named(this World w, string name) =>
        w.Objects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed) ?? throw new InvalidOperationException($"no object named {name}");

    public static T Component<T>(this World w) where T : class =>
        w.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Presses a shown animated button by its object's name and waits for it to fire.</summary>
    public static void Press(this World w, string buttonName)
    {
        var o = w.Objects.Last(x => x.Name == buttonName && !x.IsDestroyed && x.ActiveInHierarchy);
        Assert.NotNull(o.GetComponent<AnimatedButton>());
        w.Tap(o.GetComponent<UiImage>()!.ScreenRect.Center);
        w.Ticks(7);
    }

    /// <summary>Clicks an interface button by its object's name, as a player would (it must be shown).</summary>
    public static void Click(this World w, string buttonName)
    {
        var shown = w.Objects.Where(o => o.Name == buttonName && !o.IsDestroyed && o.ActiveInHierarchy).ToList();
        var b = (shown.Count > 0 ? shown[^1] : w.Named(buttonName)).GetComponent<UiButton>() ?? throw new InvalidOperationException($"{buttonName} is not a button");
        Assert.True(b.IsActiveAndEnabled, $"{buttonName} is not shown");
        w.Tap(b.GetComponent<UiImage>()!.ScreenRect.Center);
    }
}
