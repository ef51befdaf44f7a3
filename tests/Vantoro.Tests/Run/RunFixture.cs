using Vantoro.Engine;
using Vantoro.Game;
using Vantoro.Game.hazards;
using Vantoro.Game.progress;
using Vantoro.Game.run;
using Vantoro.Game.shell;

namespace Vantoro.Tests.Run;

/// <summary>A run scene loaded headless, with the process-wide run statics reset first.</summary>
public sealed class RunFixture : IDisposable
{
    public World W { get; }
    public HeadlessAudio Audio { get; }

    public RunFixture(int seed = 1, Action<World>? beforeLoad = null, string scene = "gameplay")
    {
        ResetStatics();
        Audio = new HeadlessAudio();
        W = GameApp.CreateWorld(new WorldOptions { Seed = seed, Audio = Audio });
        beforeLoad?.Invoke(W);
        GameApp.Start(W, scene);
        W.Tick();
    }

    public static void ResetStatics()
    {
        player.instance = null;
        player.health = 1;
        player.isStopGame = false;
        scoreDisplayer.score = 0;
        staticSpeed.scrollingSpeed = new System.Numerics.Vector3(0, -30, 0);
        shieldPosition.transisitionState = 0;
        gameEndMenu.instance = null;
        AudioManager.instance = null;
    }

    public player Hero => player.instance!;
    public IReadOnlyList<string> Lines => W.Log.Lines;

    public void Ticks(int n) { for (var i = 0; i < n; i++) W.Tick(); }

    public void Seconds(float s) => Ticks((int)MathF.Round(s * 60 / Math.Max(W.Time.TimeScale, 1e-3f)));

    public void Tap()
    {
        W.NextInput.KeyDown(Key.Space);
        W.Tick();
        W.NextInput.KeyUp(Key.Space);
    }

    public void Dispose()
    {
        W.Dispose();
        ResetStatics();
    }
}
