using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Vantoro.Engine;

namespace Vantoro.Bench;

/// <summary>
/// One tick of the real "gameplay" scene in steady play: the hero alive and steered by the run's
/// autoplay bot (which never lets go here), after 20 seconds of warm-up. Each iteration is 12000
/// ticks (200 s of play); should the hero have died in one, the next starts on a fresh run.
/// <see cref="TickAndDrawList"/> adds what a windowed frame also does in our code: turning the
/// world into the draw list.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: TicksPerIteration)]
public class GameplayTickBench
{
    public const int TicksPerIteration = 12000;
    public const int WarmUpTicks = 20 * 60;

    private GameplayRun _run = null!;
    private readonly DrawList _list = new();
    private int _runs;

    [GlobalSetup]
    public void Setup() => NewRun();

    private void NewRun()
    {
        _run?.Dispose();
        _run = new GameplayRun(seed: 1 + _runs++, letGoAfterTicks: int.MaxValue);
        _run.Steps(WarmUpTicks);
        if (!_run.HeroAlive) throw new InvalidOperationException("the hero died during the warm-up");
    }

    [IterationSetup]
    public void BeforeIteration()
    {
        if (!_run.HeroAlive) NewRun();
    }

    [Benchmark(Baseline = true)]
    public void Tick() => _run.Step();

    [Benchmark]
    public void TickAndDrawList()
    {
        _run.Step();
        FrameBuilder.Build(_run.World, _list);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// gameplay runs used: {_runs} (a new run means the hero died in an iteration); exceptions {_run.World.ExceptionCount}");
        _run.Dispose();
    }
}
