/*
 * Builds a primitive's triangles on first request and serves them as managed arrays for merging or
 * as an uploaded mesh for drawing alone. Get takes its triangles from Geometry, so both forms
 * share one build, and a shape that is only merged gets no GPU mesh here. Both dictionaries are
 * indexed by the number Key makes.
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
            mesh = Upload(Geometry(kind, segments));
            _meshes[key] = mesh;
        }
        return mesh;
    }

    private static int Key(PrimitiveMesh kind, ref int segments)
    {
        // The default goes back through the ref, so the caller builds with the real count and zero
        // shares an entry with the explicit default.
        if (segments == 0)
        {
            segments = PrimitiveShapes.DefaultSegments(kind);
        }
        // Each kind spans 4096 keys: kind value 2 with 8 segments gives 8200. The cap keeps large
        // counts out of the next kind's span.
        return ((int)kind * 4096) + Math.Min(segments, 4095);
    }

    public void Dispose()
    {
        // Unloading frees GPU buffers, so the graphics context must still exist.
        foreach (var mesh in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }
        _meshes.Clear();
    }

    // The same flat corners as the merged buffers, so a shape drawn alone is lit exactly alike.
    private static unsafe Mesh Upload(ShapeGeometry shape)
    {
        var count = shape.Positions.Length;
        var mesh = new Mesh(count, shape.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = new Span<float>(mesh.Vertices, count * 3);
        var normals = new Span<float>(mesh.Normals, count * 3);
        for (var i = 0; i < count; i++)
        {
            var p = shape.Positions[i];
            var n = shape.Normals[i];
            vertices[3 * i] = p.X;
            vertices[(3 * i) + 1] = p.Y;
            vertices[(3 * i) + 2] = p.Z;
            normals[3 * i] = n.X;
            normals[(3 * i) + 1] = n.Y;
            normals[(3 * i) + 2] = n.Z;
        }
        new Span<float>(mesh.TexCoords, count * 2).Clear();
        shape.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, shape.Indices.Length));
        // Writes the buffer ids into this struct, so it must run before the mesh is returned and
        // cached.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
