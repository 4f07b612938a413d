namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;
using Kobu.Engine.Desktop.Ui;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Raylib_cs;
using Camera = Kobu.Engine.Rendering.Camera;
using Transform = Kobu.Engine.Scenes.Transform;

/// <summary>
/// Draws the 3D part of a frame: the first active camera's sky (or clear colour), every visible
/// mesh renderer at its world matrix in its colour (opaque ones first, see-through ones far to
/// near), soft shadow blobs under props, then the live particles. The camera's own view matrix is used as it is; it mirrors the
/// engine's left-handed world into view space, so front faces wind clockwise on screen and the
/// other side is culled. Opaque shapes, near to far, particles and shadow blobs are merged into a
/// few buffers per frame (see <see cref="MeshBatcher"/>) and drawn a buffer at a time; see-through shapes,
/// sorted far to near, are drawn one by one. Lists are kept between frames, so a steady scene
/// allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const float ShapeRadius = 0.8661f;
    private const int ParticleSegments = 8;
    private const int MinSegments = 6;
    // The nearest shapes go to the rasteriser in buffers of about this many corners while the farther ones are merged.
    private const int EarlyDrawVertices = 12_000;

    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly List<MeshDraw> _opaque = new(2048);
    private readonly List<MeshDraw> _transparent = new(64);
    private readonly List<ParticleEmitter> _emitters = new(16);
    private readonly List<WorldBounds> _childBounds = new(64);
    private readonly ShadowBlobs _shadows = new();
    private readonly MeshBatcher _opaqueBatch = new();
    private readonly MeshBatcher _particleBatch = new();
    private readonly Action<bool> _setLit;
    // Sorting by an IComparer makes a delegate of it on every call; these are made once.
    private static readonly Comparison<MeshDraw> NearFirstOrder = NearFirst.Instance.Compare;
    private static readonly Comparison<MeshDraw> FarFirstOrder = FarFirst.Instance.Compare;
    private Material _material;
    private Camera? _camera;
    private DirectionalLight? _light;
    private Frustum _frustum;
    private Vector3 _eye;
    private Vector3 _forward;
    private float _pixelsPerUnit;

    public SceneRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _setLit = _shader.SetLit;
    }

    /// <summary>Shapes drawn in the last frame (after culling), for the benchmarks.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draw calls of the last frame's shapes, particles and shadows, for the benchmarks.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Merges shapes into shared buffers (on by default); off draws each shape alone, to compare against.</summary>
    public bool Batching { get; set; } = true;

    /// <summary>Whether the last <see cref="Collect(World)"/> found a camera (without one only a cleared screen and backdrops are drawn).</summary>
    public bool HasCamera => _camera is not null;

    /// <summary>Draws the lit shapes with the rim term left out.</summary>
    public bool LightShading { get; set; }

    /// <summary>Paints the sky before the shapes, as it once was, to measure what drawing it behind them saves.</summary>
    public bool SkyFirst { get; set; }

    /// <summary>When set, counts the samples that pass the depth test while the scene is drawn (sky, backdrops and 3D).</summary>
    public OverdrawCounter? Overdraw { get; set; }

    /// <summary>Gathers what the next <see cref="Draw"/> shows; call once a frame before it.</summary>
    public void Collect(World world) => CollectFrom(world);

    /// <summary>
    /// Draws the scene collected last, into a target of this size; without a camera it only clears.
    /// The widgets' backdrops are laid out in window pixels, <paramref name="backdropScale"/> times the target's.
    /// </summary>
    public void Draw(World world, int width, int height, UiRenderer? backdrops = null, float backdropScale = 1f)
    {
        var camera = _camera;
        if (camera is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 34, 255));
            DrawBackdrops(world, backdrops, backdropScale);
            LastDrawCount = 0;
            LastDrawCalls = 0;
            return;
        }
        // Clearing also resets the depth buffer.
        Raylib.ClearBackground(RlColor.From(camera.SkyGradient ? camera.SkyBottomColor : camera.ClearColor));
        // The sky waits for the shapes and fills only what they left uncovered, unless backdrops must lie on it.
        Overdraw?.Begin();
        var hasBackdrops = backdrops is not null && backdrops.HasBackdrops(world);
        var skyFirst = camera.SkyGradient && (SkyFirst || hasBackdrops);
        if (skyFirst)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, RlColor.From(camera.SkyTopColor), RlColor.From(camera.SkyBottomColor));
        }
        if (hasBackdrops)
        {
            DrawBackdrops(world, backdrops, backdropScale);
        }
        var aspect = height > 0 ? (float)width / height : 1f;
        var view = camera.GetViewMatrix();
        var projection = Perspective(camera, aspect);
        _frustum = Frustum.FromViewProjection(view * projection);
        _eye = camera.Transform.Position;
        _forward = camera.Transform.Forward;
        // Pixels across one unit at one unit's distance, in this target.
        _pixelsPerUnit = height * 0.5f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        Cull();
        Begin3D(view, projection);
        if (_opaque.Count == 0 && _transparent.Count == 0 && _emitters.Count == 0)
        {
            if (camera.SkyGradient && !skyFirst)
            {
                DrawSkyBehind(camera, view, projection);
            }
            Overdraw?.End();
            End3D();
            LastDrawCount = 0;
            LastDrawCalls = 0;
            return;
        }
        SetFrameUniforms(camera);
        var drawn = 0;
        var calls = 0;
        if (Batching)
        {
            // Near to far: on a software rasteriser shading what a nearer shape hides costs most of the frame.
            _opaque.Sort(NearFirstOrder);
            SetColor(Raylib_cs.Color.White);
            // Opaque shapes replace what lies under them: blending would only make the rasteriser read every sample back.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            _opaqueBatch.Clear();
            _opaqueBatch.DrawEarly(_material, _setLit, EarlyDrawVertices);
            for (var i = 0; i < _opaque.Count; i++)
            {
                var r = _opaque[i].Renderer;
                _opaqueBatch.Add(_meshes.Geometry(r.Mesh, SegmentsFor(_opaque[i])), _opaque[i].World, RlColor.From(r.Color), r.Lit);
            }
            _opaqueBatch.Draw(_material, _setLit);
            Rlgl.EnableColorBlend();
            // A software rasteriser starts filling only when handed the work: its threads take the
            // opaque shapes now, while the sky, shadows, particles and widgets are still being sent.
            GlCalls.Flush();
            drawn += _opaque.Count;
            calls += _opaqueBatch.LastDrawCalls;
        }
        else
        {
            for (var i = 0; i < _opaque.Count; i++)
            {
                DrawShape(_opaque[i]);
                drawn++;
                calls++;
            }
        }
        if (camera.SkyGradient && !skyFirst)
        {
            DrawSkyBehind(camera, view, projection);
            calls++;
        }
        calls += _shadows.Draw(_frustum, Batching, _eye, _forward, _pixelsPerUnit);
        _transparent.Sort(FarFirstOrder);
        for (var i = 0; i < _transparent.Count; i++)
        {
            DrawShape(_transparent[i]);
            drawn++;
            calls++;
        }
        var (particles, particleCalls) = DrawParticles();
        drawn += particles;
        calls += particleCalls;
        Overdraw?.End();
        End3D();
        LastDrawCount = drawn;
        LastDrawCalls = calls;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        _shadows.Dispose();
        _opaqueBatch.Dispose();
        _particleBatch.Dispose();
    }

    /// <summary>The OpenGL perspective of a camera (depth -1 to 1) in row-vector form, like the engine's matrices.</summary>
    internal static Matrix4x4 Perspective(Camera camera, float aspect)
    {
        var f = 1f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var n = camera.NearClip;
        var far = camera.FarClip;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + n) / (n - far), -1f,
            0f, 0f, 2f * far * n / (n - far), 0f);
    }

    private void CollectFrom(World world)
    {
        _camera = null;
        _light = null;
        _opaque.Clear();
        _transparent.Clear();
        _emitters.Clear();
        _shadows.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            // Widget trees hold nothing the 3D pass draws.
            if (root.ActiveInHierarchy && root.GetComponent<Canvas>() is null)
            {
                var bounds = Collect(root.Transform);
                _shadows.AddProp(bounds);
            }
        }
    }

    /// <summary>Gathers what a subtree draws and returns the bounds of its shapes that cast shadows.</summary>
    private WorldBounds Collect(Transform t)
    {
        var bounds = WorldBounds.Empty;
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { Visible: true } r when r.Color.W > 0.002f:
                    var world = t.LocalToWorld;
                    _opaque.Add(new MeshDraw(r, world, 0f));
                    if (r.Color.W >= 0.999f && !_shadows.TryAddReceiver(r.Mesh, world) && r.Lit)
                    {
                        bounds.Add(WorldBounds.OfUnitShape(world));
                    }
                    break;
                case ParticleEmitter { IsActiveAndEnabled: true, ParticleCount: > 0 } e:
                    _emitters.Add(e);
                    break;
                case Camera c when _camera is null:
                    _camera = c;
                    break;
                case DirectionalLight l when _light is null:
                    _light = l;
                    break;
            }
        }
        var children = t.Children;
        var first = _childBounds.Count;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.ActiveSelf)
            {
                var child = Collect(children[i]);
                if (child.HasValue)
                {
                    _childBounds.Add(child);
                    bounds.Add(child);
                }
            }
        }
        // A subtree too big to be one prop (a track, a field of decor) shades each of its props on its own.
        if (!bounds.IsProp)
        {
            for (var i = first; i < _childBounds.Count; i++)
            {
                _shadows.AddProp(_childBounds[i]);
            }
        }
        _childBounds.RemoveRange(first, _childBounds.Count - first);
        return bounds;
    }

    // Drops shapes outside the view and moves see-through ones to their own list.
    private void Cull()
    {
        var kept = 0;
        for (var i = 0; i < _opaque.Count; i++)
        {
            var d = _opaque[i];
            var m = d.World;
            var centre = m.Translation;
            var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            if (!_frustum.Intersects(centre, scale * ShapeRadius))
            {
                continue;
            }
            if (d.Renderer.Color.W < 0.999f)
            {
                _transparent.Add(d with { Depth = Vector3.Dot(centre - _eye, _forward), Radius = scale * ShapeRadius });
                continue;
            }
            _opaque[kept++] = d with { Depth = Vector3.Dot(centre - _eye, _forward), Radius = scale * ShapeRadius };
        }
        _opaque.RemoveRange(kept, _opaque.Count - kept);
    }

    private static void DrawBackdrops(World world, UiRenderer? backdrops, float scale)
    {
        if (backdrops is null)
        {
            return;
        }
        if (scale == 1f)
        {
            backdrops.Draw(world, backdrops: true);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        backdrops.Draw(world, backdrops: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The sky's gradient as one quad on the far plane, tested against the depth the shapes left:
    /// only pixels no shape covers are painted, instead of the whole screen under them.
    /// </summary>
    private static void DrawSkyBehind(Camera camera, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var top = RlColor.From(camera.SkyTopColor);
        var bottom = RlColor.From(camera.SkyBottomColor);
        // On the far plane itself: the depth test (less or equal) passes only where the clear left it.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1f, 1f, 1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1f, -1f, 1f);
        Rlgl.Vertex3f(1f, -1f, 1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1f, 1f, 1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // The library's own 3D mode keeps its matrix stacks in order; its matrices are then replaced by the camera's.
        Raylib.BeginMode3D(new Camera3D(new Vector3(0f, 0f, 1f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(CullFront);
    }

    private static void End3D()
    {
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void SetFrameUniforms(Camera camera)
    {
        Vector3 direction, color, ambient;
        if (_light is { } light)
        {
            direction = light.Direction;
            color = new Vector3(light.Color.X, light.Color.Y, light.Color.Z) * light.Intensity;
            ambient = new Vector3(light.AmbientColor.X, light.AmbientColor.Y, light.AmbientColor.Z) * light.AmbientIntensity;
        }
        else
        {
            direction = new Vector3(0.3f, -1f, 0.45f);
            color = new Vector3(0.9f);
            ambient = new Vector3(0.45f, 0.48f, 0.55f);
        }
        if (direction.LengthSquared() < 1e-8f)
        {
            direction = -Vector3.UnitY;
        }
        var sky = camera.SkyGradient ? camera.SkyBottomColor : camera.ClearColor;
        var far = camera.FarClip;
        _shader.SetFrame(Vector3.Normalize(direction), color, ambient, _eye, new Vector3(sky.X, sky.Y, sky.Z), new Vector2(far * 0.45f, far), LightShading);
    }

    /// <summary>
    /// Round shapes far away or small on screen get fewer segments: a software rasteriser pays for
    /// every triangle it sets up, and a sphere a few pixels across looks the same with a tenth of them.
    /// </summary>
    private int SegmentsFor(in MeshDraw d)
    {
        var r = d.Renderer;
        var full = r.Segments > 0 ? r.Segments : PrimitiveShapes.DefaultSegments(r.Mesh);
        if (full <= MinSegments)
        {
            return r.Segments;
        }
        var pixels = d.Radius * _pixelsPerUnit / MathF.Max(d.Depth, 0.05f);
        var wanted = pixels < 6f ? MinSegments : pixels < 16f ? 8 : pixels < 40f ? 10 : full;
        return Math.Min(full, wanted);
    }

    private void DrawShape(in MeshDraw d)
    {
        var r = d.Renderer;
        _shader.SetLit(r.Lit);
        SetColor(RlColor.From(r.Color));
        Raylib.DrawMesh(_meshes.Get(r.Mesh, SegmentsFor(d)), _material, Matrix4x4.Transpose(d.World));
    }

    private (int Drawn, int Calls) DrawParticles()
    {
        if (_emitters.Count == 0)
        {
            return (0, 0);
        }
        var drawn = 0;
        Rlgl.DisableDepthMask();
        _shader.SetLit(false);
        _particleBatch.Clear();
        for (var e = 0; e < _emitters.Count; e++)
        {
            var emitter = _emitters[e];
            var segments = emitter.Mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Cone ? ParticleSegments : 0;
            var mesh = _meshes.Get(emitter.Mesh, segments);
            var geometry = _meshes.Geometry(emitter.Mesh, segments);
            var particles = emitter.Particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.Size <= 0f || p.Color.W <= 0.002f || !_frustum.Intersects(p.Position, p.Size))
                {
                    continue;
                }
                // Each particle tumbles a little, so faceted sparks glint as they fly.
                var axis = Vector3.Normalize(new Vector3(1f + (i % 3), 1f + (i % 5), 1f + (i % 2)));
                var world = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromAxisAngle(axis, (p.Age * 4f) + i) * Matrix4x4.CreateTranslation(p.Position);
                if (Batching)
                {
                    _particleBatch.Add(geometry, world, RlColor.From(p.Color), lit: false);
                }
                else
                {
                    SetColor(RlColor.From(p.Color));
                    Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
                }
                drawn++;
            }
        }
        var calls = drawn;
        if (Batching)
        {
            SetColor(Raylib_cs.Color.White);
            _particleBatch.Draw(_material, null);
            calls = _particleBatch.LastDrawCalls;
        }
        Rlgl.EnableDepthMask();
        return (drawn, calls);
    }

    private unsafe void SetColor(Raylib_cs.Color color) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
}
