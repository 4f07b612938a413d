namespace Kobu.Engine.Tweening;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// Turns a transform's local rotation to Euler angles the shortest way. Incremental loops carry on
/// from where the last ended by the same change, so a loop of (0, 90, 0) keeps turning for ever.
/// </summary>
public sealed class LocalRotateTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _end;
    private Vector3 _start;
    private Vector3 _change;

    internal LocalRotateTween(Transform transform, Vector3 endEuler, float duration)
        : base(transform, duration)
    {
        _transform = transform;
        _end = endEuler;
    }

    protected override void Begin()
    {
        _start = _transform.LocalEulerAngles;
        _change = new Vector3(
            ShortestChange(_start.X, _end.X),
            ShortestChange(_start.Y, _end.Y),
            ShortestChange(_start.Z, _end.Z));
    }

    protected override void Apply(float easedFraction) => _transform.LocalEulerAngles = _start + _change * easedFraction;

    protected override void NextLoop(LoopType loopType)
    {
        if (loopType == LoopType.Incremental)
        {
            _start += _change;
        }
    }

    private static float ShortestChange(float from, float to)
    {
        var d = MathUtil.DeltaAngle(from, to);
        // A half turn keeps the sign it was asked with (-180 stays -180).
        if (MathF.Abs(MathF.Abs(d) - 180f) < 1e-3f && to < from)
        {
            return -180f;
        }
        return d;
    }
}
