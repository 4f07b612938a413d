/*
 * Turns a transform from the rotation it has at the first step towards one facing a fixed point.
 * Begin works out both ends once, so moving the transform during the tween does not change where
 * it ends up facing.
 */
namespace Kobu.Engine.Tweening;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>Turns a transform to face a world point (world up), from the direction it faces when it begins.</summary>
public sealed class LookAtTween : Tween
{
    private Transform _transform;
    private Vector3 _point;
    private Quaternion _start;
    private Quaternion _end;

    internal LookAtTween(Transform transform, Vector3 point, float duration)
        : base(transform, duration)
    {
        _transform = transform;
        _point = point;
    }

    internal override bool Reusable => true;

    internal override void ReleaseReferences()
    {
        base.ReleaseReferences();
        _transform = null!;
    }

    /// <summary>
    /// Reuse clears Begun, so the next Step runs Begin again and reads this transform's rotation.
    /// </summary>
    internal LookAtTween Set(Transform transform, Vector3 point, float duration)
    {
        Reuse(transform, duration);
        _transform = transform;
        _point = point;
        return this;
    }

    protected override void Begin()
    {
        _start = _transform.Rotation;
        var direction = _point - _transform.Position;
        // Within a millionth of a unit of the point there is no direction to face, so the end
        // equals the start and nothing turns.
        _end = direction.LengthSquared() < 1e-12f ? _start : MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    protected override void Apply(float easedFraction) => _transform.Rotation = Quaternion.Slerp(_start, _end, easedFraction);
}
