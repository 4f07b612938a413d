namespace Kobu.Engine.Desktop.Ui;

using System.Numerics;
using Kobu.Engine.Ui;
using Raylib_cs;

/// <summary>
/// Outlined labels kept as finished pictures. An outline is the label's glyphs drawn eight or
/// sixteen times around it before the glyphs themselves; on a software rasteriser (and under 4×
/// multisampling) those passes cost more than the rest of the heads-up display together. A label
/// that stays the same from one frame to the next is drawn once into a texture of its own, with
/// its colours already weighed by their coverage, and then shown as one quad: compositing over is
/// associative, so the quad gives the same pixels as the passes. Labels that change every frame
/// (a fade, a growing pop) keep being drawn pass by pass. Textures of labels no longer shown are freed.
/// </summary>
internal sealed class OutlinedLabels : IDisposable
{
    // The GL blend factors the library does not name: colour weighed by source alpha, coverage added.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private const int MaxSide = 2048;
    private const int FramesKept = 300;

    private readonly Dictionary<UiText, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiText> _expired = new(8);
    private int _frame;

    /// <summary>Textures held now, for the tests.</summary>
    public int CachedCount
    {
        get
        {
            var count = 0;
            foreach (var entry in _entries.Values)
            {
                count += entry.Ready ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>Draws the label's finished picture if it was made for exactly this look; false when it must be drawn pass by pass.</summary>
    public bool TryDraw(UiText text, in LabelLook look)
    {
        if (!_entries.TryGetValue(text, out var entry))
        {
            entry = new Entry();
            _entries[text] = entry;
        }
        entry.LastUsed = _frame;
        if (entry.Ready && entry.Look == look)
        {
            var source = new Rectangle(0f, entry.Texture.Texture.Height - entry.Height, entry.Width, -entry.Height);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTextureRec(entry.Texture.Texture, source, look.Origin, Raylib_cs.Color.White);
            Raylib.EndBlendMode();
            return true;
        }
        // Made only once the same look was asked for twice running, so an animated label costs no texture each frame.
        entry.Streak = entry.Wanted == look ? entry.Streak + 1 : 1;
        entry.Wanted = look;
        return false;
    }

    /// <summary>
    /// Makes the pictures of labels that held still, drawing each with <paramref name="draw"/> (given
    /// the look and the offset from screen to texture), and frees those not shown for a while. Call at
    /// the start of a frame, before anything else is drawn: it switches to each label's own buffer.
    /// </summary>
    public void Prepare(Action<LabelLook, Vector2> draw)
    {
        _frame++;
        foreach (var (text, entry) in _entries)
        {
            if (_frame - entry.LastUsed > FramesKept)
            {
                _expired.Add(text);
                continue;
            }
            if (entry.Streak >= 2 && !(entry.Ready && entry.Look == entry.Wanted))
            {
                Make(entry, draw);
            }
        }
        foreach (var text in _expired)
        {
            _entries[text].Release();
            _entries.Remove(text);
        }
        _expired.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Release();
        }
        _entries.Clear();
    }

    private static void Make(Entry entry, Action<LabelLook, Vector2> draw)
    {
        var look = entry.Wanted;
        entry.Streak = 0;
        if (look.Width <= 0 || look.Height <= 0 || look.Width > MaxSide || look.Height > MaxSide)
        {
            return;
        }
        var texture = entry.Texture;
        if (texture.Id == 0 || texture.Texture.Width < look.Width || texture.Texture.Height < look.Height)
        {
            entry.Release();
            // Some room to spare, so a score gaining a digit does not make a new buffer.
            texture = Raylib.LoadRenderTexture(RoundUp(look.Width), RoundUp(look.Height));
            if (texture.Id == 0)
            {
                return;
            }
            entry.Texture = texture;
        }
        Raylib.BeginTextureMode(texture);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        draw(look, -look.Origin);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        entry.Look = look;
        entry.Width = look.Width;
        entry.Height = look.Height;
        entry.Ready = true;
    }

    private static int RoundUp(int pixels) => (pixels + 31) / 32 * 32;

    private sealed class Entry
    {
        public RenderTexture2D Texture;
        public LabelLook Look;
        public LabelLook Wanted;
        public int Streak;
        public int LastUsed;
        public int Width;
        public int Height;
        public bool Ready;

        public void Release()
        {
            if (Texture.Id != 0)
            {
                Raylib.UnloadRenderTexture(Texture);
            }
            Texture = default;
            Ready = false;
        }
    }
}

/// <summary>
/// Everything an outlined label's pixels depend on: its text and face, its fit (the size asked for, the overflow mode and
/// the rectangle's size), its alignment, the rectangle's width and
/// where in a pixel it and the first line start, the colours (packed), and the whole-pixel corner (<see cref="Origin"/>) and
/// size of the area its glyphs and outline cover.
/// </summary>
internal readonly record struct LabelLook(
    string Value,
    FontFace Face,
    float Size,
    float RequestedSize,
    UiHorizontalAlign Align,
    UiTextOverflow Overflow,
    bool Bold,
    bool FauxBold,
    UiRect Rect,
    float Top,
    uint Main,
    uint Effect,
    float OutlineWidth,
    int Steps,
    Vector2 Origin,
    int Width,
    int Height)
{
    /// <summary>Whether two looks give the same pixels up to a whole-pixel move (the rectangle's and top's fractions, not their place).</summary>
    public bool Equals(LabelLook other) =>
        ReferenceEquals(Face, other.Face) && Size == other.Size && RequestedSize == other.RequestedSize && Align == other.Align
        && Overflow == other.Overflow && Bold == other.Bold && FauxBold == other.FauxBold
        && Main == other.Main && Effect == other.Effect
        && OutlineWidth == other.OutlineWidth && Steps == other.Steps && Width == other.Width && Height == other.Height
        && Rect.Width == other.Rect.Width && Rect.Height == other.Rect.Height
        && Fraction(Rect.X) == Fraction(other.Rect.X) && Fraction(Top) == Fraction(other.Top)
        && Rect.X - Origin.X == other.Rect.X - other.Origin.X && Top - Origin.Y == other.Top - other.Origin.Y
        && string.Equals(Value, other.Value, StringComparison.Ordinal);

    public override int GetHashCode() => HashCode.Combine(Value, Size, Main, Effect, Width, Height);

    private static float Fraction(float v) => v - MathF.Floor(v);
}
