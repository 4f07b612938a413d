namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;

/// <summary>
/// A primitive shape's triangles kept on the CPU, each corner carrying its face's normal: the light
/// is worked out per corner, which on flat faces is exactly per face, so the pixel stage only passes
/// the colour on. Triangles of one flat face (a box side, a quad of a round shape) share the corners
/// they have in common, since those are the same point with the same normal: a software rasteriser
/// shades every corner it is sent on the thread that sends it.
/// </summary>
internal sealed class ShapeGeometry
{
    // Face normals of one flat face's triangles differ only by rounding; this close they are one.
    private const float SameNormal = 1e-4f;

    public ShapeGeometry(MeshData data)
    {
        var corners = data.Indices.Count;
        var positions = new List<Vector3>(corners);
        var normals = new List<Vector3>(corners);
        var shared = new Dictionary<Vector3, List<int>>(corners);
        var indices = new List<ushort>(corners);
        for (var i = 0; i + 2 < corners; i += 3)
        {
            var a = data.Positions[data.Indices[i]];
            var b = data.Positions[data.Indices[i + 1]];
            var c = data.Positions[data.Indices[i + 2]];
            // Triangles wind counter-clockwise seen from outside, so this points out.
            var face = Vector3.Cross(b - a, c - a);
            var normal = face.LengthSquared() > 0 ? Vector3.Normalize(face) : Vector3.UnitY;
            indices.Add(Corner(a, normal));
            indices.Add(Corner(b, normal));
            indices.Add(Corner(c, normal));
        }
        Positions = [.. positions];
        Normals = [.. normals];
        Indices = [.. indices];

        ushort Corner(Vector3 position, Vector3 normal)
        {
            if (!shared.TryGetValue(position, out var at))
            {
                at = new List<int>(2);
                shared[position] = at;
            }
            foreach (var k in at)
            {
                if (Vector3.DistanceSquared(normals[k], normal) < SameNormal * SameNormal)
                {
                    return (ushort)k;
                }
            }
            at.Add(positions.Count);
            positions.Add(position);
            normals.Add(normal);
            return (ushort)(positions.Count - 1);
        }
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }
}
