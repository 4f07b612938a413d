namespace Kobu.Bench.Scaling;

using System.Globalization;
using Kobu.Bench.Timing;

/// <summary>
/// Trigger detection per frame for each layout and count, the same scene's hooks and moves without
/// triggers ("hooks": what detection adds is a layout's figure less this one), and the plain-array
/// floor, one line each: median microseconds per frame over several samples (with their range),
/// bytes allocated per frame, and trigger enters per frame.
/// Usage: scaling [--n N,N,...] [--layouts a,b,...] [--samples K]
/// </summary>
public static class ScalingCommand
{
    // Ten periods of the scene's sway (32 frames), so every pair's meetings are counted alike.
    private const int EnterFrames = 320;

    public static int Run(string[] args)
    {
        int[] counts = [500, 2000, 8000, 32000];
        var layouts = Enum.GetValues<ScalingLayout>().ToList();
        var samples = 7;
        for (var i = 0; i < args.Length; i++)
        {
            if (FrameOptions.TryRead(args, ref i, ref counts, ref samples))
            {
                continue;
            }
            switch (args[i])
            {
                case "--layouts" when i + 1 < args.Length:
                    layouts = [.. args[++i].Split(',').Select(s => Enum.Parse<ScalingLayout>(s, ignoreCase: true))];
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
                var m = FrameTimer.Measure(scene.Frame, samples);
                // Counted apart over whole sway periods: the timer's warm-up frames are not in its frame count.
                var before = scene.Enters;
                for (var f = 0; f < EnterFrames; f++)
                {
                    scene.Frame();
                }
                var enters = (double)(scene.Enters - before) / EnterFrames;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"scaling {layout.ToString().ToLowerInvariant()} n={n} {m.Figures("0.0", string.Create(CultureInfo.InvariantCulture, $" enters={enters:0.00}"))}"));
            }
        }
        foreach (var n in counts)
        {
            using var scene = new ScalingScene(ScalingLayout.Sparse, n, triggers: false);
            var m = FrameTimer.Measure(scene.Frame, samples);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scaling hooks n={n} {m.Figures("0.0")}"));
        }
        foreach (var n in counts)
        {
            var floor = new ScalingFloor(n);
            for (var i = 0; i < 200; i++)
            {
                floor.Frame();
            }
            var m = FrameTimer.Measure(floor.Frame, samples);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scaling floor n={n} {m.Figures("0.0")}"));
        }
        return 0;
    }
}
