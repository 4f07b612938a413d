/*
 * Brings each axis of a transform's local scale from its value at the first step to one shared
 * number, and can be refilled through Set once it has ended.
 */
namespace Kobu.Engine.Tweening;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>Scales a transform uniformly to a value on all axes.</summary>
public sealed class ScaleTween : Tween
{
    private Transform _transform;
    private Vector3 _end;
    private Vector3 _start;

    internal ScaleTween(Transform transform, float end, float duration)
        : base(transform, duration)
    {
        _transform = transform;
        _end = new Vector3(end);
    }

    internal override bool Reusable => true;

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _transform = null!;
    }

    internal ScaleTween Set(Transform transform, float end, float duration)
    {
        Reuse(transform, duration);
        _transform = transform;
        _end = new Vector3(end);
        return this;
    }

    /// <summary>
    /// The start may differ per axis: from (1, 2, 1) to 2, an eased half gives (1.5, 2, 1.5).
    /// </summary>
    protected override void Begin() => _start = _transform.LocalScale;

    protected override void Apply(float easedFraction) => _transform.LocalScale = Vector3.Lerp(_start, _end, easedFraction);
}
