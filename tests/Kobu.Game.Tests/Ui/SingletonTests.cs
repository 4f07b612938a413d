/*
 * Checks the singleton base classes through small subclasses nested here, each with its own static
 * Instance. They differ in two ways: whether a missing instance is created on demand or reported
 * as an error, and whether the instance survives a scene load. The tests create a HeadlessHost,
 * make or ask for instances, and read the outcome from Instance, IsDestroyed and the host's log.
 * FrameBase, which shows and hides its object, is covered at the end.
 */
namespace Kobu.Game.Tests.Ui;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Ui;
using Xunit;

public class SingletonTests
{
    /// <summary>
    /// Placed by a scene and kept across loads; a copy made by a later load gives way to it.
    /// </summary>
    public sealed class Keeper : SingletonMonoDontDestroy<Keeper>
    {
        public string Tag = "";
    }

    public sealed class SceneBound : SingletonBind<SceneBound>
    {
        /// <summary>
        /// Counts OnAwake calls on this instance, so a second initialization of the first one would
        /// show up as 2.
        /// </summary>
        public int Awakened;

        protected override void OnAwake() => Awakened++;
    }

    /// <summary>
    /// Created on demand, and lost with the scene it was made in.
    /// </summary>
    public sealed class SelfMade : SingletonFree<SelfMade>
    {
    }

    /// <summary>
    /// Created on demand, but kept when another scene loads.
    /// </summary>
    public sealed class SelfMadeAlive : SingletonFreeAlive<SelfMadeAlive>
    {
    }

    [Fact]
    public void ASurvivingSingletonOutlivesSceneLoadsAndItsReloadedCopyDestroysItself()
    {
        using var host = new HeadlessHost();
        // The builder runs at each load, so loading scene 0 again produces a second Keeper beside
        // the surviving one.
        host.World.Scenes.Register(0, () =>
        {
            var k = new SceneObject("Systems").AddComponent<Keeper>();
            k.Tag = "copy made at load " + host.World.Scenes.LoadCount;
        });
        host.LoadScene(0);
        var first = Keeper.Instance;
        Assert.NotNull(first);

        host.World.Scenes.LoadScene(0);
        host.RunFrames(2);

        Assert.Same(first, Keeper.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Single(host.World.FindObjectsOfType<Keeper>());
        // Disposed early to show that the static Instance does not outlive its host. The using
        // statement disposes the host again at the end, so Dispose must bear a second call.
        host.Dispose();
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void ASecondSceneSingletonWarnsWithItsFullNameAndIsDestroyedAtOnce()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first").AddComponent<SceneBound>();
        var secondObject = new SceneObject("second");
        secondObject.AddComponent<SceneBound>();

        // No frame has run since the copy was added, so its whole object goes within AddComponent.
        Assert.True(secondObject.IsDestroyed);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning &&
            e.Message == $"[MonoSingleton] Class {typeof(SceneBound).FullName} is initialized multiple times");
        Assert.Equal(1, first.Awakened);

        // The copy's destruction cleared the record; the next look-up finds the first one again.
        Assert.Same(first, SceneBound.Instance);
        // The record is static and shared with the next test, which needs to start without a
        // SceneBound, so the one just found again is destroyed here.
        host.World.DestroyImmediate(first.SceneObject);
    }

    [Fact]
    public void ASceneSingletonAskedForBeforeItsSceneHoldsItLogsAnErrorAndGivesNone()
    {
        using var host = new HeadlessHost();
        // This kind is not created on demand: the look-up gives null and logs an error.
        Assert.Null(SceneBound.Instance);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error &&
            e.Message == $"[Singleton] Class {typeof(SceneBound).FullName} must be added to scene before run!");
    }

    [Fact]
    public void AFreeSingletonCreatesItsOwnObjectNamedAfterItsType()
    {
        using var host = new HeadlessHost();
        var made = SelfMade.Instance;
        // The object takes the short name, SelfMade, while the log uses the full one, which for
        // this nested class is Kobu.Game.Tests.Ui.SingletonTests+SelfMade.
        Assert.Equal(nameof(SelfMade), made.Name);
        Assert.Same(made, SelfMade.Instance);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning &&
            e.Message == $"[Singleton] Class {typeof(SelfMade).FullName} not found! Create empty instance");
        // One warning for two look-ups: the second found the instance and created nothing.
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void AFreeAliveSingletonSurvivesSceneLoadsAndAPlainFreeOneDoesNot()
    {
        using var host = new HeadlessHost();
        // An empty scene, so whatever exists after the reload survived or was made by a look-up.
        host.World.Scenes.Register(1, () => { });
        host.LoadScene(1);
        var alive = SelfMadeAlive.Instance;
        var plain = SelfMade.Instance;

        host.World.Scenes.LoadScene(1);
        host.Frame();

        Assert.False(alive.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.Same(alive, SelfMadeAlive.Instance);
        // Asking again after the loss creates a fresh instance rather than returning the destroyed
        // one.
        Assert.NotSame(plain, SelfMade.Instance);
    }

    [Fact]
    public void FrameBaseShowsAndHidesItsObject()
    {
        using var host = new HeadlessHost();
        var panel = new SceneObject("panel").AddComponent<FrameBase>();
        panel.Hide();
        Assert.False(panel.SceneObject.ActiveSelf);
        panel.Show();
        Assert.True(panel.SceneObject.ActiveSelf);
    }
}
