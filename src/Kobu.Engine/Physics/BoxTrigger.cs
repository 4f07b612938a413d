namespace Kobu.Engine.Physics;

using System.Numerics;

/// <summary>A box volume; a turned box is tested by the axis-aligned box that encloses it.</summary>
public sealed class BoxTrigger : TriggerVolume
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void ComputeBounds(out Vector3 min, out Vector3 max, out Vector3 center, out float radius)
    {
        var m = Transform.LocalToWorld;
        center = Vector3.Transform(Center, m);
        var h = Size * 0.5f;
        var extents = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        min = center - extents;
        max = center + extents;
        radius = -1f;
    }
}
