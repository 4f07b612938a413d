/*
 * Build picks a shape and its helper fills a new MeshData with vertices and triangles. Helpers
 * list corners in order around each face and pass an outward hint; MeshData then fixes the winding
 * and drops triangles with almost no area, so helpers need not care about either. MeshData also
 * throws when a shape passes its 16-bit vertex limit, which bounds the usable segment count. Round
 * surfaces repeat their first column of vertices at the seam.
 */
namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;
using Kobu.Engine.Rendering;

/// <summary>
/// The engine's unit shapes as triangles: centred on the origin, 1 across, round shapes standing
/// along Y, exactly as <see cref="PrimitiveMesh"/> describes them. Low segment counts by default
/// give the faceted look of the game.
/// </summary>
internal static class PrimitiveShapes
{
    /// <summary>
    /// Zero marks shapes with no round part, for which the segment count changes nothing.
    /// </summary>
    public static int DefaultSegments(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Sphere => 14,
        PrimitiveMesh.Cylinder => 14,
        PrimitiveMesh.Cone => 14,
        PrimitiveMesh.Capsule => 14,
        PrimitiveMesh.Torus => 18,
        _ => 0,
    };

    public static MeshData Build(PrimitiveMesh mesh, int segments)
    {
        // Fewer than three segments cannot enclose a volume, so such counts, 0 included, fall back
        // to the default.
        if (segments < 3)
        {
            segments = Math.Max(3, DefaultSegments(mesh));
        }
        var data = new MeshData();
        switch (mesh)
        {
            case PrimitiveMesh.Box:
                Box(data);
                break;
            case PrimitiveMesh.Sphere:
                // The profile spans half a turn and the slices a full one, so half as many rings
                // keep the facets roughly even: 14 slices give 7 rings.
                Lathe(data, SphereProfile(Math.Max(3, segments / 2), 0.5f, 0f), segments, 0f);
                break;
            case PrimitiveMesh.Cylinder:
                Cylinder(data, segments);
                break;
            case PrimitiveMesh.Cone:
                Cone(data, segments);
                break;
            case PrimitiveMesh.Plane:
                Plane(data);
                break;
            case PrimitiveMesh.Capsule:
                // Doubling keeps the ring count even, so one ring falls on the equator where the
                // profile is split: 14 segments give 14 / 4 = 3, then 6 rings. Radius 0.25 plus
                // half band 0.25 makes the capsule 1 tall and 0.5 wide.
                Lathe(data, SphereProfile(Math.Max(2, segments / 4) * 2, 0.25f, 0.25f), segments, 0.25f);
                break;
            case PrimitiveMesh.Torus:
                Torus(data, segments, Math.Max(3, segments / 2));
                break;
            case PrimitiveMesh.Octahedron:
                Octahedron(data);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mesh), mesh, "Unknown primitive shape.");
        }
        return data;
    }

    /// <summary>
    /// Each face has its own four vertices, 24 in all, so normals are not shared across edges.
    /// </summary>
    private static void Box(MeshData data)
    {
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // u must not be parallel to n, or the cross product would be zero; the top and bottom
            // faces therefore use X instead of Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var a = data.AddVertex(c - (u * 0.5f) - (v * 0.5f), n);
            var b = data.AddVertex(c + (u * 0.5f) - (v * 0.5f), n);
            var d = data.AddVertex(c + (u * 0.5f) + (v * 0.5f), n);
            var e = data.AddVertex(c - (u * 0.5f) + (v * 0.5f), n);
            data.AddQuad(a, b, d, e, n);
        }
    }

    /// <summary>
    /// Flat at height 0 and facing up only, so back-face culling hides it from below.
    /// </summary>
    private static void Plane(MeshData data)
    {
        var n = Vector3.UnitY;
        var a = data.AddVertex(new Vector3(-0.5f, 0f, -0.5f), n);
        var b = data.AddVertex(new Vector3(0.5f, 0f, -0.5f), n);
        var c = data.AddVertex(new Vector3(0.5f, 0f, 0.5f), n);
        var d = data.AddVertex(new Vector3(-0.5f, 0f, 0.5f), n);
        data.AddQuad(a, b, c, d, n);
    }

    /// <summary>Rings from the top pole to the bottom one as (height, radius); a capsule splits the equator by a straight band.</summary>
    private static List<Vector2> SphereProfile(int rings, float radius, float halfBand)
    {
        // There are rings + 1 heights, plus one more when the equator is split.
        var profile = new List<Vector2>(rings + 2);
        var half = rings / 2;
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            var y = radius * MathF.Cos(theta);
            var r = radius * MathF.Sin(theta);
            // For the capsule's 6 rings, i = 3 has height 0 and radius 0.25, and becomes two rings
            // at +0.25 and -0.25.
            if (halfBand > 0 && i == half)
            {
                profile.Add(new Vector2(y + halfBand, r));
                profile.Add(new Vector2(y - halfBand, r));
            }
            else
            {
                profile.Add(new Vector2(i < half ? y + halfBand : y - halfBand, r));
            }
        }
        return profile;
    }

    /// <summary>A surface of revolution about Y through the profile's rings, with normals pointing away from the axis segment.</summary>
    private static void Lathe(MeshData data, List<Vector2> profile, int slices, float halfBand)
    {
        var first = data.Positions.Count;
        for (var i = 0; i < profile.Count; i++)
        {
            // Runs to slices inclusive, so 14 slices make 15 vertices a ring, which is why the
            // stride below is slices + 1.
            for (var j = 0; j <= slices; j++)
            {
                var phi = 2f * MathF.PI * j / slices;
                var p = new Vector3(profile[i].Y * MathF.Cos(phi), profile[i].X, profile[i].Y * MathF.Sin(phi));
                // Subtracts the nearest point of the axis segment. On a sphere that is the origin;
                // on a capsule the band's normals come out horizontal and the caps' point away
                // from their own centres.
                data.AddVertex(p, p - new Vector3(0f, Math.Clamp(p.Y, -halfBand, halfBand), 0f));
            }
        }
        var stride = slices + 1;
        for (var i = 0; i < profile.Count - 1; i++)
        {
            for (var j = 0; j < slices; j++)
            {
                // a and b lie on the upper ring, d and c below them. At a pole two corners
                // coincide, and AddTriangle drops the empty half of the quad.
                var a = first + (i * stride) + j;
                var b = a + 1;
                var c = a + stride + 1;
                var d = a + stride;
                var centre = (data.Positions[a] + data.Positions[b] + data.Positions[c] + data.Positions[d]) * 0.25f;
                var outward = centre - new Vector3(0f, Math.Clamp(centre.Y, -halfBand, halfBand), 0f);
                data.AddQuad(a, b, c, d, outward);
            }
        }
    }

    private static void Cylinder(MeshData data, int slices)
    {
        var first = data.Positions.Count;
        for (var j = 0; j <= slices; j++)
        {
            var dir = Around(j, slices);
            // Vertices go in pairs, top then bottom, so column j starts at first + 2 * j and the
            // next column is two further on.
            data.AddVertex((dir * 0.5f) + new Vector3(0f, 0.5f, 0f), dir);
            data.AddVertex((dir * 0.5f) - new Vector3(0f, 0.5f, 0f), dir);
        }
        for (var j = 0; j < slices; j++)
        {
            var a = first + (2 * j);
            var outward = Around(j + 0.5f, slices);
            data.AddQuad(a, a + 2, a + 3, a + 1, outward);
        }
        // Caps bring their own rim vertices, because the side's normals point outwards and not up
        // or down.
        Cap(data, slices, 0.5f, Vector3.UnitY);
        Cap(data, slices, -0.5f, -Vector3.UnitY);
    }

    private static void Cone(MeshData data, int slices)
    {
        var tip = new Vector3(0f, 0.5f, 0f);
        for (var j = 0; j < slices; j++)
        {
            var a = Around(j, slices) * 0.5f - new Vector3(0f, 0.5f, 0f);
            var b = Around(j + 1, slices) * 0.5f - new Vector3(0f, 0.5f, 0f);
            var mid = Around(j + 0.5f, slices);
            // The side falls 1 while moving out 0.5, so its normal rises 0.5 for every 1 outwards.
            var normal = Vector3.Normalize(mid + new Vector3(0f, 0.5f, 0f));
            var ia = data.AddVertex(a, Around(j, slices) + new Vector3(0f, 0.5f, 0f));
            var ib = data.AddVertex(b, Around(j + 1, slices) + new Vector3(0f, 0.5f, 0f));
            // The tip is added again for each slice, since one shared vertex could carry only one
            // slice's normal.
            var it = data.AddVertex(tip, normal);
            data.AddTriangle(ia, ib, it, normal);
        }
        Cap(data, slices, -0.5f, -Vector3.UnitY);
    }

    private static void Cap(MeshData data, int slices, float y, Vector3 normal)
    {
        // The centre is added before the first rim index is read, so the fan's rim vertices follow
        // one another from there.
        var centre = data.AddVertex(new Vector3(0f, y, 0f), normal);
        var first = data.Positions.Count;
        for (var j = 0; j <= slices; j++)
        {
            data.AddVertex((Around(j, slices) * 0.5f) + new Vector3(0f, y, 0f), normal);
        }
        for (var j = 0; j < slices; j++)
        {
            data.AddTriangle(centre, first + j, first + j + 1, normal);
        }
    }

    private static void Torus(MeshData data, int ringSegments, int tubeSegments)
    {
        // 0.375 + 0.125 = 0.5 makes the ring 1 across, with a hole of radius 0.25.
        const float major = 0.375f;
        const float minor = 0.125f;
        var first = data.Positions.Count;
        for (var i = 0; i <= ringSegments; i++)
        {
            var dir = Around(i, ringSegments);
            var centre = dir * major;
            for (var j = 0; j <= tubeSegments; j++)
            {
                var v = 2f * MathF.PI * j / tubeSegments;
                var offset = (dir * MathF.Cos(v)) + (Vector3.UnitY * MathF.Sin(v));
                data.AddVertex(centre + (offset * minor), offset);
            }
        }
        var stride = tubeSegments + 1;
        for (var i = 0; i < ringSegments; i++)
        {
            for (var j = 0; j < tubeSegments; j++)
            {
                var a = first + (i * stride) + j;
                var b = a + 1;
                var c = a + stride + 1;
                var d = a + stride;
                var centre = (data.Positions[a] + data.Positions[b] + data.Positions[c] + data.Positions[d]) * 0.25f;
                // The point of the tube's centre circle beside this quad; the quad's centre minus
                // it gives the outward hint.
                var axis = Vector3.Normalize(new Vector3(centre.X, 0f, centre.Z)) * major;
                data.AddQuad(a, b, c, d, centre - axis);
            }
        }
    }

    private static void Octahedron(MeshData data)
    {
        Span<Vector3> ring = [new(0.5f, 0f, 0f), new(0f, 0f, 0.5f), new(-0.5f, 0f, 0f), new(0f, 0f, -0.5f)];
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = -top;
        for (var i = 0; i < 4; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % 4];
            // The shape is centred on the origin, so a face's centroid also points outwards. The
            // modulo joins the last corner back to the first.
            data.AddFlatTriangle(a, b, top, (a + b + top) / 3f);
            data.AddFlatTriangle(a, b, bottom, (a + b + bottom) / 3f);
        }
    }

    /// <summary>
    /// A unit direction in the XZ plane after the given share of a full turn. Fractional steps are
    /// allowed: j + 0.5 gives the middle of a slice, used for its facing.
    /// </summary>
    private static Vector3 Around(float step, int count)
    {
        var phi = 2f * MathF.PI * step / count;
        return new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
    }
}
