namespace Kobu.Engine.Desktop.Ui;

using Raylib_cs;

/// <summary>A loaded font at one pixel size with a managed table of its advances, so measuring calls no native code.</summary>
internal sealed class FontFace : IGlyphMetrics
{
    private const int DirectCount = 0x2200;
    private readonly float[] _direct = new float[DirectCount];
    private readonly Dictionary<int, float> _others = new();
    private readonly float _fallbackAdvance;

    public unsafe FontFace(Font font, bool owned)
    {
        Font = font;
        Owned = owned;
        BaseSize = Math.Max(1, font.BaseSize);
        Array.Fill(_direct, -1f);
        var fallback = BaseSize * 0.5f;
        // The built-in bitmap font has no advances of its own; its glyphs sit a tenth of its size apart.
        var gap = owned ? 0f : MathF.Max(1f, BaseSize / 10f);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[i].Width + gap;
            if (glyph.Value is >= 0 and < DirectCount)
            {
                _direct[glyph.Value] = advance;
            }
            else
            {
                _others[glyph.Value] = advance;
            }
            if (glyph.Value == '?')
            {
                fallback = advance;
            }
        }
        _fallbackAdvance = fallback;
    }

    public Font Font { get; }

    /// <summary>Whether this face loaded the font (and so unloads it); the built-in font is not.</summary>
    public bool Owned { get; }

    public float BaseSize { get; }

    /// <summary>A face of another font at the same size, for the characters this one lacks.</summary>
    public FontFace? Fallback { get; set; }

    /// <summary>The face that draws a character: this one, or its fallback where only that has the glyph.</summary>
    public FontFace For(int codepoint) => !Has(codepoint) && Fallback is { } f && f.Has(codepoint) ? f : this;

    /// <summary>Whether the font has a glyph of its own for the character.</summary>
    public bool Has(int codepoint) => codepoint is >= 0 and < DirectCount ? _direct[codepoint] >= 0 : _others.ContainsKey(codepoint);

    public float Advance(int codepoint)
    {
        var drawing = For(codepoint);
        if (!ReferenceEquals(drawing, this))
        {
            return drawing.Advance(codepoint) * BaseSize / drawing.BaseSize;
        }
        if (codepoint is >= 0 and < DirectCount)
        {
            var a = _direct[codepoint];
            return a >= 0 ? a : _fallbackAdvance;
        }
        return _others.TryGetValue(codepoint, out var advance) ? advance : _fallbackAdvance;
    }
}
