namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;

/// <summary>
/// Triangles of a shape being built, in managed lists. Every triangle is turned so that it winds
/// counter-clockwise seen from the side its outward hint points to, so culling treats all shapes alike.
/// </summary>
internal sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();

    public List<Vector3> Normals { get; } = new();

    public List<ushort> Indices { get; } = new();

    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        if (Positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException($"{nameof(MeshData)}: a shape may have at most {ushort.MaxValue} vertices.");
        }
        Positions.Add(position);
        Normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
        return Positions.Count - 1;
    }

    /// <summary>A triangle of three vertices, turned to face the outward hint.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var pa = Positions[a];
        var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }
        if (Vector3.Dot(face, outward) < 0)
        {
            (b, c) = (c, b);
        }
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>Two triangles over a quad given in order around its edge.</summary>
    public void AddQuad(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangle(a, b, c, outward);
        AddTriangle(a, c, d, outward);
    }

    /// <summary>A flat face with its own vertices (hard edges), from points in order around its edge.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        var normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, outward) < 0)
        {
            normal = -normal;
        }
        AddTriangle(AddVertex(a, normal), AddVertex(b, normal), AddVertex(c, normal), outward);
    }
}
