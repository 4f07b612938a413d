namespace Kobu.Bench.Desktop;

using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The desktop window's figures on the current display: (a) process start to first presented
/// frame over several launches of the game, median and spread; (b) one scene frame's drawing
/// against an empty frame, as a ratio, from the host's --measure-draw option (vsync off, scene and
/// empty frames interleaved, the scene also drawn shape by shape for comparison). Without game
/// arguments the drawing is timed in a self-playing run of the first song, the game scene.
/// (c) each quality level's scene against its floor, paced frame rates and Auto, and Medium's and
/// Low's pictures against High's, with the software rasteriser at 4 threads and at the machine's
/// count, in a 540 x 960 window and fullscreen on a 1920 x 1080 virtual screen of its own.
/// Usage: desktop [--launches N] [--frames N] [--no-levels] [-- game arguments...]
/// </summary>
public static class DesktopBenchmark
{
    public static int Run(string[] args)
    {
        var launches = 7;
        var frames = 300;
        var levels = true;
        var gameArgs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--launches" when i + 1 < args.Length:
                    launches = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--frames" when i + 1 < args.Length:
                    frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--no-levels":
                    levels = false;
                    break;
                case "--":
                    gameArgs.AddRange(args[(i + 1)..]);
                    i = args.Length;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}. Usage: desktop [--launches N] [--frames N] [--no-levels] [-- game arguments...]");
                    return 2;
            }
        }
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The desktop benchmark needs a display: set DISPLAY (for example run it under xvfb-run).");
            return 2;
        }
        var game = Path.Combine(AppContext.BaseDirectory, "Kobu.dll");
        var data = Path.Combine(Path.GetTempPath(), "kobu-bench-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        try
        {
            Console.WriteLine($"display {Environment.GetEnvironmentVariable("DISPLAY")}, {Environment.ProcessorCount} cores");
            var firstFrames = new List<double>();
            for (var i = 0; i < launches; i++)
            {
                var shot = Path.Combine(data, $"launch{i}.png");
                var output = RunGame(game, data, [.. gameArgs, "--screenshot", shot, "--after", "0"]);
                firstFrames.Add(ReadNumber(output, "first-frame-ms="));
            }
            firstFrames.Sort();
            var median = firstFrames[firstFrames.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first-frame-ms median={median:0} min={firstFrames[0]:0} max={firstFrames[^1]:0} spread={firstFrames[^1] - firstFrames[0]:0} launches={launches} all=[{string.Join(' ', firstFrames.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))}]"));

            string[] drawArgs = gameArgs.Count > 0 ? [.. gameArgs] : ["--autoplay", "--song", "0"];
            var draw = RunGame(game, data, [.. drawArgs, "--measure-draw", frames.ToString(CultureInfo.InvariantCulture)]);
            var figures = draw.Split('\n').FirstOrDefault(l => l.StartsWith("draw-frames=", StringComparison.Ordinal))?.Trim();
            if (figures is null)
            {
                Console.WriteLine("draw: no figures printed");
                return 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw: scene={Field(figures, "scene-ms")} empty={Field(figures, "empty-ms")} ratio={Field(figures, "ratio")}"));
            // The same frames as CPU time over all the process's threads: steadier than wall time on a loaded machine.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"draw-cpu: scene={Field(figures, "scene-cpu-ms")} empty={Field(figures, "empty-cpu-ms")} ratio={Field(figures, "cpu-ratio")}"));
            Console.WriteLine(figures);
            return levels ? QualityLevelRuns.Run(game, data, drawArgs, frames) : 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    internal static string RunGame(string game, string data, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = data,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[name] = value;
        }
        info.ArgumentList.Add(game);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(data);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start.");
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(300_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish within five minutes.");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"The game exited with {process.ExitCode}: {error.Result}");
        }
        return output;
    }

    private static string Field(string line, string name) =>
        line.Split(' ').FirstOrDefault(p => p.StartsWith(name + "=", StringComparison.Ordinal))?[(name.Length + 1)..] ?? "?";

    private static double ReadNumber(string output, string prefix)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The game printed no {prefix} line: {output}");
        return double.Parse(line[prefix.Length..].Trim(), CultureInfo.InvariantCulture);
    }
}
