namespace Kobu.Engine.Physics;

using System.Numerics;

public sealed class SphereTrigger : TriggerVolume
{
    public float Radius { get; set; } = 0.5f;

    internal override void ComputeBounds(out Vector3 min, out Vector3 max, out Vector3 center, out float radius)
    {
        var t = Transform;
        if (t.Parent is null && t.LocalScale == Vector3.One && t.LocalRotation.IsIdentity)
        {
            // The common case of a plain object: no matrix needed.
            center = t.LocalPosition + Center;
            radius = Radius;
        }
        else
        {
            var m = t.LocalToWorld;
            center = Vector3.Transform(Center, m);
            var sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
            var sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
            var sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
            radius = Radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        }
        var r = new Vector3(radius);
        min = center - r;
        max = center + r;
    }
}
