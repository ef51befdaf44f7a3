using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Vantoro.Bench.EngineTickBench).Assembly).Run(args);
