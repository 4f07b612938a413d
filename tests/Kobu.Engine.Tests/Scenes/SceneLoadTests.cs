/*
 * Checks how a scene change replaces objects and how objects are looked up by type. Scenes are
 * registered as builder functions under an index; LoadScene records a request, and the change
 * happens at the end of the next frame. Recorders in the old scene, the new scene and a surviving
 * object share one journal that shows the order.
 */
namespace Kobu.Engine.Tests.Scenes;

using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Xunit;

public class SceneLoadTests
{
    [Fact]
    public void LoadingASceneAtFrameEndKeepsSurvivorsAndBuildsTheNewScene()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.World.Scenes.Register(0, () =>
        {
            new SceneObject("local0").AddComponent<HookRecorder>(r => r.Journal = journal);
            var keeper = new SceneObject("keeper");
            keeper.AddComponent<HookRecorder>(r => r.Journal = journal);
            // Marks the object as surviving the change; local0, built by the same function, is not
            // marked and goes.
            host.World.DontDestroyOnLoad(keeper);
        });
        host.World.Scenes.Register(1, () => new SceneObject("local1").AddComponent<HookRecorder>(r => r.Journal = journal));
        host.LoadScene(0);
        host.Frame();
        journal.Clear();

        host.World.Scenes.LoadScene(1);
        // The request alone changes nothing: scene 0 stays active until the frame has run.
        Assert.Equal(0, host.World.Scenes.ActiveSceneIndex);
        host.Frame();

        Assert.Equal(1, host.World.Scenes.ActiveSceneIndex);
        // The old scene still gets its normal hooks in this frame, so entries before the first
        // "disabled" are skipped. What remains shows the old scene fully torn down before the new
        // one is built, and the keeper untouched by either.
        var afterLoad = journal.SkipWhile(e => !e.Contains("disabled", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "local0:disabled", "local0:destroyed", "local1:created", "local1:enabled" }, afterLoad);
        Assert.NotNull(host.World.Roots.SingleOrDefault(r => r.Name == "keeper"));
        Assert.Null(host.World.Roots.SingleOrDefault(r => r.Name == "local0"));

        journal.Clear();
        host.Frame();
        // Both sides are sorted because the order between the two objects is not part of the rule;
        // the check below covers the order within local1.
        Assert.Equal(new[] { "keeper:frame", "keeper:late", "local1:start", "local1:frame", "local1:late" }.OrderBy(x => x),
            journal.Where(e => !e.EndsWith(":step", StringComparison.Ordinal)).OrderBy(x => x));
        Assert.True(journal.IndexOf("local1:start") < journal.IndexOf("local1:frame"));
    }

    [Fact]
    public void FindObjectOfTypeSeesActiveObjectsOnlyUnlessAsked()
    {
        using var host = new HeadlessHost();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<HookRecorder>();
        hidden.SetActive(false);

        Assert.Null(host.World.FindObjectOfType<HookRecorder>());
        Assert.Same(hidden, host.World.FindObjectOfType<HookRecorder>(includeInactive: true)!.SceneObject);

        // With a hidden and a shown recorder both present, the default search has to pass over the
        // older, hidden one.
        var shown = new SceneObject("shown").AddComponent<HookRecorder>();
        Assert.Same(shown, host.World.FindObjectOfType<HookRecorder>());
    }
}
