namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;
using Kobu.Engine.Rendering;
using Raylib_cs;

/// <summary>
/// Soft round shadows under the props of a scene. Wide flat shapes facing up (ground, track) receive
/// them; each prop (a subtree of shapes small enough to stand on the ground) gets one blurred disc
/// on the highest receiver below it, fainter and wider the higher it floats.
/// </summary>
internal sealed class ShadowBlobs : IDisposable
{
    private const float MaxHeight = 4f;
    private const float Darkness = 0.42f;
    private const float MinPixels = 3f;
    private readonly List<Receiver> _receivers = new(16);
    private readonly List<WorldBounds> _props = new(256);
    private readonly Mesh _disc;
    private readonly Texture2D _texture;
    private Material _material;
    private readonly MeshBatcher _batch = new(textured: true);

    public ShadowBlobs()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0.15f, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0));
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        _disc = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _material = Raylib.LoadMaterialDefault();
        SetTexture(_texture);
    }

    public void Clear()
    {
        _receivers.Clear();
        _props.Clear();
    }

    /// <summary>Takes the shape as a receiver if it is wide, flat and facing up; false leaves it a caster.</summary>
    public bool TryAddReceiver(PrimitiveMesh mesh, in Matrix4x4 m)
    {
        if (mesh is not (PrimitiveMesh.Plane or PrimitiveMesh.Box))
        {
            return false;
        }
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var sx = x.Length();
        var sy = y.Length();
        var sz = z.Length();
        if (sx * sz < 2f || sy <= 1e-6f && mesh == PrimitiveMesh.Box)
        {
            return false;
        }
        var upright = mesh == PrimitiveMesh.Plane ? (sy > 1e-6f ? y.Y / sy : 1f) : y.Y / sy;
        if (upright < 0.95f || (mesh == PrimitiveMesh.Box && sy > 0.35f * MathF.Min(sx, sz)))
        {
            return false;
        }
        var top = m.M42 + (mesh == PrimitiveMesh.Box ? sy * 0.5f : 0f);
        _receivers.Add(new Receiver(new Vector2(m.M41, m.M43), new Vector2(x.X, x.Z) / (sx * sx), new Vector2(z.X, z.Z) / (sz * sz), top));
        return true;
    }

    public void AddProp(in WorldBounds bounds)
    {
        if (bounds.IsProp)
        {
            _props.Add(bounds);
        }
    }

    /// <summary>
    /// Draws the blobs inside the 3D pass, after the opaque shapes (the depth is tested, not
    /// written), merged into one buffer or one by one; returns the draw calls made.
    /// </summary>
    public int Draw(in Frustum frustum, bool batched, Vector3 eye, Vector3 forward, float pixelsPerUnit)
    {
        if (_props.Count == 0 || _receivers.Count == 0)
        {
            return 0;
        }
        var calls = 0;
        _batch.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _props.Count; i++)
        {
            var prop = _props[i];
            var centre = (prop.Min + prop.Max) * 0.5f;
            var foot = new Vector2(centre.X, centre.Z);
            if (!TryFindGround(foot, prop.Min.Y + 0.05f, out var ground))
            {
                continue;
            }
            var height = MathF.Max(0f, prop.Min.Y - ground);
            if (height > MaxHeight)
            {
                continue;
            }
            var size = prop.Size;
            var diameter = MathF.Max(size.X, size.Z) * 1.05f * (1f + (0.12f * height));
            var fade = 1f - (height / MaxHeight);
            var at = new Vector3(centre.X, ground + 0.015f, centre.Z);
            // A blob a couple of pixels across cannot be seen, but its triangles still cost their setup.
            if (!frustum.Intersects(at, diameter) || diameter * pixelsPerUnit < MinPixels * MathF.Max(Vector3.Dot(at - eye, forward), 0.05f))
            {
                continue;
            }
            var color = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, RlColor.ToByte(Darkness * fade * fade));
            if (batched)
            {
                var hx = diameter * 0.5f;
                var hz = diameter * 0.45f;
                _batch.AddQuad(at + new Vector3(-hx, 0f, -hz), at + new Vector3(hx, 0f, -hz), at + new Vector3(hx, 0f, hz), at + new Vector3(-hx, 0f, hz), color);
                continue;
            }
            SetColor(color);
            var world = Matrix4x4.CreateScale(diameter, 1f, diameter * 0.9f) * Matrix4x4.CreateTranslation(at);
            Raylib.DrawMesh(_disc, _material, Matrix4x4.Transpose(world));
            calls++;
        }
        if (batched)
        {
            SetColor(Raylib_cs.Color.White);
            _batch.Draw(_material, null);
            calls = _batch.LastDrawCalls;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_disc);
        _batch.Dispose();
        Raylib.UnloadTexture(_texture);
    }

    // The highest receiver under a point whose top is not above the given height.
    private bool TryFindGround(Vector2 point, float below, out float ground)
    {
        ground = float.NegativeInfinity;
        for (var i = 0; i < _receivers.Count; i++)
        {
            var r = _receivers[i];
            if (r.Top > below || r.Top <= ground)
            {
                continue;
            }
            var d = point - r.Centre;
            // In the receiver's own axes the unit shape spans -0.5 to 0.5.
            if (MathF.Abs(Vector2.Dot(d, r.AxisX)) <= 0.5f && MathF.Abs(Vector2.Dot(d, r.AxisZ)) <= 0.5f)
            {
                ground = r.Top;
            }
        }
        return !float.IsNegativeInfinity(ground);
    }

    private unsafe void SetTexture(Texture2D texture) => _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    private unsafe void SetColor(Raylib_cs.Color color) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    /// <summary>A receiving surface: its centre and axes in the ground plane (scaled so the shape spans -0.5 to 0.5), and its top.</summary>
    private readonly record struct Receiver(Vector2 Centre, Vector2 AxisX, Vector2 AxisZ, float Top);
}
