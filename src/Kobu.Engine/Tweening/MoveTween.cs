/*
 * Moves a transform in a straight line from where it stands at the first step to a fixed end, and
 * can be refilled through Set for another move once it has ended.
 */
namespace Kobu.Engine.Tweening;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>Moves a transform to a world position.</summary>
public sealed class MoveTween : Tween
{
    private Transform _transform;
    private Vector3 _end;
    private Vector3 _start;

    internal MoveTween(Transform transform, Vector3 end, float duration)
        : base(transform, duration)
    {
        _transform = transform;
        _end = end;
    }

    internal override bool Reusable => true;

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _transform = null!;
    }

    internal MoveTween Set(Transform transform, Vector3 end, float duration)
    {
        Reuse(transform, duration);
        _transform = transform;
        _end = end;
        return this;
    }

    /// <summary>
    /// Read at the first step rather than at creation, so changes of position made in between are
    /// kept as the start.
    /// </summary>
    protected override void Begin() => _start = _transform.Position;

    protected override void Apply(float easedFraction) => _transform.Position = Vector3.Lerp(_start, _end, easedFraction);
}
