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

    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly List<MeshDraw> _opaque = new(512);
    private readonly List<MeshDraw> _transparent = new(64);
    private readonly List<ParticleEmitter> _emitters = new(16);
    private readonly List<WorldBounds> _childBounds = new(64);
    private readonly ShadowBlobs _shadows = new();
    private readonly MeshBatcher _opaqueBatch = new();
    private readonly MeshBatcher _particleBatch = new();
    private readonly Action<bool> _setLit;
    private Material _material;
    private Camera? _camera;
    private DirectionalLight? _light;
    private Frustum _frustum;
    private Vector3 _eye;
    private Vector3 _forward;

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

    /// <summary>Draws the scene of a world over the whole window; without a camera it only clears.</summary>
    public void Draw(World world, int width, int height, UiRenderer? backdrops = null)
    {
        Collect(world);
        var camera = _camera;
        if (camera is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 26, 34, 255));
            backdrops?.Draw(world, backdrops: true);
            LastDrawCount = 0;
            LastDrawCalls = 0;
            return;
        }
        DrawSky(camera, width, height);
        backdrops?.Draw(world, backdrops: true);
        var aspect = height > 0 ? (float)width / height : 1f;
        var view = camera.GetViewMatrix();
        var projection = Perspective(camera, aspect);
        _frustum = Frustum.FromViewProjection(view * projection);
        _eye = camera.Transform.Position;
        _forward = camera.Transform.Forward;
        Cull();
        if (_opaque.Count == 0 && _transparent.Count == 0 && _emitters.Count == 0)
        {
            LastDrawCount = 0;
            LastDrawCalls = 0;
            return;
        }
        Begin3D(view, projection);
        SetFrameUniforms(camera);
        var drawn = 0;
        var calls = 0;
        if (Batching)
        {
            // Near to far: on a software rasteriser shading what a nearer shape hides costs most of the frame.
            _opaque.Sort(NearFirst.Instance);
            _opaqueBatch.Clear();
            for (var i = 0; i < _opaque.Count; i++)
            {
                var r = _opaque[i].Renderer;
                _opaqueBatch.Add(_meshes.Geometry(r.Mesh, r.Segments), _opaque[i].World, RlColor.From(r.Color), r.Lit);
            }
            SetColor(Raylib_cs.Color.White);
            _opaqueBatch.Draw(_material, _setLit);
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
        calls += _shadows.Draw(_frustum, Batching);
        _transparent.Sort(FarFirst.Instance);
        for (var i = 0; i < _transparent.Count; i++)
        {
            DrawShape(_transparent[i]);
            drawn++;
            calls++;
        }
        var (particles, particleCalls) = DrawParticles();
        drawn += particles;
        calls += particleCalls;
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

    private void Collect(World world)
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
                _transparent.Add(d with { Depth = Vector3.Dot(centre - _eye, _forward) });
                continue;
            }
            _opaque[kept++] = d with { Depth = Vector3.Dot(centre - _eye, _forward) };
        }
        _opaque.RemoveRange(kept, _opaque.Count - kept);
    }

    private static void DrawSky(Camera camera, int width, int height)
    {
        // Clearing also resets the depth buffer, which the gradient alone would leave as the last frame left it.
        Raylib.ClearBackground(RlColor.From(camera.SkyGradient ? camera.SkyBottomColor : camera.ClearColor));
        if (camera.SkyGradient)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, RlColor.From(camera.SkyTopColor), RlColor.From(camera.SkyBottomColor));
        }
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
        _shader.SetFrame(Vector3.Normalize(direction), color, ambient, _eye, new Vector3(sky.X, sky.Y, sky.Z), new Vector2(far * 0.45f, far));
    }

    private void DrawShape(in MeshDraw d)
    {
        var r = d.Renderer;
        _shader.SetLit(r.Lit);
        SetColor(RlColor.From(r.Color));
        Raylib.DrawMesh(_meshes.Get(r.Mesh, r.Segments), _material, Matrix4x4.Transpose(d.World));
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
