namespace Kobu.Engine.Animation;

/// <summary>
/// A move to another state when a named trigger is set: from one state, or from any state when
/// <see cref="From"/> is null.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string trigger, string to, bool canTransitionToSelf, float? crossFade)
    {
        From = from;
        Trigger = trigger;
        To = to;
        CanTransitionToSelf = canTransitionToSelf;
        CrossFade = crossFade;
    }

    public string? From { get; }

    public string Trigger { get; }

    public string To { get; }

    /// <summary>For an any-state transition: whether the trigger restarts the target while it already plays.</summary>
    public bool CanTransitionToSelf { get; }

    /// <summary>Seconds of cross-fade; null takes the controller's default.</summary>
    public float? CrossFade { get; }

    internal int FromIndex { get; set; } = -1;

    internal int ToIndex { get; set; } = -1;
}
