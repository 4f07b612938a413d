namespace Kobu.Engine.Desktop.Diagnostics;

using System.Diagnostics;
using System.Globalization;
using Kobu.Engine.Desktop.Rendering;
using Kobu.Engine.Rendering;
using Raylib_cs;

/// <summary>
/// The quality levels' figures, printed one line each after the host's draw measurement:
/// each fixed level's scene frame against its floor (one full-screen textured quad drawn and shown as
/// that level shows a scene), frames interleaved across the levels so the machine's load weighs on
/// all alike, bytes allocated per scene frame, and the samples the 3D pass writes per pixel; then
/// each level and Auto paced as the game runs (frames per second, the 95th percentile of frame
/// intervals, the share under 20 ms); then Medium's and Low's pictures against High's as SSIM.
/// </summary>
internal sealed class QualityMeasurement(DesktopHost host, FrameRenderer renderer, Action<double> step, Func<double> now, Func<int, FramePacer> pacer)
{
    private const double Step = 1.0 / 60.0;
    private const double SmoothMs = 20;

    // Made once: a lambda built per frame would show up in the allocation figure.
    private readonly Action _drawScene = () => renderer.Draw(host.World);
    private readonly Action _drawFloor = renderer.DrawFloor;

    public void Run(int frames)
    {
        var levels = DesktopHost.FixedLevels;
        var chosen = host.Quality;
        var scene = new double[levels.Length][];
        var floor = new double[levels.Length][];
        var allocated = new long[levels.Length];
        for (var l = 0; l < levels.Length; l++)
        {
            scene[l] = new double[frames];
            floor[l] = new double[frames];
            // Each level's buffers are made before its frames are timed.
            host.DrawAt(levels[l], keepOtherLevels: true);
            for (var i = 0; i < 10; i++)
            {
                Frame(_drawScene);
                Frame(_drawFloor);
            }
        }
        for (var i = 0; i < frames; i++)
        {
            step(Step);
            // Each level in turn draws first after the step, and so pays for what a changed world
            // costs once (a new score's text), instead of that always landing on the same level.
            for (var k = 0; k < levels.Length; k++)
            {
                var l = (i + k) % levels.Length;
                host.DrawAt(levels[l], keepOtherLevels: true);
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                scene[l][i] = Frame(_drawScene);
                allocated[l] += GC.GetAllocatedBytesForCurrentThread() - bytes;
                floor[l][i] = Frame(_drawFloor);
            }
        }
        var overdraw = new double[levels.Length];
        var skyFirst = new double[levels.Length];
        var samples = new int[levels.Length];
        var sizes = new string[levels.Length];
        using (var counter = new OverdrawCounter())
        {
            renderer.Overdraw = counter;
            for (var l = 0; l < levels.Length; l++)
            {
                host.DrawAt(levels[l], keepOtherLevels: true);
                Frame(_drawScene);
                var target = renderer.Target;
                var (w, h) = target.Offscreen ? (target.Width, target.Height) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var covered = (double)w * h * Math.Max(1, target.Samples);
                samples[l] = target.Samples;
                sizes[l] = $"{w}x{h}";
                overdraw[l] = counter.LastSamples / covered;
                renderer.SkyFirst = true;
                Frame(_drawScene);
                renderer.SkyFirst = false;
                skyFirst[l] = counter.LastSamples / covered;
            }
            renderer.Overdraw = null;
        }
        for (var l = 0; l < levels.Length; l++)
        {
            host.DrawAt(levels[l], keepOtherLevels: true);
            var paced = Paced(frames, auto: false);
            var s = FrameFigures.Of(scene[l]);
            var f = FrameFigures.Of(floor[l]);
            Print(string.Create(CultureInfo.InvariantCulture,
                $"draw: quality={levels[l]} scene={s.Median:0.000} floor={f.Median:0.000} ratio={s.Median / Math.Max(f.Median, 1e-6):0.00} fps={paced.Fps:0.0} p95={paced.P95:0.0} under20={paced.Under:0.000} alloc-per-frame={allocated[l] / (double)frames:0.0} overdraw={overdraw[l]:0.00} overdraw-sky-first={skyFirst[l]:0.00} samples={samples[l]} scene-size={sizes[l]} scene-p10-p90={s.Low:0.000}..{s.High:0.000} floor-p10-p90={f.Low:0.000}..{f.High:0.000}"));
        }
        host.SetQuality(QualityLevel.Auto);
        var start = host.DrawnQuality;
        var auto = Paced(frames * 2, auto: true);
        Print(string.Create(CultureInfo.InvariantCulture,
            $"draw: quality=Auto scene=- floor=- ratio=- fps={auto.Fps:0.0} p95={auto.P95:0.0} under20={auto.Under:0.000} start={start} end={host.DrawnQuality} frames-at={auto.Levels}"));
        Similarity();
        host.SetQuality(chosen);
    }

    private static void Print(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private static double Frame(Action draw)
    {
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private (double Fps, double P95, double Under, string Levels) Paced(int frames, bool auto)
    {
        var wait = pacer(host.Options.TargetFps);
        var intervals = new double[frames];
        var atLevel = new int[4];
        var first = now();
        var last = first;
        for (var i = 0; i < frames; i++)
        {
            var t = now();
            step(t - last);
            last = t;
            Raylib.BeginDrawing();
            renderer.Draw(host.World);
            Raylib.EndDrawing();
            atLevel[(int)host.DrawnQuality]++;
            if (auto)
            {
                host.ObserveFrame(now() - t);
            }
            wait.Wait();
            intervals[i] = (now() - t) * 1000;
        }
        var seconds = now() - first;
        var sorted = (double[])intervals.Clone();
        Array.Sort(sorted);
        var under = intervals.Count(v => v < SmoothMs) / (double)frames;
        var levels = string.Join(',', DesktopHost.FixedLevels.Select(l => $"{l}:{atLevel[(int)l]}"));
        return (frames / Math.Max(seconds, 1e-6), sorted[(int)(frames * 0.95)], under, levels);
    }

    private void Similarity()
    {
        var pictures = new float[DesktopHost.FixedLevels.Length][];
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        for (var l = 0; l < pictures.Length; l++)
        {
            host.DrawAt(DesktopHost.FixedLevels[l], keepOtherLevels: true);
            Raylib.BeginDrawing();
            renderer.Draw(host.World);
            pictures[l] = ScreenLuma(width, height);
            Raylib.EndDrawing();
        }
        var medium = PictureSimilarity.Ssim(pictures[1], pictures[0], width, height);
        var low = PictureSimilarity.Ssim(pictures[2], pictures[0], width, height);
        Print(string.Create(CultureInfo.InvariantCulture, $"ssim: medium-high={medium:0.0000} low-high={low:0.0000} size={width}x{height}"));
    }

    private static unsafe float[] ScreenLuma(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return PictureSimilarity.Luma(new ReadOnlySpan<byte>(image.Data, width * height * 4), width, height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
