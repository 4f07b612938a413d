/*
 * Checks a component that holds jobs until the host runs its next frame. Two tests put the queue
 * alone in a headless host, step it with Frame, and check the run order and what a throwing job
 * does to the jobs behind it. The third loads the game scene twice in a full session and checks
 * that the static reference moves to the new scene's empty queue.
 */
namespace Kobu.Game.Tests.Net;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Net;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Testing.Servers;
using Xunit;

public class MainThreadQueueTests : IClassFixture<ServerFixture>
{
    private readonly ServerFixture _server;

    public MainThreadQueueTests(ServerFixture server) => _server = server;

    [Fact]
    public void JobsQueuedInOneFrameRunInTheOrderAddedOnTheNextRun()
    {
        using var host = new HeadlessHost();
        var queue = new SceneObject(nameof(MainThreadQueue)).AddComponent<MainThreadQueue>();
        Assert.Same(queue, MainThreadQueue.wkr);
        var ran = new List<string>();

        queue.AddJob(() => ran.Add("first"));
        queue.AddJob(() => ran.Add("second"));
        Assert.Empty(ran);
        host.Frame();

        Assert.Equal(new[] { "first", "second" }, ran);
        Assert.Empty(queue.jobs);
    }

    [Fact]
    public void AFailingJobLogsLostConnectionAndLeavesTheRestForALaterFrame()
    {
        using var host = new HeadlessHost();
        var queue = new SceneObject(nameof(MainThreadQueue)).AddComponent<MainThreadQueue>();
        var ran = new List<string>();

        queue.AddJob(() => ran.Add("before"));
        queue.AddJob(() => throw new InvalidOperationException("no popup manager"));
        queue.AddJob(() => ran.Add("after"));
        host.Frame();

        Assert.Equal(new[] { "before" }, ran);
        Assert.Equal(new[] { "Lost connection!" }, host.Log.Messages(LogLevel.Error));
        // The throw ends this frame's run: the failed job is already gone and the third is still
        // waiting, so one job is left. The next frame runs it, and the error count stays at one
        // because the failed job is not tried again.
        Assert.Single(queue.jobs);

        host.Frame();
        Assert.Equal(new[] { "before", "after" }, ran);
        Assert.Single(host.Log.Messages(LogLevel.Error));
        Assert.Empty(queue.jobs);
    }

    [Fact]
    public void EveryGameSceneHoldsItsOwnQueue()
    {
        using var session = new GameSession(_server.BaseUrl);
        session.LoadScene(GameSceneBuilder.BuildIndex);
        session.Settle();
        var first = MainThreadQueue.wkr!;
        first.AddJob(() => { });

        // A second load destroys the first scene's queue, so the job still waiting there must not
        // turn up in the new one.
        session.LoadScene(GameSceneBuilder.BuildIndex);

        var second = MainThreadQueue.wkr;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Empty(second.jobs);
    }
}
