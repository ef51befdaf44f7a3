using Vantoro.Engine;
using Vantoro.Game;
using Vantoro.Game.Core;
using Vantoro.Game.Run;

namespace Vantoro.Bench;

/// <summary>
/// The real "gameplay" scene driven the way the desktop host drives it with --autoplay: a bot made
/// for each loaded scene looks at the world and feeds input, then the world ticks.
/// </summary>
public sealed class GameplayRun : IDisposable
{
    private bool _sceneChanged = true;

    /// <param name="letGoAfterTicks">Passed to the run bot; null keeps its own habit of letting go after a minute or two.</param>
    public GameplayRun(int seed = 1, int? letGoAfterTicks = null, string scene = "gameplay")
    {
        LetGoAfterTicks = letGoAfterTicks;
        var assets = GameAssets.Shared;
        Audio = new HeadlessAudio(name => assets.GetSound(name)?.DurationSeconds ?? 1f) { MaxLogEntries = 4096 };
        World = GameApp.CreateWorld(new WorldOptions
        {
            Seed = seed,
            Log = new Log(null, console: false),
            Audio = Audio,
            Clock = new ManualClock { Now = new DateTime(2026, 12, 23, 9, 0, 0) },
            Assets = assets,
        });
        World.SceneLoaded += _ => _sceneChanged = true;
        GameApp.Start(World, scene);
    }

    public World World { get; }
    public HeadlessAudio Audio { get; }
    public IAutoplay? Bot { get; private set; }
    public int? LetGoAfterTicks { get; }
    public bool HeroAlive => World.Slots.Hero is { } hero && Component.IsLiveIn(hero, World) && World.Run.health > 0;

    /// <summary>One host step: the bot (made again after each scene load), then the tick.</summary>
    public void Step()
    {
        if (_sceneChanged)
        {
            _sceneChanged = false;
            Bot = Autoplay.Create(World);
            if (Bot is RunBot rb && LetGoAfterTicks is { } n) rb.LetGoAfterTicks = n;
        }
        Bot?.BeforeTick(World);
        World.Tick();
    }

    public void Steps(int ticks) { for (var i = 0; i < ticks; i++) Step(); }

    public void Dispose() => World.Dispose();
}
