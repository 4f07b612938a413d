/*
 * Checks what Instantiate makes of a template's object tree and component fields. Holder carries
 * plain values, lists, a delegate and references to itself, to a child and to an outside object,
 * so one copy shows how each kind is treated. The second test copies an inactive template and
 * checks that its hooks wait until the copy is shown.
 */
namespace Kobu.Engine.Tests.Scenes;

using System.Numerics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Xunit;

public class InstantiateTests
{
    public class Holder : Behaviour
    {
        public int points = 5;
        public SceneObject? inner;
        public Holder? self;
        public List<SceneObject> parts = new();
        public List<float> values = new();
        public Action? onPress;
        public SceneObject? outside;
        public bool awokeWithInner;
        public int pressed;

        public void Press() => pressed++;

        /// <summary>
        /// True only if the copied reference to the child and the child's place in the tree are
        /// both in order by the time Awake runs.
        /// </summary>
        protected internal override void Awake() => awokeWithInner = inner is not null && inner.Transform.IsChildOf(Transform);
    }

    [Fact]
    public void ACopyPointsInsideItselfAndSharesOnlyWhatLiesOutside()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("gem");
        template.Layer = 7;
        template.Transform.LocalScale = new Vector3(2);
        var inner = new SceneObject("inner", template.Transform);
        var holder = template.AddComponent<Holder>();
        holder.points = 9;
        holder.inner = inner;
        holder.self = holder;
        holder.parts.Add(inner);
        holder.values.Add(1.5f);
        holder.onPress = holder.Press;
        holder.outside = outside;

        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // Passing a component copies the whole object it sits on and returns the matching
        // component of the copy. The template's local values are kept under the new parent, so the
        // copy's world position is the parent's (10, 0, 0).
        var copy = host.World.Instantiate(holder, parent.Transform);

        Assert.NotSame(holder, copy);
        Assert.Equal(9, copy.points);
        Assert.Equal(7, copy.SceneObject.Layer);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 0, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(2), copy.Transform.LocalScale);
        Assert.Same(copy, copy.self);
        Assert.NotSame(inner, copy.inner);
        // References into the template's tree are redirected to the matching object in the copy,
        // inside lists too.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copy.inner);
        Assert.Same(copy.inner, Assert.Single(copy.parts));
        Assert.NotSame(holder.values, copy.values);
        Assert.Same(outside, copy.outside);
        Assert.True(copy.awokeWithInner);
        Assert.False(holder.awokeWithInner);

        // The delegate was bound to the template's holder; in the copy it must call the copy's own
        // Press, so just one of the two counters moves.
        copy.onPress!();
        Assert.Equal(1, copy.pressed);
        Assert.Equal(0, holder.pressed);
    }

    [Fact]
    public void ATemplateSwitchedOffGivesHiddenCopiesThatWakeWhenShown()
    {
        using var host = new HeadlessHost();
        var template = SceneObject.CreateTemplate("fx");
        template.AddComponent<HookRecorder>();
        template.SetActive(false);

        var copy = host.World.Instantiate(template);
        var journal = copy.GetComponent<HookRecorder>()!.Journal;
        // The copy gets a journal list of its own, so its entries cannot mix with the template's.
        Assert.NotSame(template.GetComponent<HookRecorder>()!.Journal, journal);
        Assert.False(copy.ActiveSelf);
        Assert.Empty(journal);
        // Showing the copy runs Awake and OnEnable inside this call, with no frame needed.
        copy.SetActive(true);
        Assert.Equal(new[] { "fx:created", "fx:enabled" }, journal);
    }
}
