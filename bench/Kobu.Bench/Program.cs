/*
 * Chooses a bench by the first argument, which must match exactly, and passes the remaining
 * arguments to that command, whose result becomes the exit code.
 */
using BenchmarkDotNet.Running;
using Kobu.Bench.Load;

if (args.Length > 0 && args[0] == "load")
{
    return await LoadCommand.RunAsync(args[1..]);
}

if (args.Length > 0 && args[0] == "import")
{
    return Kobu.Bench.Import.ImportCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "analysis")
{
    return Kobu.Bench.Analysis.AnalysisCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "desktop")
{
    return Kobu.Bench.Desktop.DesktopBenchmark.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "scaling")
{
    return Kobu.Bench.Scaling.ScalingCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "judge")
{
    return Kobu.Bench.Judge.JudgeCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "ui")
{
    return Kobu.Bench.Ui.UiCommand.Run(args[1..]);
}

if (args.Length > 0 && args[0] == "stretch")
{
    return Kobu.Bench.Practice.StretchCommand.Run(args[1..]);
}

// Here the arguments go on whole, so BenchmarkDotNet's own options such as --filter work.
BenchmarkSwitcher.FromAssembly(typeof(LoadCommand).Assembly).Run(args);
return 0;
