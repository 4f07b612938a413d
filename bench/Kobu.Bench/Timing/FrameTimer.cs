namespace Kobu.Bench.Timing;

using System.Diagnostics;

/// <summary>
/// Times a frame: compiled first, then several samples of enough frames for about 50 ms each;
/// the median and range of microseconds per frame and the bytes this thread allocated per frame.
/// </summary>
public static class FrameTimer
{
    public static FrameMeasurement Measure(Action frame, int samples)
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
        return new FrameMeasurement(us[samples / 2], us[0], us[^1], bytes, samples * perSample);
    }
}
