namespace Kobu.Engine.Physics;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// What a trigger volume's bounds depend on besides its transform, copied into the physics world
/// so that bounds are computed from arrays and a transform without reaching the volume object.
/// </summary>
internal readonly struct TriggerShape
{
    private TriggerShape(bool sphere, Vector3 offset, Vector3 halfSize)
    {
        IsSphere = sphere;
        Offset = offset;
        HalfSize = halfSize;
    }

    public bool IsSphere { get; }

    /// <summary>The volume's centre in its object's local space.</summary>
    public Vector3 Offset { get; }

    /// <summary>Half the box's size; for a sphere the radius in X.</summary>
    public Vector3 HalfSize { get; }

    public static TriggerShape Sphere(Vector3 offset, float radius) => new(true, offset, new Vector3(radius, 0, 0));

    public static TriggerShape Box(Vector3 offset, Vector3 size) => new(false, offset, size * 0.5f);

    /// <summary>The world bounds; the radius is negative for a box, which is tested by the axis-aligned box enclosing it.</summary>
    public TriggerBounds Bounds(Transform t)
    {
        if (IsPlain(t))
        {
            return PlainBounds(t.LocalPosition);
        }
        var m = t.LocalToWorld;
        var center = Vector3.Transform(Offset, m);
        if (IsSphere)
        {
            var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
            var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
            var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
            var radius = HalfSize.X * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
            var r = new Vector3(radius);
            return new TriggerBounds(center - r, center + r, center, radius);
        }
        var h = HalfSize;
        var extents = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new TriggerBounds(center - extents, center + extents, center, -1f);
    }

    /// <summary>A top-level transform neither turned nor scaled: its world position is its local one.</summary>
    public static bool IsPlain(Transform t) => t.Parent is null && t.LocalScale == Vector3.One && t.LocalRotation.IsIdentity;

    /// <summary>The bounds on a plain transform at the given position: the common case, no matrix needed.</summary>
    public TriggerBounds PlainBounds(Vector3 position)
    {
        var center = position + Offset;
        if (IsSphere)
        {
            var r = new Vector3(HalfSize.X);
            return new TriggerBounds(center - r, center + r, center, HalfSize.X);
        }
        return new TriggerBounds(center - HalfSize, center + HalfSize, center, -1f);
    }
}
