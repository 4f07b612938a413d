/*
 * Pins down how an Animator moves through the states of an AnimatorController: by direct play, by
 * triggers, by exit transitions and by time. Most tests create a headless host, make an animator
 * on the shared pet controller, and step frames of 0.05 s, so state times are frame counts times
 * 0.05. Play acts at once, whereas a trigger waits for the next frame. The last test needs no
 * host, as it only checks what the controller refuses.
 */
namespace Kobu.Engine.Tests.Animation;

using Kobu.Engine.Animation;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Xunit;

public class AnimatorTests
{
    /// <summary>
    /// Being a float, this selects the assertion that takes an absolute tolerance; the integer 4
    /// used elsewhere means decimal places.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>A pet's machine: Idle by default, Run, Attack once then back to Idle, Sit held.</summary>
    internal static AnimatorController PetController() => new AnimatorController("Pet")
        .AddState("Idle", 1f)
        .AddState("Run", 0.5f)
        .AddState("Attack", 0.6f, loop: false)
        .AddState("Sit", 0.8f, loop: false)
        .AddState("Jump", 0.4f, loop: false)
        .AddState("Dive", 0.4f, loop: false)
        .SetExitTransition("Attack", "Idle")
        .AddAnyStateTransition("Attack", "Attack")
        .AddAnyStateTransition("Sit", "Sit", canTransitionToSelf: false)
        .AddAnyStateTransition("Jump", "Dive")
        .AddTransition("Run", "Jump", "Jump")
        .AddTransition("Run", "Stop", "Idle");

    private static HeadlessHost Host() => new(new HeadlessOptions { FrameTime = 0.05 });

    /// <summary>
    /// The object is not handed a host, yet the host's frames drive it, so callers create the host
    /// first.
    /// </summary>
    private static Animator NewAnimator(AnimatorController? controller = null)
    {
        var obj = new SceneObject("pet");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller ?? PetController();
        return animator;
    }

    [Fact]
    public void PlayByNameSwitchesAtOnceAndAnUnknownStateIsLoggedAndIgnored()
    {
        using var host = Host();
        var animator = NewAnimator();
        Assert.Equal("Idle", animator.CurrentState);

        host.RunFrames(3);
        Assert.True(animator.Play("Run"));
        Assert.Equal("Run", animator.CurrentState);
        Assert.Equal(0f, animator.NormalizedTime);
        Assert.Null(animator.PreviousState);
        Assert.Equal(1f, animator.BlendWeight);

        host.RunFrames(2);
        Assert.False(animator.Play("Fly"));
        Assert.Equal("Run", animator.CurrentState);
        // Two frames of 0.05 s in a 0.5 s state make 0.2, so the refused call neither reset nor
        // moved the time.
        Assert.Equal(0.2f, animator.NormalizedTime, Tolerance);
        Assert.True(host.Log.Contains(LogLevel.Warning, "no state 'Fly' in Pet"));

        // The second argument is a share of the state, not seconds: half of Sit's 0.8 s is 0.4 s.
        Assert.True(animator.Play("Sit", 0.5f));
        Assert.Equal(0.4, animator.StateTime, 4);
    }

    /// <summary>
    /// Elapsed time is frames * 0.05 * speed, divided by the state's length. Run for 12 frames
    /// gives 0.6 / 0.5 = 1.2, one pass and 0.2 of the next. Sit for 40 frames gives 2 s, far past
    /// its 0.8 s, but it does not loop and so stays at 1 with one pass counted.
    /// </summary>
    [Theory]
    [InlineData("Run", 1f, 12, 0.2f, 1)]
    [InlineData("Run", 2f, 6, 0.2f, 1)]
    [InlineData("Run", 2f, 4, 0.8f, 0)]
    [InlineData("Idle", 1f, 30, 0.5f, 1)]
    [InlineData("Sit", 1f, 8, 0.5f, 0)]
    [InlineData("Sit", 1f, 40, 1f, 1)]
    public void NormalisedTimeRunsWithinAPassAndCountsPasses(string state, float speed, int frames, float normalized, int loops)
    {
        using var host = Host();
        var animator = NewAnimator();
        animator.Speed = speed;
        animator.Play(state);

        host.RunFrames(frames);

        Assert.Equal(state, animator.CurrentState);
        Assert.Equal(normalized, animator.NormalizedTime, Tolerance);
        Assert.Equal(loops, animator.LoopCount);
        // A looping state that has completed a pass is not finished; only Sit, held at its end,
        // is.
        Assert.Equal(state == "Sit" && loops == 1, animator.IsStateFinished);
    }

