/*
 * Checks tweens by stepping a HeadlessHost through fixed frame times and comparing transforms with
 * values worked out by hand. A test creates the host first, then the scene object and its tween,
 * and then moves time on with RunFor or Frame; nothing waits on a real clock. Setting TimeScale to
 * 0 separates tweens on scaled time, which freeze, from those marked SetRealTime, which keep
 * going. Callback counters show whether updates and completions fire as often as they should.
 */
namespace Kobu.Engine.Tests.Tweening;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tweening;
using Xunit;

public class TweenTests
{
    [Fact]
    public void IncrementalRotationLoopsKeepTurningByTheSameChangeAlsoWhilePaused()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        var decor = new SceneObject("decor");
        // A loop count of -1 repeats without end, and Incremental starts each loop where the last
        // one ended instead of jumping back.
        Tweens.LocalRotate(decor.Transform, new Vector3(0, 90, 0), 3f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetRealTime();
        host.World.Time.TimeScale = 0f;

        var seen = new List<float>();
        for (var loop = 0; loop < 5; loop++)
        {
            host.RunFor(3.0);
            seen.Add(decor.Transform.LocalEulerAngles.Y);
        }
        // Four quarter turns make 360 degrees, which reads as 0, and the fifth gives 90 again.
        // Rounding hides small float drift.
        Assert.Equal(new[] { 90f, 180f, 270f, 0f, 90f }, seen.Select(v => MathF.Round(v)));

        // Half of a 3 s loop adds 45 degrees to the 90 reached above.
        host.RunFor(1.5);
        Assert.Equal(135f, decor.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void TheDecorLoopTurnsByNinetyAndMinusOneEightyEveryThreeSeconds()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        var decor = new SceneObject("decor");
        Tweens.LocalRotate(decor.Transform, new Vector3(90, 0, -180), 3f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetRealTime();
        host.RunFor(1.5);
        var half = MathUtil.FromEuler(45, 0, -90);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1. This also avoids Euler angles, where several triples can describe one
        // orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(half, decor.Transform.LocalRotation)) > 0.9999f);
        host.RunFor(1.5);
        var full = MathUtil.FromEuler(90, 0, -180);
        Assert.True(MathF.Abs(Quaternion.Dot(full, decor.Transform.LocalRotation)) > 0.9999f);
        host.RunFor(3.0);
        var twice = MathUtil.FromEuler(180, 0, -360);
        Assert.True(MathF.Abs(Quaternion.Dot(twice, decor.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void MovesEaseOutOnScaledTimeAndStopWhilePaused()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        var body = new SceneObject("body");
        var completed = 0;
        Tweens.Move(body.Transform, new Vector3(2, 0, 0), 1f).OnComplete(() => completed++);
        host.RunFor(0.5);
        // With no ease set the move uses OutQuad: halfway it has covered 1 - (1 - 0.5)² = 0.75 of
        // the way, which is 1.5 of 2 units.
        Assert.Equal(2 * (1 - 0.25f), body.Transform.Position.X, 3);

        host.World.Time.TimeScale = 0f;
        host.RunFor(2);
        Assert.Equal(1.5f, body.Transform.Position.X, 3);
        host.World.Time.TimeScale = 1f;
        // Half a second is left; the extra 0.1 s makes sure the end is passed, and the count shows
        // that completion still fires once.
        host.RunFor(0.6);
        Assert.Equal(2f, body.Transform.Position.X, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void FloatTweensRunUpdateCallbacksEveryFrameAndATweenOnADestroyedTargetStopsSilently()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1 });
        var bar = new SceneObject("bar");
        var fill = 0f;
        var updates = 0;
        var completed = false;
        // The value goes through plain delegates, so passing bar as the target is what ties the
        // tween's life to an object.
        Tweens.To(() => fill, v => fill = v, 1f, 1f, bar).SetEase(Ease.Linear).OnUpdate(() => updates++).OnComplete(() => completed = true);
        host.RunFor(0.5);
        // Frames of 0.1 s over 0.5 s give five updates, and linear easing puts the value at 0.5.
        Assert.Equal(5, updates);
        Assert.Equal(0.5f, fill, 3);

        host.World.DestroyImmediate(bar);
        host.RunFor(1);
        // After the target is gone there are no more updates, no completion call and no log entry
        // above Info.
        Assert.Equal(5, updates);
        Assert.False(completed);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != Kobu.Engine.Diagnostics.LogLevel.Info);
    }

    [Fact]
    public void LookAtTurnsToFaceThePointWithWorldUp()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        var body = new SceneObject("body");
        Tweens.LookAt(body.Transform, new Vector3(-2, 0, 0), 0.2f);
        host.RunFor(0.5);
        Assert.Equal(-1f, body.Transform.Forward.X, 3);
        Assert.Equal(1f, body.Transform.Up.Y, 3);
    }

    [Fact]
    public void AMoveReusedAfterItEndedStartsWithNoneOfItsOldSettings()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        var body = new SceneObject("body");
        var oldCalls = 0;
        var first = Tweens.Move(body.Transform, new Vector3(1, 0, 0), 0.1f).SetEase(Ease.Linear).SetRealTime().OnComplete(() => oldCalls++);
        host.RunFor(0.3);
        Assert.Equal(1, oldCalls);

        var newCalls = 0;
        var second = Tweens.Move(body.Transform, new Vector3(3, 0, 0), 1f).OnComplete(() => newCalls++);
        // The ended tween object is handed out again, so ease, time mode and callbacks left from
        // its first use would leak into this move unless they were reset.
        Assert.Same(first, second);
        Assert.Equal(Ease.OutQuad, second.Ease);
        Assert.False(second.RealTime);
        // Pausing proves the reset in behaviour as well: a leftover real-time setting would carry
        // the body past 1 here.
        host.World.Time.TimeScale = 0f;
        host.RunFor(0.5);
        Assert.Equal(1f, body.Transform.Position.X, 4);
        host.World.Time.TimeScale = 1f;
        host.RunFor(1.1);
        Assert.Equal(3f, body.Transform.Position.X, 4);
        Assert.Equal((1, 1), (oldCalls, newCalls));
    }

    private sealed class DashInStep : Behaviour
    {
        public int Steps;

        protected internal override void FixedUpdate()
        {
            // Only the first step starts the move; starting it again in later steps would disturb
            // the distances being checked.
            if (++Steps == 1)
            {
                Tweens.Move(Transform, new Vector3(1, 0, 0), 0.4f).SetEase(Ease.Linear);
            }
        }
    }

    [Fact]
    public void ATweenMadeInAPhysicsStepRunsForTheRestOfThatFrameAtOnce()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.06 });
        var body = new SceneObject("body");
        body.AddComponent<DashInStep>();
        host.Frame();
        // Three steps in the frame; made in the first of them, the move owes two steps' time.
        Assert.Equal(0.1f, body.Transform.Position.X, 3);
        // Two steps of 0.02 s gave 0.04 / 0.4 = 0.1. This frame adds its whole 0.06 s, so 0.10 /
        // 0.4 = 0.25.
        host.Frame();
        Assert.Equal(0.25f, body.Transform.Position.X, 3);
    }
}
