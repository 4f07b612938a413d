/*
 * Checks that animated parts pose a model's joints from the state and normalised time of the
 * Animator above them. DogTemplate builds one small model with a different motion on each part,
 * and the tests instantiate it in a headless host that advances 0.05 s a frame, so a frame count
 * fixes the exact point in a state. They then compare local rotations, positions and scales with
 * values worked out by hand. Covered are plain playback, reduced motion, blending after a trigger,
 * and copies of one template that must not affect each other.
 */
namespace Kobu.Engine.Tests.Animation;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Xunit;

public class AnimatedPartTests
{
    private static readonly Vector4 Brown = new(0.6f, 0.4f, 0.2f, 1f);

    /// <summary>A small dog template: a body, a leg on a hip joint that swings when running, a head that bobs when idle, a tail that sits down.</summary>
    private static SceneObject DogTemplate(AnimatorController controller)
    {
        // The tests look parts up by these names and nesting, and their expected numbers come from
        // the rest poses given here, so a change to either must be carried over to the assertions.
        var dog = SceneObject.CreateTemplate("dog");
        dog.AddComponent<Animator>().Controller = controller;
        var body = ModelBuilder.AddPart(dog, "Body", PrimitiveMesh.Box, new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.4f, 1f), Brown);
        var hip = ModelBuilder.AddJoint(body, "HipFL", new Vector3(0.2f, -0.2f, 0.3f));
        ModelBuilder.AddPart(hip, "LegFL", PrimitiveMesh.Cylinder, new Vector3(0, -0.15f, 0), new Vector3(0.15f, 0.3f, 0.15f), Brown);
        // The swing sits on the joint and not on the leg's mesh, so the leg turns about the hip
        // instead of its own middle.
        hip.AddComponent<AnimatedPart>().Swing("Run", Vector3.UnitX, 30f);
        var head = ModelBuilder.AddPart(body, "Head", PrimitiveMesh.Sphere, new Vector3(0, 0.3f, 0.55f), new Vector3(0.4f), Brown);
        // The bob belongs to Idle alone, while the null state makes the pulse run in whichever
        // state is playing.
        head.AddComponent<AnimatedPart>().Bob("Idle", Vector3.UnitY, 0.05f).Pulse(null, 0.1f, cycles: 2f);
        var tail = ModelBuilder.AddJoint(body, "Tail", new Vector3(0, 0.1f, -0.5f), new Vector3(10, 0, 0));
        // Keyed values are added to the rest pose: the 10 degree rest turn plus -40 gives -30.
        // Both keys hold the same angle, so only the position changes during Sit.
        tail.AddComponent<AnimatedPart>().Key("Sit", 0f, euler: new Vector3(-40, 0, 0)).Key("Sit", 1f, euler: new Vector3(-40, 0, 0), position: new Vector3(0, -0.2f, 0));
        return dog;
    }

    /// <summary>
    /// Turning +Z about X by an angle a gives (0, -sin a, cos a), so negating Y recovers a with its
    /// sign. This holds only for rotations purely about X.
    /// </summary>
    private static float AngleAboutX(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(-forward.Y, forward.Z) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void PartsPoseThemselvesFromTheAnimatorsStateAndNormalisedTime()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        var dog = host.World.Instantiate(DogTemplate(AnimatorTests.PetController()));
        var animator = dog.GetComponent<Animator>()!;
        var body = dog.Transform.Find("Body")!;
        var hip = body.Find("HipFL")!;
        var head = body.Find("Head")!;
        var tail = body.Find("Tail")!;

        // Idle at a quarter: the head is at the top of its bob and the (every-state) pulse at its rest point.
        host.RunFrames(5);
        // Five frames make 0.25 s of a one-second Idle. The bob adds 0.05 * sin(90°) to the rest
        // height of 0.3, and the pulse, at two cycles per state, has finished half a cycle and is
        // back at scale 0.4.
        Assert.Equal(0.25f, animator.NormalizedTime, 4);
        Assert.Equal(0.35f, head.LocalPosition.Y, 4);
        Assert.Equal(0.4f, head.LocalScale.X, 4);
        Assert.Equal(0f, AngleAboutX(hip.LocalRotation), 3);

        // Run (0.5 s) at a quarter: the leg is at the end of its swing; the head is back at rest.
        animator.Play("Run");
        host.RunFrames(2);
        // Two frames are 0.1 s of the 0.5 s state, so the swing stands at 30 * sin(72°), about
        // 28.5 degrees.
        Assert.Equal(0.2f, animator.NormalizedTime, 4);
        Assert.Equal(30f * MathF.Sin(2f * MathF.PI * 0.2f), AngleAboutX(hip.LocalRotation), 2);
        Assert.Equal(0.3f, head.LocalPosition.Y, 4);

        // Sit holds the tail's keyed pose on top of its rest turn and slides it down over the state.
        animator.Play("Sit");
        host.RunFrames(8);
        // Eight frames are 0.4 s, half of Sit. The tail has therefore gone half of its 0.2 slide,
        // from 0.1 down to 0, and the hip has returned to rest because its swing belongs to Run.
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        Assert.Equal(-30f, AngleAboutX(tail.LocalRotation), 2);
        Assert.Equal(0.1f - 0.1f, tail.LocalPosition.Y, 4);
        Assert.Equal(0f, AngleAboutX(hip.LocalRotation), 3);
    }

    [Fact]
    public void WithReducedMotionSpinsAndPulsesHoldStillWhileSwingsAndBobsGoOn()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        var dog = host.World.Instantiate(DogTemplate(AnimatorTests.PetController()));
        var gem = new SceneObject("gem");
        gem.AddComponent<Animator>().Controller = new AnimatorController("Gem").AddState("Idle", 2f);
        var crystal = ModelBuilder.AddJoint(gem, "Float", Vector3.Zero);
        crystal.AddComponent<AnimatedPart>().Spin("Idle", Vector3.UnitY).Bob("Idle", Vector3.UnitY, 0.1f);
        var head = dog.Transform.Find("Body")!.Find("Head")!;
        host.World.ReducedMotion = true;

        // A fifth of the gem's turn and an eighth of the head's pulse: both would show by now.
        host.RunFrames(8);
        // After 0.4 s of the gem's two-second Idle the spin would be a fifth of a turn, yet the
        // rotation stays at identity. The bob on the same part still moves, to 0.1 * sin(72°), so
        // the setting stops single motions and not the whole part.
        Assert.Equal(Quaternion.Identity, crystal.Transform.LocalRotation);
        Assert.Equal(0.4f, head.LocalScale.X, 4);
        Assert.Equal(0.1f * MathF.Sin(2f * MathF.PI * 0.2f), crystal.Transform.LocalPosition.Y, 4);

        // Turned off, the motions come back at once.
        host.World.ReducedMotion = false;
        // One more frame puts the dog at 0.45 of Idle, which is 0.9 of a pulse cycle, so the scale
        // is clearly away from rest when it is compared.
        host.Frame();
        Assert.NotEqual(Quaternion.Identity, crystal.Transform.LocalRotation);
        Assert.NotEqual(0.4f, head.LocalScale.X, 4);
    }

    [Fact]
    public void ATriggeredTransitionBlendsTheOldPoseIntoTheNew()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        var dog = host.World.Instantiate(DogTemplate(AnimatorTests.PetController()));
        var animator = dog.GetComponent<Animator>()!;
        var tail = dog.Transform.Find("Body")!.Find("Tail")!;
        host.Frame();

        animator.SetTrigger("Sit");
        host.Frame();
        var halfway = AngleAboutX(tail.LocalRotation);
        // The tail rests at 10 degrees and sits at -30. An angle at least one degree inside both
        // ends shows a mix of the two poses, where a hard switch would already give -30.
        Assert.InRange(halfway, -29f, 9f);

        host.RunFrames(3);
        // A null previous state means the blend is over, so from here the tail must show the Sit
        // pose alone.
        Assert.Null(animator.PreviousState);
        Assert.Equal(-30f, AngleAboutX(tail.LocalRotation), 2);
    }

    [Fact]
    public void EachCopyOfAModelFollowsItsOwnAnimator()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        var template = DogTemplate(AnimatorTests.PetController());
        var runner = host.World.Instantiate(template);
        var sitter = host.World.Instantiate(template);
        host.Frame();
        runner.GetComponent<Animator>()!.Play("Run");
        sitter.GetComponent<Animator>()!.Play("Sit");
        host.RunFrames(2);

        var runnerLeg = runner.Transform.Find("Body")!.Find("HipFL")!;
        var sitterLeg = sitter.Transform.Find("Body")!.Find("HipFL")!;
        Assert.NotEqual(0f, AngleAboutX(runnerLeg.LocalRotation), 1);
        Assert.Equal(0f, AngleAboutX(sitterLeg.LocalRotation), 3);
        // The part must be bound to the animator of its own copy; one still tied to the template
        // or to the other dog would follow the wrong state.
        Assert.Same(runner.GetComponent<Animator>(), runnerLeg.SceneObject.GetComponent<AnimatedPart>()!.Animator);
        // Mesh, colour and scale set on the template must also arrive in the copy.
        var leg = runnerLeg.Find("LegFL")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveMesh.Cylinder, leg.Mesh);
        Assert.Equal(Brown, leg.Color);
        Assert.Equal(new Vector3(0.15f, 0.3f, 0.15f), leg.Transform.LocalScale);
    }
}
