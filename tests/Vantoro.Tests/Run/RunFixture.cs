using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game;
using Vantoro.Game.Content;
using Vantoro.Game.Core;
using Vantoro.Game.Progress;
using Vantoro.Game.Run;

namespace Vantoro.Tests.Run;

/// <summary>A run scene loaded headless in a world of its own.</summary>
public sealed class RunFixture : WorldFixture
{
    public HeadlessAudio Audio { get; }

    /// <param name="content">The content the world plays (the game's by default); <paramref name="assets"/> must draw it.</param>
    public RunFixture(int seed = 1, Action<World>? beforeLoad = null, string scene = "gameplay", bool quiet = true, string? configJson = null,
        GameContent? content = null, Vantoro.Engine.Assets.IAssetSource? assets = null)
        : this(new HeadlessAudio(), seed, beforeLoad, scene, quiet, configJson, content, assets) { }

    private RunFixture(HeadlessAudio audio, int seed, Action<World>? beforeLoad, string scene, bool quiet, string? configJson, GameContent? content, Vantoro.Engine.Assets.IAssetSource? assets)
        : base(() => GameApp.CreateWorld(new WorldOptions
        {
            Seed = seed, Audio = audio, Clock = new ManualClock(), Assets = assets,
            Settings = configJson == null ? null : Vantoro.Game.Config.GameConfig.FromJson(configJson),
        }, content ?? GameContent.Game))
    {
        Audio = audio;
        beforeLoad?.Invoke(W);
        GameApp.Start(W, scene);
        W.Tick();
        if (quiet) Quiet();
    }


    public Player Hero => W.Slots.Hero!;
    public ScoreDisplayer? Score => W.FindComponent<ScoreDisplayer>();
    public GameController? Spawner => W.FindComponent<GameController>();

    /// <summary>No spawned content and no score growth: what a test places is all there is.</summary>
    public void Quiet()
    {
        Spawner?.CancelInvoke();
        Score?.CancelInvoke();
    }

    /// <summary>Sets the score and keeps it there (the counter's repeating call is stopped).</summary>
    public void SetScore(float s)
    {
        Score?.CancelInvoke();
        W.Run.score = s;
    }

    /// <summary>Ticks for that many seconds of game time at the current time scale.</summary>
    public void GameSeconds(float s)
    {
        var until = W.Time.GameSeconds + s;
        // bounded: an ad overlay stops game time
        for (var i = 0; i < s * 60 * 2 + 10 && W.Time.GameSeconds + 1e-6 < until; i++) W.Tick();
    }

    public void Tap()
    {
        W.NextInput.KeyDown(Key.Space);
        W.Tick();
        W.NextInput.KeyUp(Key.Space);
    }

    /// <summary>Ticks until the hero's clip has stopped (a leap has landed).</summary>
    public void Land()
    {
        for (var i = 0; i < 600 && Hero.myAnimation!.IsPlaying; i++) W.Tick();
    }

    /// <summary>A touchable object placed on the hero, reported on the next tick.</summary>
    public SceneObject Touch(string name, string tag = "Untagged")
    {
        var o = new SceneObject(name, tag).At(Hero.Transform.Position);
        o.AddComponent(new CircleCollider { Radius = 0.5f });
        W.Spawn(o);
        return o;
    }

    /// <summary>A tap on the screen point under an object, as the run camera sees it.</summary>
    public void TapOn(SceneObject o)
    {
        var cam = Camera.Main(W)!;
        var p = cam.WorldToScreen(o.Transform.Position);
        W.NextInput.PointerPress(new Vector2(p.X, p.Y));
        W.Tick();
        W.NextInput.PointerRelease(new Vector2(p.X, p.Y));
    }

    /// <summary>Ends the run now (no shield, no hearts) and waits for the end-of-run screen's first frame.</summary>
    public GameEndMenu EndRun(int coins = 0)
    {
        Hero.coin = coins;
        Hero.numberHeart = 0;
        Hero.isShield = false;
        Touch("tree", "enemy");
        W.Tick();
        GameSeconds(1.05f);
        W.Tick();
        return W.Slots.EndMenu!;
    }

    public int Played(string clip) => Audio.Log.Count(p => p.Clip == clip);
}
