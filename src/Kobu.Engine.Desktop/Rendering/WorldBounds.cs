namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;

/// <summary>An axis-aligned box in world space, grown by the shapes of a subtree; empty until one is added.</summary>
internal struct WorldBounds
{
    public Vector3 Min;
    public Vector3 Max;
    public bool HasValue;

    public static WorldBounds Empty => default;

    public readonly Vector3 Size => Max - Min;

    /// <summary>Small enough to read as one thing standing on the ground (a pet, a note, a tree), not a stretch of scenery.</summary>
    public readonly bool IsProp => HasValue && Max.X - Min.X <= 4f && Max.Z - Min.Z <= 4f && Max.Y - Min.Y <= 6f;

    /// <summary>The world box of a unit shape under a world matrix.</summary>
    public static WorldBounds OfUnitShape(in Matrix4x4 m)
    {
        var half = 0.5f * new Vector3(
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
        var centre = m.Translation;
        return new WorldBounds { Min = centre - half, Max = centre + half, HasValue = true };
    }

    public void Add(in WorldBounds other)
    {
        if (!other.HasValue)
        {
            return;
        }
        if (!HasValue)
        {
            this = other;
            return;
        }
        Min = Vector3.Min(Min, other.Min);
        Max = Vector3.Max(Max, other.Max);
    }
}
