namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;

/// <summary>
/// A primitive shape's triangles kept on the CPU, each with its own three corners and its face's
/// normal on all three: the light is worked out per corner, which on flat faces is exactly per face,
/// so the pixel stage only passes the colour on.
/// </summary>
internal sealed class ShapeGeometry
{
    public ShapeGeometry(MeshData data)
    {
        var corners = data.Indices.Count;
        Positions = new Vector3[corners];
        Normals = new Vector3[corners];
        Indices = new ushort[corners];
        for (var i = 0; i + 2 < corners; i += 3)
        {
            var a = data.Positions[data.Indices[i]];
            var b = data.Positions[data.Indices[i + 1]];
            var c = data.Positions[data.Indices[i + 2]];
            // Triangles wind counter-clockwise seen from outside, so this points out.
            var face = Vector3.Cross(b - a, c - a);
            var normal = face.LengthSquared() > 0 ? Vector3.Normalize(face) : Vector3.UnitY;
            Positions[i] = a;
            Positions[i + 1] = b;
            Positions[i + 2] = c;
            Normals[i] = Normals[i + 1] = Normals[i + 2] = normal;
            Indices[i] = (ushort)i;
            Indices[i + 1] = (ushort)(i + 1);
            Indices[i + 2] = (ushort)(i + 2);
        }
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public ushort[] Indices { get; }
}
