using System.Numerics;
using Vantoro.Engine;
using Vantoro.Engine.Data;
using Vantoro.Game;
using Vantoro.Game.Content;
using Vantoro.Game.Platform;
using Vantoro.Game.Progress;

namespace Vantoro.Tests.Progress;

/// <summary>
/// A game world with a manual clock, plus two small scenes standing in for the splash ("start":
/// the first-launch keys and the gift check) and the main menu ("menu": a canvas named "Canvas",
/// the two badges, the badge checker and the reminder).
/// </summary>
public sealed class ProgressFixture : WorldFixture
{
    public const string Start = "start", Menu = "menu";

    public ManualClock Clock { get; }

    /// <param name="content">The content the world plays (the game's, with <paramref name="characters"/> when given, by default).</param>
    /// <param name="assets">The pictures and sounds, which must draw what the content names.</param>
    public ProgressFixture(ManualClock? clock = null, PreferenceStore? prefs = null, int seed = 1, string? dataDirectory = null, Action<World>? before = null,
        CharacterTable? characters = null, GameContent? content = null, Vantoro.Engine.Assets.IAssetSource? assets = null)
        : this(content ?? GameContent.Game with { Characters = characters ?? ShopCharacters.Table }, clock ?? new ManualClock(new DateTime(2026, 3, 2, 9, 0, 0)), prefs, seed, dataDirectory, before, assets) { }

    private ProgressFixture(GameContent content, ManualClock clock, PreferenceStore? prefs, int seed, string? dataDirectory, Action<World>? before, Vantoro.Engine.Assets.IAssetSource? assets)
        : base(() => GameApp.CreateWorld(new WorldOptions { Seed = seed, Clock = clock, Prefs = prefs, DataDirectory = dataDirectory, Assets = assets }, content))
    {
        Clock = clock;
        W.AddScene(Start, b =>
        {
            var o = new SceneObject("Start");
            o.AddComponent(new InitialPlayerPrefs());
            o.AddComponent(new LoadCheckGiftDaily());
            b.Add(o);
        });
        W.AddScene(Menu, b =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent(new Canvas());
            var wheelBadge = new SceneObject("WheelBadge");
            wheelBadge.AddComponent(new UiImage { Size = new Vector2(27, 27) });
            var dailyBadge = new SceneObject("DailyBadge");
            dailyBadge.AddComponent(new UiImage { Size = new Vector2(27, 27) });
            canvas.Child(wheelBadge).Child(dailyBadge);
            b.Add(canvas);
            b.Add(CheckNotice.Create(wheelBadge, dailyBadge));
            var reminder = new SceneObject("Notification");
            reminder.AddComponent(new NotificationManager());
            b.Add(reminder);
        });
        // The ads question is answered, so its card never covers the screens under test.
        W.Prefs.Set(SavedKeys.AdsConsent, 0);
        before?.Invoke(W);
    }


    public PreferenceStore Prefs => W.Prefs;
    public LocalNotifications Notifications => W.GetService<LocalNotifications>()!;

    public ProgressFixture Load(string scene)
    {
        W.LoadSceneNow(scene);
        W.Tick();
        return this;
    }

    /// <summary>The splash stand-in then the menu stand-in, as a launch shows them.</summary>
    public ProgressFixture Launch() => Load(Start).Load(Menu);

    public SceneObject Badge(string name) => W.Objects.First(o => o.Name == name && !o.IsDestroyed);

    /// <summary>A panel from a template on the menu's canvas, opened and grown to full size.</summary>
    public SceneObject Open(Template template)
    {
        var panel = W.Instantiate(template);
        panel.Transform.SetParent(W.Find("Canvas")!.Transform);
        Ticks(30);
        return panel;
    }

    public void Seconds(float s) => Ticks((int)MathF.Round(s * 60));

    /// <summary>A finger press and release on the middle of a button, one tick each.</summary>
    public void Tap(UiButton button) => W.Tap(button);

    public UiButton Button(SceneObject root, string name) => Find(root, name).GetComponent<UiButton>()!;

    public static SceneObject Find(SceneObject root, string name) =>
        TryFind(root, name) ?? throw new InvalidOperationException($"no '{name}' under '{root.Name}'");

    private static SceneObject? TryFind(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
            if (TryFind(c.SceneObject, name) is { } found) return found;
        return null;
    }
}
