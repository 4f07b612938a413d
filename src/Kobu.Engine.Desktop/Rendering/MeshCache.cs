/*
 * Builds primitive shapes on first request and hands out the stored result afterwards. Geometry
 * and Get fill separate dictionaries under the same key, so a shape asked for both ways is built
 * twice, once for each. The cache owns the GPU meshes: callers must not unload them, and Dispose
 * has to run while the GL context is still alive.
 */
namespace Kobu.Engine.Desktop.Rendering;

using Kobu.Engine.Rendering;
using Raylib_cs;

/// <summary>
/// GPU meshes of the primitive shapes, and the same triangles on the CPU for merging, made once per
/// shape and segment count and kept until the window closes.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<int, Mesh> _meshes = new();
    private readonly Dictionary<int, ShapeGeometry> _geometry = new();

    public ShapeGeometry Geometry(PrimitiveMesh kind, int segments)
    {
        // Key also replaces a segment count of 0 with the default, so the build below uses the
        // resolved number.
        var key = Key(kind, ref segments);
        if (!_geometry.TryGetValue(key, out var shape))
        {
            shape = new ShapeGeometry(PrimitiveShapes.Build(kind, segments));
            _geometry[key] = shape;
        }
        return shape;
    }

    public Mesh Get(PrimitiveMesh kind, int segments)
    {
        var key = Key(kind, ref segments);
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = Upload(PrimitiveShapes.Build(kind, segments));
            _meshes[key] = mesh;
        }
        return mesh;
    }

    /// <summary>
    /// Zero and the explicit default share one entry. Each kind has a block of 4096 keys: kind
    /// number 2 with 14 segments gives 8206. The cap at 4095 keeps a count from spilling into the
    /// next kind's block.
    /// </summary>
    private static int Key(PrimitiveMesh kind, ref int segments)
    {
        if (segments == 0)
        {
            segments = PrimitiveShapes.DefaultSegments(kind);
        }
        return ((int)kind * 4096) + Math.Min(segments, 4095);
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }
        // Emptied so that a second Dispose does not unload the same meshes again.
        _meshes.Clear();
    }

    private static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Count, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = new Span<float>(mesh.Vertices, data.Positions.Count * 3);
        var normals = new Span<float>(mesh.Normals, data.Positions.Count * 3);
        for (var i = 0; i < data.Positions.Count; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            vertices[3 * i] = p.X;
            vertices[(3 * i) + 1] = p.Y;
            vertices[(3 * i) + 2] = p.Z;
            normals[3 * i] = n.X;
            normals[(3 * i) + 1] = n.Y;
            normals[(3 * i) + 2] = n.Z;
        }
        // MeshData has no texture coordinates, so every vertex gets (0, 0).
        new Span<float>(mesh.TexCoords, data.Positions.Count * 2).Clear();
        var indices = new Span<ushort>(mesh.Indices, data.Indices.Count);
        for (var i = 0; i < data.Indices.Count; i++)
        {
            indices[i] = data.Indices[i];
        }
        // False asks for static buffers, as these vertices are not changed after upload.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
