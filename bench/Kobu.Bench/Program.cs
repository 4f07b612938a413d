using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "desktop")
{
    return Kobu.Bench.Desktop.DesktopBenchmark.Run(args[1..]);
}
BenchmarkSwitcher.FromAssembly(typeof(Kobu.Bench.Engine.EngineFrameBenchmark).Assembly).Run(args);
return 0;
