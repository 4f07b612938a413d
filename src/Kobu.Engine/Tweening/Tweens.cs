namespace Kobu.Engine.Tweening;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>Creates tweens on the current world. Every tween eases out-quad unless told otherwise.</summary>
public static class Tweens
{
    private static TweenRunner Runner => World.Current.GetSystem<TweenRunner>()
        ?? throw new InvalidOperationException("This world runs no tweens: start it through a host, which installs them.");

    // Moves, turns and scales are reused once they end: keep no reference to one past its completion.
    public static Tween Move(Transform transform, Vector3 worldPosition, float duration) =>
        Runner.Add(Runner.NewMove(transform, worldPosition, duration));

    public static Tween LookAt(Transform transform, Vector3 worldPoint, float duration) =>
        Runner.Add(Runner.NewLookAt(transform, worldPoint, duration));

    public static Tween Scale(Transform transform, float scale, float duration) =>
        Runner.Add(Runner.NewScale(transform, scale, duration));

    public static Tween LocalRotate(Transform transform, Vector3 eulerDegrees, float duration) =>
        Runner.Add(new LocalRotateTween(transform, eulerDegrees, duration));

    /// <summary>Animates a float; a target, when given, stops the tween once it no longer exists.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Runner.Add(new FloatTween(getter, setter, end, duration, target));

    public static Tween DelayedCall(float delay, Action action, bool realTime = false, object? target = null)
    {
        var call = Runner.Add(new DelayedCall(delay, action, target));
        call.SetRealTime(realTime);
        return call;
    }

    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);
}
