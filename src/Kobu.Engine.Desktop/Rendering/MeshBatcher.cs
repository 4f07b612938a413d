namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;
using Raylib_cs;

/// <summary>
/// Merges shapes into as few <see cref="MeshBatch"/> buffers as they fill: lit shapes in one run
/// of buffers, unlit ones in another, each in the order they were added, lit first. Opaque shapes
/// hide one another by depth, so only shapes lying exactly in one plane could tell the order
/// apart; drawing the unlit ones last keeps flat unlit marks on top of what they lie on.
/// Buffers are kept and reused frame after frame.
/// </summary>
internal sealed class MeshBatcher : IDisposable
{
    private readonly List<MeshBatch> _batches = new(4);
    private readonly bool _textured;
    private int _used;
    private MeshBatch? _lit;
    private MeshBatch? _unlit;
    private Material _earlyMaterial;
    private Action<bool>? _earlySetLit;
    private int _earlyVertices;

    public MeshBatcher(bool textured = false) => _textured = textured;

    /// <summary>Draw calls the last <see cref="Draw"/> made.</summary>
    public int LastDrawCalls { get; private set; }

    public void Clear()
    {
        for (var i = 0; i < _used; i++)
        {
            _batches[i].Clear();
        }
        _used = 0;
        _lit = null;
        _unlit = null;
        _earlyVertices = 0;
        LastDrawCalls = 0;
    }

    /// <summary>
    /// Until the next <see cref="Clear"/>, a lit buffer that holds this many vertices is drawn at once
    /// and handed to the rasteriser, so its threads fill it while the shapes after it are still
    /// being merged; what is left is drawn by <see cref="Draw"/>. Only lit buffers go early, so
    /// unlit marks still land on top of what they lie on.
    /// </summary>
    public void DrawEarly(Material material, Action<bool>? setLit, int vertices)
    {
        _earlyMaterial = material;
        _earlySetLit = setLit;
        _earlyVertices = vertices;
    }

    public void Add(ShapeGeometry shape, in Matrix4x4 world, Raylib_cs.Color color, bool lit)
    {
        Reserve(shape.Positions.Length, shape.Indices.Length, lit).Add(shape, world, color);
    }

    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Raylib_cs.Color color)
    {
        Reserve(4, 6, lit: false).AddQuad(a, b, c, d, color);
    }

    /// <summary>Draws every filled buffer; <paramref name="setLit"/> sets the shader's light before each.</summary>
    public void Draw(Material material, Action<bool>? setLit)
    {
        DrawRun(material, setLit, lit: true);
        DrawRun(material, setLit, lit: false);
    }

    private void DrawRun(Material material, Action<bool>? setLit, bool lit)
    {
        for (var i = 0; i < _used; i++)
        {
            var batch = _batches[i];
            if (batch.IsEmpty || batch.Drawn || batch.Lit != lit)
            {
                continue;
            }
            DrawOne(batch, material, setLit);
        }
    }

    private void DrawOne(MeshBatch batch, Material material, Action<bool>? setLit)
    {
        setLit?.Invoke(batch.Lit);
        batch.Draw(material);
        batch.Drawn = true;
        LastDrawCalls++;
    }

    public void Dispose()
    {
        foreach (var batch in _batches)
        {
            batch.Dispose();
        }
        _batches.Clear();
    }

    private MeshBatch Reserve(int vertices, int indices, bool lit)
    {
        var current = lit ? _lit : _unlit;
        var early = lit && _earlyVertices > 0;
        if (current is not null && current.Fits(vertices, indices) && !(early && current.VertexCount >= _earlyVertices))
        {
            return current;
        }
        if (current is not null && early)
        {
            DrawOne(current, _earlyMaterial, _earlySetLit);
            GlCalls.Flush();
        }
        if (_used == _batches.Count)
        {
            _batches.Add(new MeshBatch(_textured));
        }
        var next = _batches[_used++];
        next.Clear();
        next.Lit = lit;
        if (lit)
        {
            _lit = next;
        }
        else
        {
            _unlit = next;
        }
        return next;
    }
}
