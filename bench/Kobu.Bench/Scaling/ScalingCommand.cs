namespace Kobu.Bench.Scaling;

using System.Globalization;
using Kobu.Bench.Timing;

/// <summary>
/// Trigger detection per frame for each layout and count, and the plain-array floor, one line
/// each: median microseconds per frame over several samples (with their range), bytes allocated
/// per frame, and trigger enters per frame.
/// Usage: scaling [--n N,N,...] [--layouts a,b,...] [--samples K]
/// </summary>
public static class ScalingCommand
{
    public static int Run(string[] args)
    {
        int[] counts = [500, 2000, 8000, 32000];
        var layouts = Enum.GetValues<ScalingLayout>().ToList();
        var samples = 7;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--n" when i + 1 < args.Length:
                    counts = [.. args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                    break;
                case "--layouts" when i + 1 < args.Length:
                    layouts = [.. args[++i].Split(',').Select(s => Enum.Parse<ScalingLayout>(s, ignoreCase: true))];
                    break;
                case "--samples" when i + 1 < args.Length:
                    samples = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}. Usage: scaling [--n N,N,...] [--layouts sparse,touching,lanes,churn] [--samples K]");
                    return 2;
            }
        }
        foreach (var layout in layouts)
        {
            foreach (var n in counts)
            {
                using var scene = new ScalingScene(layout, n);
                var before = scene.Enters;
                var m = FrameTimer.Measure(scene.Frame, samples);
                var enters = (double)(scene.Enters - before) / m.Frames;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"scaling {layout.ToString().ToLowerInvariant()} n={n} us={m.Median:0.0} bytes={m.Bytes:0} enters={enters:0.00} range={m.Min:0.0}..{m.Max:0.0}"));
            }
        }
        foreach (var n in counts)
        {
            var floor = new ScalingFloor(n);
            for (var i = 0; i < 200; i++)
            {
                floor.Frame();
            }
            var m = FrameTimer.Measure(floor.Frame, samples);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scaling floor n={n} us={m.Median:0.0} bytes={m.Bytes:0} range={m.Min:0.0}..{m.Max:0.0}"));
        }
        return 0;
    }
}
