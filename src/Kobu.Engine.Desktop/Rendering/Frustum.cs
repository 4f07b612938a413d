/*
 * Turns a view-projection matrix into six planes whose normals point into the view, then tests
 * bounding spheres against them. FromViewProjection must build the value, since a default one has
 * all-zero planes. The test is conservative: a sphere just outside a corner can still pass.
 */
namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;

/// <summary>The six planes of a view, to skip shapes that lie wholly outside the picture.</summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes of a world-to-clip matrix in row-vector form (clip = point * matrix), OpenGL depth.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // A point is inside when -w <= x <= w, and likewise for y and z, so each plane is the w
        // column plus or minus another column.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c4 + c1),
            _right = Normalize(c4 - c1),
            _bottom = Normalize(c4 + c2),
            _top = Normalize(c4 - c2),
            _near = Normalize(c4 + c3),
            _far = Normalize(c4 - c3),
        };
    }

    /// <summary>
    /// With radius 1, a centre 0.5 outside a plane gives -0.5 and stays, while one exactly 1
    /// outside is dropped.
    /// </summary>
    public readonly bool Intersects(Vector3 centre, float radius) =>
        Distance(_left, centre) > -radius && Distance(_right, centre) > -radius
        && Distance(_bottom, centre) > -radius && Distance(_top, centre) > -radius
        && Distance(_near, centre) > -radius && Distance(_far, centre) > -radius;

    private static float Distance(Vector4 plane, Vector3 p) => (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        // Unit normals make Distance come out in world units, comparable with a radius.
        var length = MathF.Sqrt((plane.X * plane.X) + (plane.Y * plane.Y) + (plane.Z * plane.Z));
        return length > 0 ? plane / length : plane;
    }
}
