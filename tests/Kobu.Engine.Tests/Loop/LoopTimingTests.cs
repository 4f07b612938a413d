/*
 * Checks how the frame loop turns time into physics steps, delayed calls and coroutine
 * resumptions, and where awaited code continues. A headless host supplies the frames, so simulated
 * time moves only when a test asks for it. Changing TimeScale between runs separates scaled time
 * from real time: at 0 the scaled clock stands still while real-time waits go on. Small nested
 * behaviours count steps or record how far a routine has come.
 */
namespace Kobu.Engine.Tests.Loop;

using System.Collections;
using Kobu.Engine.Hosting;
using Kobu.Engine.Loop;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tweening;
using Xunit;

public class LoopTimingTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void PhysicsStepsFollowScaledTimeAndStopAtFactorZeroWhileRealTimeCallsFire()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.01 });
        var counter = new SceneObject("c").AddComponent<StepCounter>();

        host.RunFor(1.0);
        // One second at 0.02 per step is 50 steps; 49 is allowed because summed frame times can
        // fall just short of the last step.
        Assert.InRange(counter.Steps, 49, 50);

        var firedReal = false;
        var firedScaled = false;
        Tweens.DelayedCall(1f, () => firedReal = true, realTime: true);
        Tweens.DelayedCall(1f, () => firedScaled = true);
        host.World.Time.TimeScale = 0f;
        // Taken after the first run, so the later checks measure only the steps added since.
        var before = counter.Steps;
        // Slightly more than the one second delay, so rounding in the summed frames cannot keep
        // the real-time call from firing.
        host.RunFor(1.05);

        Assert.Equal(before, counter.Steps);
        Assert.True(firedReal);
        Assert.False(firedScaled);

        host.World.Time.TimeScale = 1f;
        host.RunFor(1.05);
        Assert.True(firedScaled);
        // 1.05 seconds at 0.02 per step is 52.5 steps, so 51 to 53 leaves a margin for rounding.
        // Time spent at factor zero must not be caught up here, or the count would be about twice
        // as high.
        Assert.InRange(counter.Steps - before, 51, 53);
    }

    [Fact]
    public void ALongFrameCatchesUpAtMostAThirdOfASecond()
    {
        using var host = new HeadlessHost();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        host.Frame(5.0);
        // Of the 5 seconds only a third of a second is simulated: 0.333 / 0.02 = 16.7, so 16 whole
        // steps run.
        Assert.Equal(16, counter.Steps);
    }

    [Fact]
    public void DelayedCallFiresOnTheFirstFrameAtLeastItsDelayLater()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1 });
        // Stays at -1 if the call never fires, which the final comparison would then show.
        double firedAt = -1;
        host.Frame();
        var start = host.Now;
        Tweens.DelayedCall(1f, () => firedAt = host.Now, realTime: true);
        host.RunFor(2);
        // Ten frames of 0.1 reach the delay. Comparing to six decimals absorbs the error that
        // adding 0.1 repeatedly leaves in a double.
        Assert.Equal(start + 1.0, firedAt, 6);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Steps = new();
        public bool Flag;

        /// <summary>
        /// Goes through one kind of wait after another and adds an entry after each, so the last
        /// entry tells which wait the routine is now held by.
        /// </summary>
        public IEnumerator Run(Task task)
        {
            Steps.Add("begin");
            yield return null;
            Steps.Add("next frame");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("scaled");
            yield return new WaitForSecondsRealtime(0.5f);
            Steps.Add("real");
            yield return new WaitUntil(() => Flag);
            Steps.Add("condition");
            yield return task;
            Steps.Add("task");
            yield return Inner();
            Steps.Add("end");
        }

        /// <summary>
        /// Yields once before recording, so "inner" ahead of "end" proves that the outer routine
        /// waited for this one to finish.
        /// </summary>
        private IEnumerator Inner()
        {
            yield return null;
            Steps.Add("inner");
        }
    }

    [Fact]
    public void RoutinesWaitForFramesTimeConditionsTasksAndNestedRoutines()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1 });
        var w = new SceneObject("w").AddComponent<Waiter>();
        var tcs = new TaskCompletionSource();
        w.StartCoroutine(w.Run(tcs.Task));
        // StartCoroutine runs the body up to its first yield at once, without needing a frame.
        Assert.Equal(new[] { "begin" }, w.Steps);

        host.Frame();
        Assert.Equal("next frame", w.Steps[^1]);

        host.World.Time.TimeScale = 0f;
        host.RunFor(1);
        Assert.Equal("next frame", w.Steps[^1]);
        host.World.Time.TimeScale = 1f;
        // Enough for the 0.5 second scaled wait but not for the real-time wait that starts after
        // it, so the routine stops at "scaled".
        host.RunFor(0.55);
        Assert.Equal("scaled", w.Steps[^1]);

        // With scaled time stopped, only a wait on real time can end in the next run.
        host.World.Time.TimeScale = 0f;
        host.RunFor(0.55);
        Assert.Equal("real", w.Steps[^1]);
        host.World.Time.TimeScale = 1f;

        // Flag is still false, so the condition must hold the routine over several frames.
        host.RunFrames(3);
        Assert.Equal("real", w.Steps[^1]);
        w.Flag = true;
        host.Frame();
        Assert.Equal("condition", w.Steps[^1]);

        tcs.SetResult();
        // Three frames leave room for the finished task to be noticed and for the nested routine's
        // own one-frame wait.
        host.RunFrames(3);
        Assert.Equal(new[] { "begin", "next frame", "scaled", "real", "condition", "task", "inner", "end" }, w.Steps);
    }

    [Fact]
    public void RoutinesEndWhenTheirObjectIsMadeInactiveOrDestroyed()
    {
        using var host = new HeadlessHost();
        var w = new SceneObject("w").AddComponent<Waiter>();
        var routine = w.StartCoroutine(w.Run(Task.CompletedTask));
        w.SceneObject.SetActive(false);
        Assert.True(routine.IsFinished);
        w.SceneObject.SetActive(true);
        // Reactivating must not revive the routine. If it were only paused, these frames would
        // carry it past its first yield and add "next frame".
        host.RunFrames(5);
        Assert.Equal(new[] { "begin" }, w.Steps);

        var other = new SceneObject("o").AddComponent<Waiter>();
        var r2 = other.StartCoroutine(other.Run(Task.CompletedTask));
        host.World.DestroyImmediate(other.SceneObject);
        Assert.True(r2.IsFinished);
    }

    private sealed class Awaiter : Behaviour
    {
        public int ThreadAfterAwait = -1;
        public bool SawMainContext;
        public long FrameAfterAwait = -1;

        /// <summary>
        /// The await captures the synchronization context current at the call, and that context
        /// decides where the fields below are set.
        /// </summary>
        public async void Go(Task task)
        {
            await task;
            ThreadAfterAwait = Environment.CurrentManagedThreadId;
            SawMainContext = SynchronizationContext.Current is MainThreadDispatcher;
            FrameAfterAwait = World.Time.FrameCount;
        }
    }

    [Fact]
    public void AwaitInGameCodeResumesOnTheMainThreadInsideTheFrameLoop()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var a = new SceneObject("a").AddComponent<Awaiter>();
        var gate = new ManualResetEventSlim();
        // Held back by the gate until Go has reached its await. A task already complete there
        // would let Go run on synchronously and prove nothing about resuming.
        var work = Task.Run(() => gate.Wait(TestContext.Current.CancellationToken), TestContext.Current.CancellationToken);
        a.Go(work);
        gate.Set();
        // The work ends on a pool thread; its continuation is posted, not run there, until frames pump it.
        Assert.True(SpinWait.SpinUntil(() => work.IsCompleted, TimeSpan.FromSeconds(10)));
        // Gives a continuation that wrongly ran on the pool thread time to show itself before the
        // check for -1.
        Thread.Sleep(20);

        Assert.Equal(-1, a.ThreadAfterAwait);
        // RunUntil runs frames, and these execute the posted continuation on this thread.
        Assert.True(host.RunUntil(() => a.ThreadAfterAwait != -1, maxRealSeconds: 5));
        Assert.Equal(mainThread, a.ThreadAfterAwait);
        Assert.True(a.SawMainContext);
        Assert.True(a.FrameAfterAwait > 0);
    }
}
