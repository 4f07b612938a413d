namespace Kobu.Bench.Practice;

using System.Diagnostics;
using System.Globalization;
using Kobu.Engine.Audio;
using Kobu.Game.Songs;

/// <summary>
/// What slowing or quickening a song costs: a minute of stereo music-like sound stretched at each
/// practice speed, timed on this machine, printed as milliseconds of work per second of song.
/// </summary>
public static class StretchCommand
{
    public static int Run(string[] args)
    {
        var speeds = args.Length > 0
            ? args.Select(a => double.Parse(a, CultureInfo.InvariantCulture)).ToArray()
            : [0.5, 0.75, 1.25, 1.5];
        const int rate = 44100;
        const double seconds = 60;
        var clip = Music(rate, seconds);
        // The first stretch pays for the code's compilation and the stretcher's one-off latency probe.
        TimeStretch.Apply(Music(rate, 2), 0.9);
        foreach (var speed in speeds)
        {
            using var self = Process.GetCurrentProcess();
            var cpuBefore = self.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            var stretched = TimeStretch.Apply(clip, speed);
            var ms = clock.Elapsed.TotalMilliseconds;
            self.Refresh();
            var cpu = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds;
            // Wall time is what a player waits (the stretch runs on up to four workers); CPU time is the work itself.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"stretch: speed={speed:0.##} cost={ms / seconds:0.00} ms per audio second cpu={cpu / seconds:0.00} ms per audio second (stereo {rate} Hz, {seconds:0} s in {ms:0} ms, {stretched.Length:0.0} s out)"));
        }
        return 0;
    }

    /// <summary>Chords, a bass line and a tick on every beat: enough like a song for the stretcher's work to be typical.</summary>
    private static AudioClip Music(int rate, double seconds)
    {
        var frames = (int)(rate * seconds);
        var data = new float[frames * 2];
        var random = new Random(7);
        for (var i = 0; i < frames; i++)
        {
            var t = (double)i / rate;
            var chord = 0.15 * (Math.Sin(2 * Math.PI * 261.6 * t) + Math.Sin(2 * Math.PI * 329.6 * t) + Math.Sin(2 * Math.PI * 392 * t));
            var bass = 0.2 * Math.Sin(2 * Math.PI * (t % 2 < 1 ? 65.4 : 98) * t);
            var beat = t % 0.5;
            var tick = beat < 0.01 ? 0.6 * Math.Sin(2 * Math.PI * 1000 * beat) * Math.Exp(-beat * 441) : 0;
            var noise = 0.02 * (random.NextDouble() - 0.5);
            data[2 * i] = (float)(chord + bass + tick + noise);
            data[2 * i + 1] = (float)(0.9 * chord + bass + tick - noise);
        }
        return AudioClip.Create("bench music", data, 2, rate);
    }
}
