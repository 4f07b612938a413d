/*
 * Pins down when the engine calls a behaviour's hooks over the life of its object. HookRecorder
 * components write into a journal list; the tests create, toggle, break or destroy their objects,
 * run frames, and compare the journal with the expected order. Creation and enabling hooks run at
 * once on an active object, whereas Start waits for the next frame and destruction for the end of
 * the frame.
 */
namespace Kobu.Engine.Tests.Scenes;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Xunit;

public class HookOrderTests
{
    [Fact]
    public void HooksRunInLifecycleOrderAndDestroyWaitsForTheEndOfTheFrame()
    {
        // With this frame time, each frame compared below holds exactly one fixed step.
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02 });
        var journal = new List<string>();
        var obj = new SceneObject("a");
        // The callback sets the journal before Awake runs; set afterwards, the first two entries
        // would go to the recorder's own list.
        obj.AddComponent<HookRecorder>(r => r.Journal = journal);

        Assert.Equal(new[] { "a:created", "a:enabled" }, journal);

        host.Frame();
        Assert.Equal(new[] { "a:created", "a:enabled", "a:start", "a:step", "a:frame", "a:late" }, journal);

        journal.Clear();
        // Destroy only requests the removal: the object still gets its step, frame and late hooks,
        // and is then disabled and destroyed, in that order.
        host.World.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        host.Frame();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(new[] { "a:step", "a:frame", "a:late", "a:disabled", "a:destroyed" }, journal);
        Assert.False(SceneObject.Exists(obj));

        journal.Clear();
        host.RunFrames(3);
        Assert.Empty(journal);
    }

    [Fact]
    public void InactiveParentSilencesChildrenAndWakingRunsTheirCreatedHookOnce()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("p");
        // Switched off before the child exists, so the child is never active in the hierarchy
        // until the parent wakes, and its Awake is held back.
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<HookRecorder>(r => r.Journal = journal);

        host.RunFrames(2);
        Assert.Empty(journal);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        host.Frame();
        // The second round of hiding and showing adds only a disabled and an enabled entry, with
        // no second created or start.
        parent.SetActive(false);
        parent.SetActive(true);
        // Step entries are left out because their number depends on the frame time, which this
        // host leaves at its default.
        Assert.Equal(new[] { "c:created", "c:enabled", "c:start", "c:frame", "c:late", "c:disabled", "c:enabled" }, journal.Where(e => !e.EndsWith(":step", StringComparison.Ordinal)));
    }

    [Fact]
    public void AThrowingHookIsLoggedAndTheLoopAndOtherBehavioursGoOn()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        new SceneObject("bad").AddComponent<HookRecorder>(r => { r.Journal = journal; r.ThrowInUpdate = true; });
        new SceneObject("good").AddComponent<HookRecorder>(r => r.Journal = journal);

        host.RunFrames(3);

        Assert.Equal(3, journal.Count(e => e == "good:frame"));
        // A behaviour whose Update throws still gets its LateUpdate in the same frame and is
        // updated again in the next, which gives one error per frame.
        Assert.Equal(3, journal.Count(e => e == "bad:late"));
        var errors = host.Log.Messages(LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("HookRecorder.Update on 'bad' failed: System.InvalidOperationException: boom", e));
    }

    [Fact]
    public void DisablingABehaviourStopsItsHooksButNotItsObject()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = new SceneObject("a").AddComponent<HookRecorder>(x => x.Journal = journal);
        host.Frame();
        journal.Clear();

        r.Enabled = false;
        host.Frame();
        r.Enabled = true;
        host.Frame();

        // The frame run while disabled leaves no entry, and Start does not run again because it
        // already ran before the journal was cleared.
        Assert.Equal(new[] { "a:disabled", "a:enabled", "a:frame", "a:late" }, journal.Where(e => !e.EndsWith(":step", StringComparison.Ordinal)));
    }
}
