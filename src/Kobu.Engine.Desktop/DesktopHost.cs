namespace Kobu.Engine.Desktop;

using System.Diagnostics;
using System.Globalization;
using Kobu.Engine.Audio;
using Kobu.Engine.Desktop.Audio;
using Kobu.Engine.Desktop.Diagnostics;
using Kobu.Engine.Desktop.Input;
using Kobu.Engine.Desktop.Rendering;
using Kobu.Engine.Desktop.Ui;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Raylib_cs;
using Debug = Kobu.Engine.Diagnostics.Debug;

/// <summary>
/// Runs a world in a desktop window: a real clock feeds <see cref="Kobu.Engine.Scenes.GameLoop.Advance"/>, the window's
/// mouse, keys and text feed the input, the scene and its widgets are drawn each frame, and the
/// engine's audio plays on the sound device. One host runs per process.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The exit code when no window can be opened (no display, or the display refused one).</summary>
    public const int NoDisplayExitCode = 3;

    private readonly DesktopOptions _options;
    private readonly FontSet _fonts;
    private readonly FrameRenderer _renderer;
    private readonly RaylibAudioOutput? _device;
    private readonly SyncRecorder? _sync;
    private readonly FrameErrorLog _errors = new();
    private readonly ControlChannel? _control;
    private readonly SynchronizationContext? _previousContext;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FramePacer _pacer;
    private QualityLevel _quality = QualityLevel.High;
    private AutoQuality? _auto;
    private bool _quit;
    private bool _disposed;

    private DesktopHost(DesktopOptions options, FontSet fonts, RaylibAudioOutput? device)
    {
        _options = options;
        _fonts = fonts;
        _device = device;
        _renderer = new FrameRenderer(fonts);
        _renderer.TargetChanged += static described =>
        {
            Console.Out.WriteLine("quality: " + described);
            Console.Out.Flush();
        };
        Renderer = GlCalls.RendererName();
        World = new World();
        EngineSystems.InstallDefaults(World);
        _renderer.Follow(World.Scenes);
        // After the renderer's own release at a load, so textures a scene dropped are freed by then.
        World.Scenes.MemoryReleaseDue += MemoryRelease.GiveBack;
        World.Current = World;
        _previousContext = SynchronizationContext.Current;
        World.Dispatcher.BindToCurrentThread();
        World.InputSource = new RaylibInput(options.EchoInput ? Console.Out : null);
        World.Input.ScreenWidth = Raylib.GetScreenWidth();
        World.Input.ScreenHeight = Raylib.GetScreenHeight();
        if (device is not null)
        {
            AudioSystem.Install(World, device);
        }
        _sync = options.AudioSyncReport ? new SyncRecorder() : null;
        _pacer = NewPacer(options.MeasureDrawFrames > 0 ? 0 : options.TargetFps);
        ClockFollower = new AudioClockFollower(_sync);
        _control = options.ControlFromStdin ? ControlChannel.Start(Console.In) : null;
        Platform.Window = new RaylibWindow(this);
        SetQuality(options.Quality ?? QualityLevel.Auto);
    }

    /// <summary>The host running in this process, if any.</summary>
    public static DesktopHost? Current { get; private set; }

    public World World { get; }

    public DesktopOptions Options => _options;

    /// <summary>The world's audio output: the sound device, or the silent output where none opened.</summary>
    public IAudioOutput Audio => AudioSystem.Of(World).Output;

    /// <summary>Whether sound reaches a device (false: the game runs silent).</summary>
    public bool HasAudioDevice => _device is not null;

    /// <summary>What keeps physics time on a followed audio clock (see <see cref="AudioSystem.FollowClock"/>).</summary>
    public AudioClockFollower ClockFollower { get; }

    /// <summary>The driver's name for the renderer ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "" when unknown.</summary>
    public string Renderer { get; }

    /// <summary>Whether the drawing is done by the processor (a software rasteriser) rather than a graphics card.</summary>
    public bool SoftwareRenderer => SoftwareNames.Any(n => Renderer.Contains(n, StringComparison.OrdinalIgnoreCase));

    /// <summary>The quality level chosen (Auto included).</summary>
    public QualityLevel Quality => _quality;

    /// <summary>The level the frames are drawn at now.</summary>
    public QualityLevel DrawnQuality => _renderer.Profile.Level;

    /// <summary>Switches the picture quality; Auto starts from the window's size and the renderer and follows the frame time from there.</summary>
    public void SetQuality(QualityLevel level)
    {
        _quality = level;
        _auto = level == QualityLevel.Auto
            ? new AutoQuality(AutoQuality.Start(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), SoftwareRenderer), DisplayRate())
            : null;
        DrawAt(_auto?.Level ?? level);
    }

    /// <summary>Real seconds since the window opened.</summary>
    public double RealTime => _clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Opens the window, creates the world (as <see cref="World.Current"/>, its dispatcher bound to
    /// this thread, the audio device installed), lets <paramref name="boot"/> register and load the
    /// game's scenes, then runs frames until the window closes (or the screenshot or measurement the
    /// options ask for is done). Returns the process exit code: 0, 3 without a display, 1 when boot fails.
    /// </summary>
    public static int Run(DesktopOptions options, Action<World> boot)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(boot);
        var display = DisplayProbe.Find(out var problem, out var probe);
        if (display is null)
        {
            Console.Error.WriteLine($"Kobu needs a graphical display: {problem}.");
            return NoDisplayExitCode;
        }
        if (problem is not null)
        {
            Console.Error.WriteLine($"Kobu could not open a window on display {display}: {problem}.");
            return NoDisplayExitCode;
        }
        ConsoleLogSink? sink = null;
        if (options.LogToConsole)
        {
            sink = new ConsoleLogSink(LogLevel.Warning);
            Debug.AddSink(sink);
        }
        try
        {
            // Fontconfig answers while the window opens.
            var fonts = Task.Run(FontLocator.Find);
            var fallbackFont = Task.Run(FontLocator.FindFallback);
            bool opened;
            try
            {
                opened = OpenWindow(options, display);
            }
            finally
            {
                probe?.Dispose();
            }
            if (!opened)
            {
                return NoDisplayExitCode;
            }
            using var host = new DesktopHost(options, new FontSet(fonts.Result, fallbackFont.Result), OpenAudio());
            Current = host;
            try
            {
                boot(host.World);
            }
            catch (Exception ex)
            {
                Debug.LogError($"The game failed to start: {ex}");
                return 1;
            }
            if (options.MeasureDrawFrames == 0)
            {
                return host.Loop();
            }
            var measured = new DrawMeasurement(host.World, host._renderer, host.Step, () => host.RealTime, host.NewPacer, host._device, options.TargetFps).Run(options.MeasureDrawFrames, host.MeasureDrawWhen);
            // Then each quality level against its floor, paced, Auto, and their pictures' similarity.
            new QualityMeasurement(host, host._renderer, s => host.Step(s, host.RealTime), () => host.RealTime, host.NewPacer).Run(options.MeasureDrawFrames);
            return measured;
        }
        finally
        {
            Current = null;
            if (sink is not null)
            {
                Debug.RemoveSink(sink);
            }
        }
    }

    /// <summary>Puts every character of a text the main font lacks into the fallback font's atlas at once.</summary>
    public void PrepareGlyphs(string text) => _fonts.Cover(text);

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void Quit() => _quit = true;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            World.Shutdown();
        }
        catch (Exception ex)
        {
            Debug.LogError($"Shutting the world down failed: {ex}");
        }
        _device?.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        // No frame drains the dispatcher any more: an await after the window closed (stopping the
        // embedded server) would post its continuation there and wait for ever.
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    private static bool OpenWindow(DesktopOptions options, string display)
    {
        RaylibLog.Install();
        RaylibLog.Hold();
        RaylibLog.PlatformFailed = said =>
        {
            // Returning would let the library crash on the context it never made: leave with the reason instead.
            Console.Error.WriteLine($"Kobu could not open a window on display {display}: {string.Join("; ", said)}");
            Environment.Exit(NoDisplayExitCode);
        };
        var flags = ConfigFlags.HighDpiWindow;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (options.VSync && options.MeasureDrawFrames == 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        // No multisampled window: each quality level multisamples its own buffer, so Auto can change it while the game runs.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        RaylibLog.PlatformFailed = null;
        if (!Raylib.IsWindowReady())
        {
            var messages = RaylibLog.Release(log: false);
            var reason = messages.Count > 0 ? messages[^1] : "the window could not be created";
            Console.Error.WriteLine($"Kobu could not open a window on display {display}: {reason}");
            return false;
        }
        RaylibLog.Release(log: true);
        if (options.Icon is not null)
        {
            RaylibPixels.SetWindowIcon(options.Icon);
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host paces frames itself (FramePacer): the library's own wait loses the late part of each sleep.
        Raylib.SetTargetFPS(0);
        return true;
    }

    private static RaylibAudioOutput? OpenAudio()
    {
        // The library's and ALSA's own complaints are held back: a missing device is told in one warning.
        RaylibLog.Hold();
        string? problem = null;
        var device = AlsaQuiet.While(() => RaylibAudioOutput.TryOpen(out problem));
        var held = RaylibLog.Release(log: device is not null);
        if (device is null)
        {
            var detail = held.Count > 0 ? $"{problem}: {held[^1]}" : problem;
            Debug.LogWarning($"No audio device ({detail}): the game runs silent.");
        }
        return device;
    }

    private int Loop()
    {
        var last = RealTime;
        var firstFrameAt = -1.0;
        while (!_quit && !Raylib.WindowShouldClose())
        {
            var now = RealTime;
            _device?.BeginFrame();
            var elapsed = firstFrameAt < 0 ? 0 : now - last;
            last = now;
            Step(ClockFollower.Adjust(World, elapsed), now);

            Raylib.BeginDrawing();
            try
            {
                _renderer.Draw(World);
            }
            catch (Exception ex)
            {
                _errors.Report("Drawing the frame", ex, now);
            }
            RunCommands();
            var screenshotDue = _options.ScreenshotPath is not null && firstFrameAt >= 0 && now - firstFrameAt >= _options.ScreenshotAfterSeconds;
            var written = screenshotDue && ScreenshotWriter.Write(_options.ScreenshotPath!);
            Raylib.EndDrawing();
            var work = RealTime - now;
            _pacer.Wait();
            if (screenshotDue && written && _options.UnbatchedScreenshotPath is { } unbatched)
            {
                written = WriteUnbatchedScreenshot(unbatched);
            }
            if (screenshotDue && written && _options.QualityScreenshotPrefix is { } prefix)
            {
                written = WriteQualityScreenshots(prefix);
            }
            // After the screenshots, so those drawn again show the frame at the level it was drawn at.
            if (firstFrameAt >= 0)
            {
                ObserveFrame(work);
            }

            if (firstFrameAt < 0)
            {
                firstFrameAt = now;
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame-ms={MillisecondsSinceProcessStart():0}"));
                Console.Out.Flush();
            }
            if (screenshotDue)
            {
                PrintSyncReport();
                return written ? 0 : 1;
            }
        }
        PrintSyncReport();
        return 0;
    }

    private void Step(double elapsed, double now)
    {
        try
        {
            World.Loop.Advance(elapsed);
        }
        catch (Exception ex)
        {
            _errors.Report("The frame", ex, now);
        }
    }

    private void RunCommands()
    {
        if (_control is null)
        {
            return;
        }
        while (_control.TryTake(out var command))
        {
            if (command == "quit")
            {
                _quit = true;
            }
            else if (command.StartsWith("screenshot ", StringComparison.Ordinal))
            {
                var path = command["screenshot ".Length..].Trim();
                var ok = ScreenshotWriter.Write(path);
                Console.Out.WriteLine((ok ? "screenshot-written " : "screenshot-failed ") + path);
                Console.Out.Flush();
            }
            else
            {
                Debug.LogWarning($"Unknown control command \"{command}\" (known: screenshot PATH, quit).");
            }
        }
    }

    /// <summary>With --measure-draw, the drawing is timed once this holds (the game waits for its run to be playing).</summary>
    public Func<bool>? MeasureDrawWhen { get; set; }

    // The frame just shown, drawn again without stepping the world, one shape at a time.
    private bool WriteUnbatchedScreenshot(string path)
    {
        // How many labels the frame just shown took from finished pictures, which this one draws pass by pass.
        Console.Out.WriteLine($"labels: cached={_renderer.CachedLabelCount}");
        Raylib.BeginDrawing();
        _renderer.Batching = false;
        try
        {
            _renderer.Draw(World);
            return ScreenshotWriter.Write(path);
        }
        finally
        {
            _renderer.Batching = true;
            Raylib.EndDrawing();
        }
    }

    // The frame just shown, drawn again at each fixed level without stepping the world.
    private bool WriteQualityScreenshots(string prefix)
    {
        var kept = _renderer.Profile;
        try
        {
            foreach (var level in FixedLevels)
            {
                DrawAt(level, keepOtherLevels: true);
                Raylib.BeginDrawing();
                bool ok;
                try
                {
                    _renderer.Draw(World);
                    ok = ScreenshotWriter.Write($"{prefix}-{level.ToString().ToLowerInvariant()}.png");
                }
                finally
                {
                    Raylib.EndDrawing();
                }
                if (!ok)
                {
                    return false;
                }
            }
            return true;
        }
        finally
        {
            _renderer.Profile = kept;
            _renderer.ReleaseOtherLevels();
        }
    }

    /// <summary>Gives Auto one frame's work time (before the pacing wait); it may change the level drawn from the next frame.</summary>
    internal void ObserveFrame(double seconds)
    {
        if (_auto is not null && _auto.Observe(seconds))
        {
            DrawAt(_auto.Level);
        }
    }

    internal static readonly QualityLevel[] FixedLevels = [QualityLevel.High, QualityLevel.Medium, QualityLevel.Low];

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "lavapipe"];

    /// <summary>
    /// Draws at a fixed level from the next frame on (without multisampling when the options turned it
    /// off); the other levels' buffers are freed unless they are about to be compared.
    /// </summary>
    internal void DrawAt(QualityLevel level, bool keepOtherLevels = false)
    {
        var profile = QualityProfile.For(level);
        _renderer.Profile = _options.Multisampling ? profile : profile with { Samples = 0 };
        if (!keepOtherLevels)
        {
            _renderer.ReleaseOtherLevels();
        }
    }

    // The rate Auto holds: the pacing target, or the monitor's own where that is lower.
    private double DisplayRate()
    {
        var target = _options.TargetFps > 0 ? _options.TargetFps : 60;
        var monitor = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return monitor > 0 ? Math.Min(target, monitor) : target;
    }

    private FramePacer NewPacer(int framesPerSecond) => new(framesPerSecond, () => RealTime, Thread.Sleep, () => Thread.SpinWait(64));

    private void PrintSyncReport()
    {
        if (_sync is not null)
        {
            Console.Out.WriteLine(_sync.Summary());
        }
    }

    private static double MillisecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
