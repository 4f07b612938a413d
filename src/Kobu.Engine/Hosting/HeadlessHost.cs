namespace Kobu.Engine.Hosting;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>
/// Runs a world without a window on a virtual clock: every frame lasts exactly the frame time, so
/// runs repeat frame for frame. While network answers are awaited the host waits for them between
/// frames instead of spinning.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private readonly string? _tempData;
    private bool _disposed;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        Log = new MemoryLogSink();
        Debug.AddSink(Log);
        if (Options.Seed is int seed)
        {
            Rng.Seed(seed);
        }
        World = new World();
        EngineSystems.InstallDefaults(World);
        World.Time.FixedDeltaTime = Options.FixedStep;
        World.Current = World;
        Input = new ScriptedInput { ScreenWidth = Options.ScreenWidth, ScreenHeight = Options.ScreenHeight };
        World.InputSource = Input;
        World.Input.ScreenWidth = Options.ScreenWidth;
        World.Input.ScreenHeight = Options.ScreenHeight;
        if (Options.DataDirectory is null)
        {
            _tempData = Path.Combine(Path.GetTempPath(), "kobu-test-" + Guid.NewGuid().ToString("N"));
        }
        DataDirectory = Options.DataDirectory ?? _tempData!;
        Platform.UseDataDirectory(DataDirectory, allowSecretService: false);
        Platform.Window = new HeadlessWindow();
        _previousContext = SynchronizationContext.Current;
        World.Dispatcher.BindToCurrentThread();
    }

    public HeadlessOptions Options { get; }

    public World World { get; }

    public ScriptedInput Input { get; }

    public MemoryLogSink Log { get; }

    /// <summary>The folder of this host's settings and credentials (a fresh temporary one unless given).</summary>
    public string DataDirectory { get; }

    /// <summary>Virtual seconds since the host started.</summary>
    public double Now => World.Time.UnscaledTime;

    /// <summary>Counts outstanding outside work (requests); while above 0 the host waits for answers between frames.</summary>
    public static int PendingExternalWork => Kobu.Engine.Net.WebRequest.InFlight + Kobu.Engine.Loop.BackgroundWork.Pending;

    public void Frame() => Frame(Options.FrameTime);

    public void Frame(double seconds)
    {
        ThrowIfDisposed();
        World.Loop.Advance(seconds);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until at least the given virtual seconds have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Now + seconds - 1e-9;
        while (Now < end)
        {
            Frame();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds; false when it did not within the virtual time limit
    /// or the real time limit (the latter guards waits on outside servers).
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxVirtualSeconds = 60, double maxRealSeconds = 30)
    {
        var virtualEnd = Now + maxVirtualSeconds;
        var realEnd = Environment.TickCount64 + (long)(maxRealSeconds * 1000);
        while (!condition())
        {
            if (Now >= virtualEnd || Environment.TickCount64 >= realEnd)
            {
                return false;
            }
            if (PendingExternalWork > 0)
            {
                // An answer is on its way: let it arrive before time moves on.
                World.Dispatcher.WaitForWork(TimeSpan.FromMilliseconds(5));
            }
            Frame();
        }
        return true;
    }

    public void Click(Vector2 position)
    {
        Input.PointerDown(position);
        Frame();
        Input.PointerUp();
        Frame();
    }

    /// <summary>
    /// Presses at the centre of a widget's screen rectangle and releases one frame later. Whatever
    /// lies on top there gets the click, as it would for a player.
    /// </summary>
    public void ClickWidget(Component widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (widget.IsDestroyed)
        {
            throw new InvalidOperationException($"{nameof(ClickWidget)}: the widget has been destroyed.");
        }
        World.GetSystem<UiSystem>()?.UpdateLayout();
        Click(UiSystem.ScreenRectOf(widget.SceneObject).Center);
    }

    /// <summary>Types text in one frame; the focused input field takes it.</summary>
    public void TypeText(string text)
    {
        Input.Type(text);
        Frame();
    }

    /// <summary>Presses at one point, moves to another over some frames and releases there.</summary>
    public void DragPointer(Vector2 from, Vector2 to, int steps = 6)
    {
        Input.PointerDown(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        Input.PointerUp();
        Frame();
    }

    public void TapKey(Key key)
    {
        Input.TapKey(key);
        Frame();
    }

    public void LoadScene(int buildIndex) => World.Scenes.LoadImmediately(buildIndex);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        World.Shutdown();
        Debug.RemoveSink(Log);
        Platform.Reset();
        if (_tempData is not null)
        {
            try
            {
                Directory.Delete(_tempData, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open; the temporary folder is left for the system to clear.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
