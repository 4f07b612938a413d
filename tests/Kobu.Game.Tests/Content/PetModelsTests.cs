/*
 * Checks the pet designs from their ids and names through their controllers and build to the way
 * they move. Structural tests read the template alone; motion tests instantiate it in a headless
 * host, fire triggers named after the states and compare poses or sampled movement. Watch does the
 * sampling: it fires a trigger, waits out the cross-fade and records two values a frame. The
 * thresholds depend on those waits, so changing a clip's length or the cross-fade can fail a test
 * whose motion still looks right.
 */
namespace Kobu.Game.Tests.Content;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Game.Content.Models;
using Xunit;

public class PetModelsTests
{
    public static TheoryData<int> Designs => new(PetModels.DesignIds);

    [Fact]
    public void TheDesignsAreTheSixThatNewPlayersAreGivenEachWithItsOwnName()
    {
        Assert.Equal([1, 2, 3, 4, 5, 6], PetModels.DesignIds);
        var names = PetModels.DesignIds.Select(PetModels.NameOf).ToList();
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void AnUnknownDesignIsRefused(int designId)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => PetModels.CreateTemplate(designId));
        // The parameter name is part of the check, so renaming it in CreateTemplate breaks this
        // test.
        Assert.Equal("designId", e.ParamName);
        Assert.Throws<ArgumentOutOfRangeException>(() => PetModels.NameOf(designId));
        Assert.Throws<ArgumentOutOfRangeException>(() => PetModels.ControllerOf(designId));
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void EveryDesignHasTheSixStatesEachReachedByItsTriggerFromAnyState(int designId)
    {
        var template = PetModels.CreateTemplate(designId);
        Assert.True(template.IsTemplate);
        var controller = template.GetComponent<Animator>()?.Controller;
        Assert.NotNull(controller);
        // Two templates of one design must hold the very same controller object, so it has to be
        // kept between calls and not built anew.
        Assert.Same(controller, PetModels.CreateTemplate(designId).GetComponent<Animator>()!.Controller);
        // Both sides are sorted, so the states may be declared in any order, but a missing, extra
        // or repeated one fails.
        Assert.Equal(PetStates.All.Order(), controller.States.Select(s => s.Name).Order());
        Assert.Equal(PetStates.Idle, controller.DefaultState);
        foreach (var state in PetStates.All)
        {
            // A null From marks a transition open from any state. Trigger and target share the
            // state's name, which is why the motion tests can pass a state name to SetTrigger.
            Assert.Contains(controller.Transitions, t => t.From is null && t.Trigger == state && t.To == state);
            var info = controller.GetState(state);
            // Attack is the one state that must not loop; it plays once and leaves through its
            // ExitState, checked below.
            Assert.Equal(state != PetStates.Attack, info.Loop);
        }
        Assert.Equal(PetStates.Idle, controller.GetState(PetStates.Attack).ExitState);
    }

