/*
 * Maps a fraction of time to a fraction of change; OutQuad and undefined values share the fallback
 * arm.
 */
namespace Kobu.Engine.Tweening;

public static class Easing
{
    /// <summary>
    /// OutBack overshoots before settling: t = 0.5 gives about 1.088.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        _ => 1f - (1f - t) * (1f - t),
    };
}
