namespace Kobu.Engine.Desktop.Ui;

/// <summary>How far the pen moves for a character of a font, in pixels at the font's own size.</summary>
internal interface IGlyphMetrics
{
    /// <summary>The size, in pixels, the advances are given for.</summary>
    float BaseSize { get; }

    float Advance(int codepoint);

    /// <summary>Whether the font has a glyph of its own for the character (the ellipsis falls back to three dots).</summary>
    bool Has(int codepoint);
}