    [Fact]
    public void TriggersFireTheTransitionsTheModelDefines()
    {
        using var host = Host();
        var animator = NewAnimator();

        // Any-state transition, taken at the next frame hook with a cross-fade from the old pose.
        animator.SetTrigger("Attack");
        Assert.Equal("Idle", animator.CurrentState);
        host.Frame();
        Assert.Equal("Attack", animator.CurrentState);
        Assert.Equal("Idle", animator.PreviousState);
        Assert.InRange(animator.BlendWeight, 0.01f, 0.99f);

        // A non-looping state with an exit transition moves on when it ends.
        host.RunFrames(12);
        Assert.Equal("Idle", animator.CurrentState);
        host.RunFrames(4);
        Assert.Null(animator.PreviousState);

        // A transition from the current state wins over an any-state one on the same trigger.
        animator.Play("Run");
        animator.SetTrigger("Jump");
        host.Frame();
        // Run has its own transition to Jump on this trigger, and the any-state one leads to Dive.
        // Once in Jump only the any-state one matches, so the same trigger now gives Dive.
        Assert.Equal("Jump", animator.CurrentState);
        animator.SetTrigger("Jump");
        host.Frame();
        Assert.Equal("Dive", animator.CurrentState);
    }

    [Fact]
    public void ATriggerThatMatchesNothingIsConsumedAndAResetOneNeverFires()
    {
        using var host = Host();
        var animator = NewAnimator();

        // Only Run has a transition on Stop, so in Idle it finds no match.
        animator.SetTrigger("Stop");
        host.Frame();
        Assert.Equal("Idle", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Stop"));

        // Had it been kept, it would fire the Run -> Idle transition now.
        animator.Play("Run");
        host.Frame();
        Assert.Equal("Run", animator.CurrentState);

        animator.SetTrigger("Attack");
        animator.ResetTrigger("Attack");
        host.Frame();
        // Attack can be entered from any state, so only the reset explains why Run goes on.
        Assert.Equal("Run", animator.CurrentState);

        // A state that may not restart itself keeps its time when its trigger comes again.
        animator.SetTrigger("Sit");
        host.RunFrames(4);
        var sitTime = animator.StateTime;
        animator.SetTrigger("Sit");
        host.Frame();
        Assert.Equal("Sit", animator.CurrentState);
        // One frame more than before: a restart would have put the time back near zero. Four
        // frames also keep Sit well short of its 0.8 s end, where its time would stop growing.
        Assert.Equal(sitTime + 0.05, animator.StateTime, 4);
    }

    [Fact]
    public void ADisabledAnimatorStandsStillAndKeepsItsTriggersUntilItRunsAgain()
    {
        using var host = Host();
        var animator = NewAnimator();
        animator.Play("Run");
        host.RunFrames(2);
        var held = animator.NormalizedTime;

        animator.Enabled = false;
        animator.SetTrigger("Stop");
        host.RunFrames(10);
        // Compared without a tolerance, since a disabled animator must not advance at all.
        Assert.Equal(held, animator.NormalizedTime);
        Assert.Equal("Run", animator.CurrentState);

        animator.Enabled = true;
        host.Frame();
        // The trigger set while disabled was kept, and the first enabled frame takes Run to Idle
        // with it.
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void AGameSpeedOfZeroHoldsTheAnimationUnlessItCountsRealTime()
    {
        using var host = Host();
        var scaled = NewAnimator();
        var real = NewAnimator();
        real.UseRealTime = true;
        host.Frame();
        // Set after one normal frame, so both animators start from 0.05 s. Four frames then add
        // 0.2 s to the real-time one only.
        host.World.Time.TimeScale = 0f;

        host.RunFrames(4);

        Assert.Equal(0.05, scaled.StateTime, 4);
        Assert.Equal(0.25, real.StateTime, 4);
        host.World.Time.TimeScale = 1f;
        host.Frame();
        Assert.Equal(0.1, scaled.StateTime, 4);
    }

    [Fact]
    public void CopiesOfAModelShareItsControllerAndRunOnTheirOwn()
    {
        using var host = Host();
        var template = SceneObject.CreateTemplate("pet");
        var controller = PetController();
        template.AddComponent<Animator>().Controller = controller;

        var a = host.World.Instantiate(template).GetComponent<Animator>()!;
        var b = host.World.Instantiate(template).GetComponent<Animator>()!;
        host.RunFrames(2);
        a.Play("Run");
        b.SetTrigger("Sit");
        host.Frame();

        Assert.Same(controller, a.Controller);
        Assert.Same(controller, b.Controller);
        Assert.Equal("Run", a.CurrentState);
        Assert.Equal("Sit", b.CurrentState);
        // The template keeps its starting state, so playing or triggering a copy does not reach
        // back into it.
        Assert.Equal("Idle", template.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void AControllerRejectsStatesAndTransitionsThatCannotWork()
    {
        // Idle loops, so it never ends and an exit transition from it could not fire. The other
        // refusals are a zero length, a repeated name, and a target or default state that does not
        // exist. Assert.Throws wants the exact exception type, so even a derived one would fail.
        var c = new AnimatorController("Pet").AddState("Idle", 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.AddState("Zero", 0f));
        Assert.Throws<ArgumentException>(() => c.AddState("Idle", 1f));
        Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Go", "Nowhere"));
        Assert.Throws<InvalidOperationException>(() => c.SetExitTransition("Idle", "Idle"));
        Assert.Throws<ArgumentException>(() => c.DefaultState = "Nowhere");
    }
}
