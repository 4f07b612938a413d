namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;

/// <summary>A primitive shape's triangles kept on the CPU, for merging many shapes into one buffer.</summary>
internal sealed class ShapeGeometry
{
    public ShapeGeometry(MeshData data)
    {
        Positions = [.. data.Positions];
        Indices = [.. data.Indices];
    }

    public Vector3[] Positions { get; }

    public ushort[] Indices { get; }
}
