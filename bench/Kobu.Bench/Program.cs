using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Kobu.Bench.Engine.EngineFrameBenchmark).Assembly).Run(args);