    [Fact]
    public void DesignsShareNoControllerAndDifferInBuildAndCoat()
    {
        var templates = PetModels.DesignIds.Select(PetModels.CreateTemplate).ToList();
        var controllers = templates.Select(t => t.GetComponent<Animator>()!.Controller).ToList();
        Assert.Equal(controllers.Count, controllers.Distinct().Count());

        // The parts (shape and name, in order) and the coat colour of each design.
        var builds = templates.Select(t => string.Join(",", t.GetComponentsInChildren<MeshRenderer>().Select(r => r.SceneObject.Name + ":" + r.Mesh))).ToList();
        var coats = templates.Select(t => ModelProbe.Find(t, "Torso").GetComponent<MeshRenderer>()!.Color).ToList();
        Assert.Equal(builds.Count, builds.Distinct().Count());
        Assert.Equal(coats.Count, coats.Distinct().Count());
        // Distinct only catches identical colours, so every pair is also measured across the four
        // channels. A difference of 0.1 in one channel is too close, while 0.1 in three channels
        // gives about 0.17 and passes.
        for (var i = 0; i < coats.Count; i++)
        {
            for (var j = i + 1; j < coats.Count; j++)
            {
                Assert.True(Vector4.Distance(coats[i], coats[j]) > 0.15f, $"designs {i + 1} and {j + 1} have nearly the same coat");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void AModelStandsOnTheGroundFacingForwardAboutOneUnitTall(int designId)
    {
        var template = PetModels.CreateTemplate(designId);
        var (min, max) = ModelProbe.Bounds(template, o => o.Name != "Shadow");
        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(max.Y, 0.8f, 1.2f);
        Assert.InRange(max.X - min.X, 0.3f, 1f);
        var nose = ModelProbe.Find(template, "Nose").Transform.Position;
        var tail = ModelProbe.Find(template, "Tail").Transform.Position;
        Assert.True(nose.Z > 0.3f && tail.Z < 0f, $"nose at z {nose.Z}, tail at z {tail.Z}: the model should face +Z");
        // The whole model's lowest point would pass with a single paw down, so each leg is
        // measured on its own.
        foreach (var paw in new[] { "LegFL", "LegFR", "LegHL", "LegHR" })
        {
            var bottom = ModelProbe.Bounds(ModelProbe.Find(template, paw)).Min.Y;
            Assert.InRange(bottom, -0.01f, 0.01f);
        }
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void EachTriggerChangesThePose(int designId)
    {
        using var host = new HeadlessHost();
        var pet = host.World.Instantiate(PetModels.CreateTemplate(designId));
        var animator = pet.GetComponent<Animator>()!;
        host.RunFrames(2);
        Assert.Equal(PetStates.Idle, animator.CurrentState);

        // The states are triggered one after another on the same pet, so each is entered from the
        // one before it and not from a fresh start.
        var poses = new Dictionary<string, float[]>();
        foreach (var state in PetStates.All)
        {
            animator.SetTrigger(state);
            // Past the cross-fade, short of the one-shot attack's end.
            host.RunFor(0.35);
            Assert.Equal(state, animator.CurrentState);
            poses[state] = ModelProbe.Pose(pet);
        }
        foreach (var a in PetStates.All)
        {
            // The ordinal comparison takes each pair once and skips a state against itself; six
            // states give 15 pairs.
            foreach (var b in PetStates.All.Where(b => string.CompareOrdinal(a, b) < 0))
            {
                // Difference returns the largest gap in any single position, rotation or scale
                // value, so one clearly moved part is enough to tell two states apart.
                Assert.True(ModelProbe.Difference(poses[a], poses[b]) > 0.02f, $"{a} and {b} look the same");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Designs))]
    public void EveryStateMovesThePartsItIsAbout(int designId)
    {
        using var host = new HeadlessHost();
        var template = PetModels.CreateTemplate(designId);
        var pet = host.World.Instantiate(template);
        var animator = pet.GetComponent<Animator>()!;
        var pivot = ModelProbe.Find(pet, "Pivot").Transform;
        var body = ModelProbe.Find(pet, "Body").Transform;
        var tail = ModelProbe.Find(pet, "Tail").Transform;
        var hindHip = ModelProbe.Find(pet, "LegHL").Transform;
        // The rest pose is read before the first frame, while the animator has not yet moved
        // anything. Read later, these would be idle poses and the angles below would be measured
        // from a moving base.
        var tailRest = tail.LocalRotation;
        var hipRest = hindHip.LocalRotation;
        var bodyRest = body.LocalPosition;
        host.RunFrames(2);

        // Running: the legs swing and the body bobs.
        var run = Watch(host, animator, PetStates.Run, 1.0, () => (ModelProbe.AngleFrom(hipRest, hindHip.LocalRotation), body.LocalPosition.Y));
        Assert.True(run.Max(s => s.Item1) > 25f, "legs should swing while running");
        Assert.True(run.Max(s => s.Item2) - run.Min(s => s.Item2) > 0.05f, "the body should bob while running");

        // Idle: the tail wags while the dog keeps its place.
        var idle = Watch(host, animator, PetStates.Idle, 2.5, () => (ModelProbe.AngleFrom(tailRest, tail.LocalRotation), pivot.LocalPosition.Length()));
        Assert.True(idle.Max(s => s.Item1) > 8f, "the tail should wag while idle");
        Assert.True(idle.Max(s => s.Item2) < 0.01f, "an idle dog stays where it stands");

        // Attack: a lunge forward, then back to Idle by itself.
        var attack = Watch(host, animator, PetStates.Attack, 0.65, () => (pivot.LocalPosition.Z, 0f));
        Assert.True(attack.Max(s => s.Item1) > 0.25f, "an attack lunges forward");
        host.RunFor(0.5);
        Assert.Equal(PetStates.Idle, animator.CurrentState);

        // Drunk: the whole dog wobbles.
        var drunk = Watch(host, animator, PetStates.Drunk, 2.5, () => (ModelProbe.AngleFrom(Quaternion.Identity, pivot.LocalRotation), 0f));
        Assert.True(drunk.Max(s => s.Item1) > 8f, "a drunk dog wobbles");

        // Sit: hind legs folded, rump lowered, front paws still on the ground.
        animator.SetTrigger(PetStates.Sit);
        // Sitting is judged as a held pose after one wait, not as movement over time, so Watch is
        // not used.
        host.RunFor(0.6);
        Assert.True(ModelProbe.AngleFrom(hipRest, hindHip.LocalRotation) > 25f, "hind legs fold to sit");
        // A design may sit by lowering its body more than 0.01 or by tilting it more than 5
        // degrees; either counts.
        Assert.True(body.LocalPosition.Y < bodyRest.Y - 0.01f || ModelProbe.AngleFrom(Quaternion.Identity, body.LocalRotation) > 5f, "the body settles to sit");
        foreach (var leg in new[] { "LegFL", "LegFR" })
        {
            // The paws get 0.03 of play here, against 0.01 in the standing pose.
            Assert.InRange(ModelProbe.Bounds(ModelProbe.Find(pet, leg)).Min.Y, -0.03f, 0.03f);
        }

        // Excited: hops and a fast wag.
        var excited = Watch(host, animator, PetStates.Excited, 1.1, () => (pivot.LocalPosition.Y, ModelProbe.AngleFrom(tailRest, tail.LocalRotation)));
        Assert.True(excited.Max(s => s.Item1) > 0.1f, "an excited dog hops");
        Assert.True(excited.Max(s => s.Item2) > 15f, "an excited dog wags");
    }

    [Fact]
    public void CopiesOfOneDesignAnimateIndependently()
    {
        using var host = new HeadlessHost();
        var template = PetModels.CreateTemplate(3);
        var a = host.World.Instantiate(template);
        var b = host.World.Instantiate(template);
        // Both copies come from one template, and only the first is triggered. The current state
        // and the pose must therefore belong to the instance, or the second copy would leave Idle
        // as well.
        a.GetComponent<Animator>()!.SetTrigger(PetStates.Excited);
        host.RunFor(0.5);
        Assert.Equal(PetStates.Excited, a.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(PetStates.Idle, b.GetComponent<Animator>()!.CurrentState);
        Assert.True(ModelProbe.Difference(ModelProbe.Pose(a), ModelProbe.Pose(b)) > 0.02f);
        // The template itself never moves.
        Assert.Equal(Vector3.Zero, ModelProbe.Find(template, "Pivot").Transform.LocalPosition);
    }

    /// <summary>Sets a trigger, lets the cross-fade pass, then samples once a frame for the given seconds.</summary>
    private static List<(float, float)> Watch(HeadlessHost host, Animator animator, string state, double seconds, Func<(float, float)> sample)
    {
        animator.SetTrigger(state);
        host.RunFor(0.25);
        // The state must still be current after the wait, so a one-shot state has to last longer
        // than 0.25 seconds to be watched.
        Assert.Equal(state, animator.CurrentState);
        var samples = new List<(float, float)>();
        var end = host.Now + seconds;
        // Host.Frame moves host.Now on, which is what ends this loop; each sample is taken after
        // its frame has been applied.
        while (host.Now < end)
        {
            host.Frame();
            samples.Add(sample());
        }
        return samples;
    }
}
