namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// One GPU buffer that many shapes are merged into each frame, already in world space with a colour
/// per vertex, so they draw in one call instead of one call each. Shapes keep the order they were
/// added in, so what overlaps draws as it did shape by shape. Filled and sent again every frame:
/// the track moves, so little in the scene stands still for long.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    // Indices are 16-bit, so one buffer holds at most this many vertices.
    public const int VertexCapacity = ushort.MaxValue;
    public const int IndexCapacity = VertexCapacity * 3;

    private Mesh _mesh;
    private readonly bool _textured;

    public MeshBatch(bool textured)
    {
        _textured = textured;
        _mesh = new Mesh(VertexCapacity, IndexCapacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocTexCoords();
        _mesh.AllocIndices();
        new Span<float>(_mesh.Vertices, VertexCapacity * 3).Clear();
        new Span<float>(_mesh.Normals, VertexCapacity * 3).Clear();
        new Span<float>(_mesh.TexCoords, VertexCapacity * 2).Clear();
        new Span<byte>(_mesh.Colors, VertexCapacity * 4).Clear();
        new Span<ushort>(_mesh.Indices, IndexCapacity).Clear();
        Raylib.UploadMesh(ref _mesh, true);
    }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Whether the shapes in it take light (a batch holds lit or unlit shapes, not both).</summary>
    public bool Lit { get; set; }

    public bool IsEmpty => IndexCount == 0;

    /// <summary>Whether it was drawn since it was last cleared.</summary>
    public bool Drawn { get; set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Drawn = false;
    }

    public bool Fits(int vertices, int indices) => VertexCount + vertices <= VertexCapacity && IndexCount + indices <= IndexCapacity;

    /// <summary>Adds a shape moved by its world matrix (its normals by the matrix's inverse transpose); the caller checked that it fits.</summary>
    public void Add(ShapeGeometry shape, in Matrix4x4 world, Raylib_cs.Color color)
    {
        var first = VertexCount;
        var positions = shape.Positions;
        var faceNormals = shape.Normals;
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var vertices = _mesh.Vertices + (first * 3);
        var normals = _mesh.Normals + (first * 3);
        var colors = _mesh.Colors + (first * 4);
        for (var i = 0; i < positions.Length; i++)
        {
            var p = Vector3.Transform(positions[i], world);
            vertices[0] = p.X;
            vertices[1] = p.Y;
            vertices[2] = p.Z;
            vertices += 3;
            var n = Vector3.TransformNormal(faceNormals[i], normalMatrix);
            var length = n.Length();
            var turned = length > 1e-12f ? n / length : Vector3.UnitY;
            normals[0] = turned.X;
            normals[1] = turned.Y;
            normals[2] = turned.Z;
            normals += 3;
            colors[0] = color.R;
            colors[1] = color.G;
            colors[2] = color.B;
            colors[3] = color.A;
            colors += 4;
        }
        var source = shape.Indices;
        var indices = _mesh.Indices + IndexCount;
        for (var i = 0; i < source.Length; i++)
        {
            indices[i] = (ushort)(first + source[i]);
        }
        VertexCount += positions.Length;
        IndexCount += source.Length;
    }

    /// <summary>Adds a flat square (two triangles) given by its four corners in order, with the texture across it.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color)
    {
        var first = VertexCount;
        Vertex(first, a, 0f, 0f, color);
        Vertex(first + 1, b, 1f, 0f, color);
        Vertex(first + 2, c, 1f, 1f, color);
        Vertex(first + 3, d, 0f, 1f, color);
        var indices = _mesh.Indices + IndexCount;
        indices[0] = (ushort)first;
        indices[1] = (ushort)(first + 1);
        indices[2] = (ushort)(first + 2);
        indices[3] = (ushort)first;
        indices[4] = (ushort)(first + 2);
        indices[5] = (ushort)(first + 3);
        VertexCount += 4;
        IndexCount += 6;
    }

    /// <summary>Sends what was added and draws it in one call (the vertices are in world space already).</summary>
    public void Draw(Material material)
    {
        if (IsEmpty)
        {
            return;
        }
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, VertexCount * 4, 0);
        if (!_textured)
        {
            Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, VertexCount * 3 * sizeof(float), 0);
        }
        if (_textured)
        {
            Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, VertexCount * 2 * sizeof(float), 0);
        }
        Rlgl.UpdateVertexBufferElements(_mesh.VboId[6], _mesh.Indices, IndexCount * sizeof(ushort), 0);
        var mesh = _mesh;
        mesh.TriangleCount = IndexCount / 3;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);

    private void Vertex(int at, Vector3 p, float u, float v, Raylib_cs.Color color)
    {
        var vertices = _mesh.Vertices + (at * 3);
        vertices[0] = p.X;
        vertices[1] = p.Y;
        vertices[2] = p.Z;
        var uv = _mesh.TexCoords + (at * 2);
        uv[0] = u;
        uv[1] = v;
        var colors = _mesh.Colors + (at * 4);
        colors[0] = color.R;
        colors[1] = color.G;
        colors[2] = color.B;
        colors[3] = color.A;
    }
}
