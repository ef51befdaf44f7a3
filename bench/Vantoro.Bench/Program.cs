using BenchmarkDotNet.Running;
using Vantoro.Bench;

// `gameplay [seconds]`, `soak [minutes]` and `window ...` are measurements of our own; anything else goes to BenchmarkDotNet.
return args.FirstOrDefault() switch
{
    "gameplay" => GameplayTicks.Run(args),
    "soak" => Soak.Run(args),
    "window" => WindowBench.Run(args),
    "window-child" => WindowBench.RunChild(args),
    _ => RunBenchmarks(args),
};

static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(EngineTickBench).Assembly).Run(args);
    return 0;
}
