/*
 * Follows a hit label's scale through its animation: near zero until Play, a pop past full size, a
 * settle at full size, then back to the hidden state without a further call.
 */
namespace Kobu.Game.Tests.Content;

using Kobu.Engine.Hosting;
using Kobu.Engine.Scenes;
using Kobu.Game.Content.Models;
using Xunit;

public class HitLabelAnimationTests
{
    [Fact]
    public void ALabelStaysHiddenUntilPlayedThenPopsAndShrinksAwayAgain()
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("Perfect");
        var animator = HitLabelAnimation.AddTo(label);
        host.RunFrames(3);
        Assert.True(label.Transform.LocalScale.X < 0.01f);

        animator.Play(HitLabelAnimation.State);
        var largest = 0f;
        // Sampling stops at 70% of the animation, where the scale must have settled at 1. The 50%
        // run afterwards ends at about 120%, past the end, so the hidden state must be current by
        // then.
        var end = host.Now + HitLabelAnimation.Seconds * 0.7;
        while (host.Now < end)
        {
            host.Frame();
            largest = MathF.Max(largest, label.Transform.LocalScale.X);
        }
        Assert.True(largest > 1.15f, "the label pops past its size");
        Assert.Equal(1f, label.Transform.LocalScale.X, 0.05f);

        host.RunFor(HitLabelAnimation.Seconds * 0.5);
        Assert.Equal(HitLabelAnimation.HiddenState, animator.CurrentState);
        Assert.True(label.Transform.LocalScale.X < 0.01f);

        // Every hit plays it again from the start.
        animator.Play(HitLabelAnimation.State);
        host.RunFor(HitLabelAnimation.Seconds * 0.4);
        Assert.Equal(1f, label.Transform.LocalScale.X, 0.05f);
    }
}
