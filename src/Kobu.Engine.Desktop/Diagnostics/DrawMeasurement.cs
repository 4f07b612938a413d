namespace Kobu.Engine.Desktop.Diagnostics;

using System.Diagnostics;
using System.Globalization;
using Kobu.Engine.Desktop.Audio;
using Kobu.Engine.Desktop.Rendering;
using Kobu.Engine.Scenes;
using Raylib_cs;

/// <summary>
/// The desktop's --measure-draw: steps the host's world unpaced and times its drawing against empty frames,
/// then prints one line of figures. The host hands it the pieces of its frame; it owns no window of its own.
/// </summary>
internal sealed class DrawMeasurement
{
    private const int WarmUpFrames = 60;

    private readonly World _world;
    private readonly FrameRenderer _renderer;
    private readonly Action<double, double> _step;
    private readonly Func<double> _realTime;
    private readonly Func<int, FramePacer> _newPacer;
    private readonly RaylibAudioOutput? _device;
    private readonly int _targetFps;

    public DrawMeasurement(World world, FrameRenderer renderer, Action<double, double> step, Func<double> realTime, Func<int, FramePacer> newPacer, RaylibAudioOutput? device, int targetFps)
    {
        _world = world;
        _renderer = renderer;
        _step = step;
        _realTime = realTime;
        _newPacer = newPacer;
        _device = device;
        _targetFps = targetFps;
    }

    /// <summary>Times scene frames against empty frames, unpaced and interleaved, after a warm-up; prints the medians, their ratio and the spread.</summary>
    public int Run(int frames, Func<bool>? when)
    {
        const double step = 1.0 / 60.0;
        var waited = 0;
        while (when is { } ready && !ready() && waited++ < 60 * 180 && !Raylib.WindowShouldClose())
        {
            _step(step, _realTime());
            Raylib.BeginDrawing();
            _renderer.Draw(_world);
            Raylib.EndDrawing();
        }
        for (var i = 0; i < WarmUpFrames; i++)
        {
            _step(step, _realTime());
            Raylib.BeginDrawing();
            _renderer.Draw(_world);
            Raylib.EndDrawing();
        }
        // Interleaved, so a change in the machine's load weighs on all three alike: the scene as
        // drawn, the same scene shape by shape, and an empty frame.
        var scene = new double[frames];
        var unbatched = new double[frames];
        var empty = new double[frames];
        double sceneCpu = 0, emptyCpu = 0;
        int calls = 0, unbatchedCalls = 0;
        for (var i = 0; i < frames; i++)
        {
            _step(step, _realTime());
            var cpu = ProcessCpuClock.Milliseconds();
            scene[i] = TimeFrame(batching: true);
            sceneCpu += ProcessCpuClock.Milliseconds() - cpu;
            calls = _renderer.LastDrawCalls;
            unbatched[i] = TimeFrame(batching: false);
            unbatchedCalls = _renderer.LastDrawCalls;
            cpu = ProcessCpuClock.Milliseconds();
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            empty[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            emptyCpu += ProcessCpuClock.Milliseconds() - cpu;
        }
        _renderer.Batching = true;
        var paced = PacedFramesPerSecond(frames);
        var s = FrameFigures.Of(scene);
        var u = FrameFigures.Of(unbatched);
        var e = FrameFigures.Of(empty);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw-frames={frames} scene-ms={s.Median:0.000} empty-ms={e.Median:0.000} ratio={s.Median / Math.Max(e.Median, 1e-6):0.00} unbatched-ms={u.Median:0.000} unbatched-ratio={u.Median / Math.Max(e.Median, 1e-6):0.00} scene-p10-p90={s.Low:0.000}..{s.High:0.000} empty-p10-p90={e.Low:0.000}..{e.High:0.000} unbatched-p10-p90={u.Low:0.000}..{u.High:0.000} paced-fps={paced:0.0} scene-cpu-ms={sceneCpu / frames:0.000} empty-cpu-ms={emptyCpu / frames:0.000} cpu-ratio={sceneCpu / Math.Max(emptyCpu, 1e-6):0.00} calls={calls} unbatched-calls={unbatchedCalls} shapes={_renderer.LastShapeCount} widgets={_renderer.LastWidgetCount} size={Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}"));
        return 0;
    }

    // The game as it normally runs, paced to the target rate: the frames it manages per second.
    private double PacedFramesPerSecond(int frames)
    {
        var pacer = _newPacer(_targetFps);
        var start = _realTime();
        var last = start;
        for (var i = 0; i < frames; i++)
        {
            var now = _realTime();
            _device?.BeginFrame();
            _step(now - last, now);
            last = now;
            Raylib.BeginDrawing();
            _renderer.Draw(_world);
            Raylib.EndDrawing();
            pacer.Wait();
        }
        return frames / Math.Max(_realTime() - start, 1e-6);
    }

    private double TimeFrame(bool batching)
    {
        _renderer.Batching = batching;
        var start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        _renderer.Draw(_world);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
