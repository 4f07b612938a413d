/*
 * Exercises PoolManager and the Spawn and Recycle calls on templates, with and without a pool
 * behind them. Template builds a prefab, and NewPool registers it in a start-up list under a
 * chosen mode. The tests then follow copies as they move between the pool's children and the
 * scene, using CountPooled to count the free ones. Each test creates its own HeadlessHost first,
 * since the objects need a world. Frames are run after Recycle and wherever a start-up mode
 * depends on them.
 */
namespace Kobu.Game.Tests.Gameplay;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay.Track;
using Xunit;

public class PoolTests
{
    /// <summary>
    /// The child makes it a small hierarchy, and the active flag is set last so that a test can ask
    /// for a hidden template.
    /// </summary>
    private static SceneObject Template(string name = "Effect", bool active = true)
    {
        var template = SceneObject.CreateTemplate(name);
        new SceneObject("Part", template.Transform);
        template.SetActive(active);
        return template;
    }

    /// <summary>
    /// The callback fills in the mode and the list before the component awakes, which is why a pool
    /// in Awake mode already has its copies when this returns.
    /// </summary>
    private static PoolManager NewPool(SceneObject template, int size, StartupPoolMode mode = StartupPoolMode.Awake) =>
        new SceneObject("Pool").AddComponent<PoolManager>(p =>
        {
            p.startupPoolMode = mode;
            p.startupPools.Add(new StartupPool { prefab = template, size = size });
        });

    [Fact]
    public void ATemplateWithoutAPoolGivesAFreshCopyOnEverySpawnAndRecyclingDestroysIt()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Parent");
        // The parent stands off the origin and the template has an offset of its own. A local
        // position of zero below therefore means that Spawn resets the copy's place under its
        // parent and does not keep the template's.
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        var template = Template();
        template.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var hidden = Template("Hidden", active: false);

        var first = template.Spawn(parent.Transform);
        var second = template.Spawn();

        Assert.NotSame(first, second);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.Equal(Vector3.Zero, first.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, first.Transform.LocalRotation);
        Assert.Null(second.Transform.Parent);
        Assert.True(first.ActiveSelf);
        // A copy made without a pool keeps the template's own active flag.
        Assert.False(hidden.Spawn().ActiveSelf);

        // The pool made itself on first use and lives across scene loads.
        var pool = PoolManager.Instance;
        Assert.Equal(nameof(PoolManager), pool.Name);
        Assert.True(pool.SceneObject.SurvivesSceneLoads);
        // Spawning from a template does not register a pool for it, so recycling has nowhere to
        // put the copy and destroys it.
        Assert.False(pool.HasPool(template));

        first.Recycle();
        host.Frame();
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void APooledTemplateHandsOutItsHiddenCopiesAndTakesThemBack()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var pool = NewPool(template, 2);

        // The copies were made hidden under the pool, and the template is switched back on.
        Assert.Equal(2, pool.CountPooled(template));
        // Taken before any spawn, while the free copies are still the pool's children; a spawned
        // copy moves to another parent.
        var copies = pool.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.False(c.ActiveSelf));
        Assert.True(template.ActiveSelf);

        var parent = new SceneObject("Parent");
        // Moving the free copy away first shows that its position is reset when it is handed out
        // again.
        copies[0].Transform.LocalPosition = new Vector3(4f, 4f, 4f);
        var spawned = template.Spawn(parent.Transform);
        // Free copies leave in the order they were made.
        Assert.Same(copies[0], spawned);
        Assert.True(spawned.ActiveSelf);
        Assert.Same(parent.Transform, spawned.Transform.Parent);
        Assert.Equal(Vector3.Zero, spawned.Transform.LocalPosition);
        Assert.Equal(1, pool.CountPooled(template));

        spawned.Recycle();
        host.Frame();
        Assert.False(spawned.IsDestroyed);
        Assert.False(spawned.ActiveSelf);
        Assert.Same(pool.Transform, spawned.Transform.Parent);
        Assert.Equal(2, pool.CountPooled(template));

        // Beyond the free copies the pool makes new ones, and takes those back too.
        var a = template.Spawn();
        var b = template.Spawn();
        var c = template.Spawn();
        // Two copies are free at this point, so a and b empty the pool and c has to be newly made.
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.DoesNotContain(c, copies);
        c.Recycle();
        host.Frame();
        Assert.False(c.IsDestroyed);
        // Only c has come back while a and b are still out, so one copy is free and not three.
        Assert.Equal(1, pool.CountPooled(template));
    }

    [Fact]
    public void ADestroyedFreeCopyIsDroppedOnTheWay()
    {
        using var host = new HeadlessHost();
        var template = Template();
        var pool = NewPool(template, 3);
        var copies = pool.Transform.Children.Select(c => c.SceneObject).ToList();

        // DestroyImmediate makes the copies dead before the spawn in the same frame, while the
        // pool still lists them.
        host.World.DestroyImmediate(copies[0]);
        host.World.DestroyImmediate(copies[1]);

        Assert.Same(copies[2], template.Spawn());
        // Of three listed copies two were dead and dropped and one was handed out, which leaves 0.
        Assert.Equal(0, pool.CountPooled(template));
    }

    /// <summary>
    /// The three counts are the free copies right after the component is added, after one frame,
    /// and after an explicit request.
    /// </summary>
    [Theory]
    [InlineData(StartupPoolMode.Awake, 4, 4, 4)]
    [InlineData(StartupPoolMode.Start, 0, 4, 4)]
    [InlineData(StartupPoolMode.CallManually, 0, 0, 4)]
    public void TheStartUpListIsAppliedWhenItsModeSays(StartupPoolMode mode, int atCreation, int afterStart, int onRequest)
    {
        using var host = new HeadlessHost();
        var template = Template();
        var pool = NewPool(template, 4, mode);
        Assert.Equal(atCreation, pool.CountPooled(template));
        host.Frame();
        Assert.Equal(afterStart, pool.CountPooled(template));
        pool.CreateStartupPools();
        // The second call must add nothing: the list is applied once, so the count stays 4 and
        // does not become 8. In the Awake and Start modes the first call adds nothing either.
        pool.CreateStartupPools();
        Assert.Equal(onRequest, pool.CountPooled(template));
    }

    [Fact]
    public void AReloadedScenesPoolHandsItsListToTheLivingPoolAndRemovesItself()
    {
        using var host = new HeadlessHost();
        var first = Template("First");
        var second = Template("Second");
        var pool = NewPool(first, 1);

        var copy = new SceneObject("Pool");
        copy.AddComponent<PoolManager>(p => p.startupPools.Add(new StartupPool { prefab = second, size = 2 }));

        // No frame has run, so the second pool must hand over its list and go while it is being
        // added.
        Assert.True(copy.IsDestroyed);
        Assert.Same(pool, PoolManager.Instance);
        Assert.Equal(1, pool.CountPooled(first));
        Assert.Equal(2, pool.CountPooled(second));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
