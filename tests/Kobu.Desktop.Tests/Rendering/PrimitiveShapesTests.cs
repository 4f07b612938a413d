/*
 * Judges the meshes from PrimitiveShapes.Build by their geometry, not by lists of vertices. The
 * closed shapes share one theory whose rows give the expected size and volume; the bounding box
 * shows size and centre, and the signed volume shows the winding. The plane encloses nothing, so a
 * test of its own checks its triangles, facing and extent.
 */
namespace Kobu.Desktop.Tests.Rendering;

using System.Numerics;
using Kobu.Engine.Desktop.Rendering;
using Kobu.Engine.Rendering;

public sealed class PrimitiveShapesTests
{
    // Size across X, Y, Z and the enclosed volume of each unit shape as the engine documents it.
    public static TheoryData<PrimitiveMesh, int, float, float, float, double> Shapes => new()
    {
        { PrimitiveMesh.Box, 0, 1f, 1f, 1f, 1.0 },
        { PrimitiveMesh.Sphere, 0, 1f, 1f, 1f, Math.PI / 6 },
        { PrimitiveMesh.Sphere, 8, 1f, 1f, 1f, Math.PI / 6 },
        { PrimitiveMesh.Cylinder, 0, 1f, 1f, 1f, Math.PI / 4 },
        { PrimitiveMesh.Cone, 0, 1f, 1f, 1f, Math.PI / 12 },
        { PrimitiveMesh.Capsule, 0, 0.5f, 1f, 0.5f, (Math.PI * 0.0625 * 0.5) + (4.0 / 3.0 * Math.PI * 0.015625) },
        { PrimitiveMesh.Torus, 0, 1f, 0.25f, 1f, 2 * Math.PI * Math.PI * 0.375 * 0.125 * 0.125 },
        { PrimitiveMesh.Octahedron, 0, 1f, 1f, 1f, 1.0 / 6.0 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachShapeIsCentredUnitSizedClosedAndWoundOutwards(PrimitiveMesh kind, int segments, float sizeX, float sizeY, float sizeZ, double volume)
    {
        var mesh = PrimitiveShapes.Build(kind, segments);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        // Faceted round shapes touch their documented size on some axes only; none exceeds it.
        Assert.InRange(size.X, sizeX * 0.95f, sizeX + 1e-4f);
        Assert.InRange(size.Y, sizeY * 0.95f, sizeY + 1e-4f);
        Assert.InRange(size.Z, sizeZ * 0.95f, sizeZ + 1e-4f);
        Assert.True(Vector3.Distance((min + max) * 0.5f, Vector3.Zero) < 0.01f, $"centre {(min + max) * 0.5f}");

        // The divergence theorem: outward-wound closed triangles enclose a positive volume close to the shape's.
        var enclosed = 0.0;
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // The signed volume of the tetrahedron between the triangle and the origin; a triangle
            // wound inwards subtracts. Each face of the unit box adds 1/6, so six give 1, and one
            // face turned round leaves 4/6, below the limit of 0.75.
            enclosed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        // Flat facets cut inside a curved surface, so a coarse shape may lose up to a quarter; the
        // upper bound leaves room only for rounding.
        Assert.InRange(enclosed, volume * 0.75, volume * 1.001);
    }

    [Fact]
    public void ThePlaneIsOneSquareFacingUp()
    {
        var mesh = PrimitiveShapes.Build(PrimitiveMesh.Plane, 0);

        Assert.Equal(2, mesh.TriangleCount);
        for (var i = 0; i < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            // The cross product of two edges is the triangle's normal; its sign follows the order
            // of the indices.
            var face = Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]] - a, mesh.Positions[mesh.Indices[i + 2]] - a);
            Assert.True(face.Y > 0, "a triangle of the plane faces down");
        }
        // Puts each vertex on the outline of a unit square around the origin, as the corner (0.5,
        // -0.5) is.
        Assert.All(mesh.Positions, p => Assert.Equal(0.5f, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z))));
    }
}
