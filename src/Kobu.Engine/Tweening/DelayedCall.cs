/*
 * Animates nothing: it uses the base tween's timing and completion callback to run the action,
 * leaving Begin and Apply empty.
 */
namespace Kobu.Engine.Tweening;

/// <summary>Runs an action once after a delay.</summary>
public sealed class DelayedCall : Tween
{
    internal DelayedCall(float delay, Action action, object? target)
        : base(target, delay)
    {
        SetEase(Ease.Linear);
        OnComplete(action);
    }

    protected override void Begin()
    {
    }

    protected override void Apply(float easedFraction)
    {
    }
}
