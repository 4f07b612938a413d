/*
 * Builds the splash scene around a task that the test completes by hand in place of a server
 * start, and watches what the splash does next. Success must call the continuation once, on the
 * thread that runs the frames; failure must put the reason on the screen and not call it. The
 * constructor brings the splash up in its waiting state, and each test then ends the task from
 * another thread and runs frames until the result shows.
 */
namespace Kobu.Game.Tests.Ui;

using Kobu.Engine.Hosting;
using Kobu.Engine.Ui;
using Kobu.Game.Scenes;
using Xunit;

/// <summary>The splash screen awaits the game server's start and only then goes on.</summary>
public sealed class ServerWaitTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// With this option, code awaiting the task does not run inside SetResult or SetException on
    /// the completing thread.
    /// </summary>
    private readonly TaskCompletionSource _start = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _nextCalls;
    /// <summary>
    /// Stays null until the continuation has been called.
    /// </summary>
    private int? _nextThread;

    public ServerWaitTests()
    {
        _host.World.Scenes.Register(SplashSceneBuilder.BuildIndex, () => SplashSceneBuilder.Build(_start.Task, _ =>
        {
            _nextCalls++;
            _nextThread = Environment.CurrentManagedThreadId;
        }));
        _host.LoadScene(SplashSceneBuilder.BuildIndex);
        // The splash gets frames while the task is still pending, so the tests start from a splash
        // that is already waiting.
        _host.RunFrames(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A new thread is certain to have another id than the frame thread while both live. Join makes
    /// sure the task is completed before the test goes on.
    /// </summary>
    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    private string Status() => _host.World.FindObjectsOfType<UiText>().Single(t => t.SceneObject.Name == "Status").Text;

    [Fact]
    public void TheNextSceneWaitsForTheServerAndFollowsOnceOnTheFrameThread()
    {
        var frameThread = Environment.CurrentManagedThreadId;
        Assert.Equal(0, _nextCalls);

        // The embedded server comes up on a thread-pool thread.
        OnAnotherThread(() => _start.SetResult());
        Assert.True(_host.RunUntil(() => _nextCalls > 0, maxVirtualSeconds: 5, maxRealSeconds: 5));
        // The wait above stops at the first call; these extra frames would expose a second one.
        _host.RunFrames(5);

        Assert.Equal(1, _nextCalls);
        Assert.Equal(frameThread, _nextThread);
        Assert.Equal("Starting…", Status());
    }

    [Fact]
    public void AServerThatCannotStartIsNamedOnTheSplashAndTheGameGoesNoFurther()
    {
        OnAnotherThread(() => _start.SetException(new IOException("address already in use")));
        Assert.True(_host.RunUntil(() => Status() != "Starting…", maxVirtualSeconds: 5, maxRealSeconds: 5));
        _host.RunFrames(5);

        // The exception's message follows the fixed first line, after a line break.
        Assert.Equal("The game server could not start:\naddress already in use", Status());
        Assert.Equal(0, _nextCalls);
    }
}
