/*
 * Pins the order of work inside one frame and what happens when an engine system fails. A
 * recording system and recording components write to one shared journal, so the list order is the
 * call order across both. The tests drive frames by hand through a headless host and compare the
 * journal, the error log or the count of live tweens afterwards.
 */
namespace Kobu.Engine.Tests.Loop;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Engine.Tests.Scenes;
using Kobu.Engine.Tweening;
using Xunit;

public class FramePhaseTests
{
    private sealed class PhaseRecorder : IWorldSystem
    {
        public List<string> Journal = new();
        /// <summary>
        /// Phase name at which Note throws; null matches no phase, so the recorder then only
        /// records.
        /// </summary>
        public string? ThrowIn;

        public void AfterInput() => Note("after-input");

        public void AfterUpdate() => Note("after-update");

        public void EndOfFrame() => Note("end-of-frame");

        private void Note(string phase)
        {
            // Written before the throw, so a failing phase still leaves its entry and the journal
            // can prove that it was reached.
            Journal.Add("system:" + phase);
            if (phase == ThrowIn)
            {
                throw new InvalidOperationException("system boom");
            }
        }
    }

    private const int NextScene = 7;

    [Fact]
    public void SystemsRunAtTheirPointsOfTheFrameAroundHooksTweensDestroysAndSceneLoads()
    {
        // Frame time equals the fixed step, so each frame holds exactly one physics step and the
        // expected lists show one "step" entry per object.
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02, FixedStep = 0.02f });
        var journal = new List<string>();
        var system = new PhaseRecorder { Journal = journal };
        host.World.AddSystem(system);
        host.World.Scenes.Register(NextScene, () => journal.Add("scene built"));
        var keeper = new SceneObject("a");
        keeper.AddComponent<HookRecorder>(r => r.Journal = journal);
        // Keeps "a" alive through the scene load below; the second journal therefore has no
        // disabled or destroyed entry for it.
        host.World.DontDestroyOnLoad(keeper);
        var doomed = new SceneObject("b");
        doomed.AddComponent<HookRecorder>(r => r.Journal = journal);
        host.Frame();
        // Creation and enabling happen while the objects are being set up, before the frame, so
        // those entries are filtered out here.
        Assert.Equal(
            new[] { "system:after-input", "a:start", "b:start", "a:step", "b:step", "a:frame", "b:frame", "system:after-update", "a:late", "b:late", "system:end-of-frame" },
            journal.Where(e => !e.EndsWith(":created", StringComparison.Ordinal) && !e.EndsWith(":enabled", StringComparison.Ordinal)));

        journal.Clear();
        var value = 0f;
        // Ten seconds is far longer than the one frame run here, so the tween is still active and
        // adds exactly one entry.
        Tweens.To(() => value, v => { value = v; journal.Add("tween"); }, 1f, 10f);
        // Destroy and LoadScene only queue their work. "b" still gets its step, frame and late
        // calls in this frame, then is torn down, and only after that is the new scene built, just
        // ahead of the end-of-frame systems.
        host.World.Destroy(doomed);
        host.World.Scenes.LoadScene(NextScene);
        host.Frame();

        Assert.Equal(
            new[]
            {
                "system:after-input", "a:step", "b:step", "a:frame", "b:frame", "tween", "system:after-update",
                "a:late", "b:late", "b:disabled", "b:destroyed", "scene built", "system:end-of-frame",
            },
            journal);
        Assert.Equal(NextScene, host.World.Scenes.ActiveSceneIndex);
    }

    [Theory]
    [InlineData("after-input")]
    [InlineData("after-update")]
    [InlineData("end-of-frame")]
    public void ASystemThatThrowsIsLoggedByNameAndTheFrameGoesOn(string phase)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.World.AddSystem(new PhaseRecorder { Journal = journal, ThrowIn = phase });
        new SceneObject("a").AddComponent<HookRecorder>(r => r.Journal = journal);

        host.RunFrames(2);

        // Two frames must give two entries even when end-of-frame is the phase that throws. A
        // system that was dropped after its first failure would leave one entry and one logged
        // error instead of two.
        Assert.Equal(2, journal.Count(e => e == "system:end-of-frame"));
        Assert.Equal(2, journal.Count(e => e == "a:late"));
        var errors = host.Log.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("Engine system PhaseRecorder failed: System.InvalidOperationException: system boom", e));
    }

    [Fact]
    public void HostsInstallTweensAndAShutDownWorldDropsThem()
    {
        // Not a using declaration, because Dispose is the step under test.
        var host = new HeadlessHost();
        var tweens = host.World.GetSystem<TweenRunner>();
        Assert.NotNull(tweens);
        var target = new SceneObject("t");
        // A five second move cannot finish in one frame, so the count of 1 shows a live tween that
        // only the shutdown removes.
        Tweens.Move(target.Transform, System.Numerics.Vector3.One, 5f);
        host.Frame();
        Assert.Equal(1, tweens.Count);

        host.Dispose();

        Assert.Equal(0, tweens.Count);
    }
}
