namespace Kobu.Bench.Scaling;

using System.Diagnostics;
using System.Globalization;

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
                var m = Measure(scene.Frame, samples);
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
            var m = Measure(floor.Frame, samples);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"scaling floor n={n} us={m.Median:0.0} bytes={m.Bytes:0} range={m.Min:0.0}..{m.Max:0.0}"));
        }
        return 0;
    }

    private static Measurement Measure(Action frame, int samples)
    {
        // A quarter second first, so the code is fully compiled before it is timed.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalMilliseconds < 250)
        {
            frame();
        }
        // Frames per sample: enough for about 50 ms, so a timer tick or one slow frame is noise.
        var probe = Stopwatch.StartNew();
        var probeFrames = 0;
        while (probe.Elapsed.TotalMilliseconds < 20 || probeFrames < 3)
        {
            frame();
            probeFrames++;
        }
        var perSample = Math.Max(3, (int)(probeFrames * 50 / probe.Elapsed.TotalMilliseconds));
        var us = new double[samples];
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 0; s < samples; s++)
        {
            var t = Stopwatch.GetTimestamp();
            for (var f = 0; f < perSample; f++)
            {
                frame();
            }
            us[s] = Stopwatch.GetElapsedTime(t).TotalMicroseconds / perSample;
        }
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes0) / (samples * perSample);
        Array.Sort(us);
        return new Measurement(us[samples / 2], us[0], us[^1], bytes, samples * perSample);
    }

    private readonly record struct Measurement(double Median, double Min, double Max, double Bytes, int Frames);
}
