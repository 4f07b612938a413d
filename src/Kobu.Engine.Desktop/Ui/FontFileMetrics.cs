namespace Kobu.Engine.Desktop.Ui;

using Raylib_cs;

/// <summary>
/// The advances of the window's TrueType faces at the window's ladder of sizes, read from the font
/// files without a window or a graphics context, so layout can be measured as the window draws it.
/// Letters only the fallback font has are measured as the main font's '?'.
/// </summary>
internal sealed class FontFileMetrics : IFontSource
{
    private readonly byte[] _regular;
    private readonly byte[] _bold;
    private readonly GlyphTable?[] _regularTables = new GlyphTable?[FontSet.SizeCount];
    private readonly GlyphTable?[] _boldTables = new GlyphTable?[FontSet.SizeCount];

    private FontFileMetrics(byte[] regular, byte[]? bold)
    {
        _regular = regular;
        _bold = bold ?? regular;
    }

    /// <summary>The system's sans-serif faces as the window finds them; null (with the reason) where there is none.</summary>
    public static FontFileMetrics? FromSystem(out string? problem)
    {
        var (regular, bold, found) = FontLocator.Find();
        problem = found;
        if (regular is null)
        {
            return null;
        }
        return new FontFileMetrics(File.ReadAllBytes(regular), bold is null || bold == regular ? null : File.ReadAllBytes(bold));
    }

    public IGlyphMetrics Metrics(bool bold, float pixelSize)
    {
        var index = FontSet.SizeIndex(pixelSize);
        var tables = bold ? _boldTables : _regularTables;
        return tables[index] ??= GlyphTable.Read(bold ? _bold : _regular, FontSet.SizeAt(index));
    }

    private sealed class GlyphTable : IGlyphMetrics
    {
        private readonly Dictionary<int, float> _advances;
        private readonly float _unknown;

        private GlyphTable(int size, Dictionary<int, float> advances)
        {
            BaseSize = size;
            _advances = advances;
            _unknown = advances.TryGetValue('?', out var q) ? q : size * 0.5f;
        }

        public float BaseSize { get; }

        public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _unknown;

        public bool Has(int codepoint) => _advances.ContainsKey(codepoint);

        public static unsafe GlyphTable Read(byte[] file, int size)
        {
            var codepoints = FontSet.Codepoints;
            var advances = new Dictionary<int, float>(codepoints.Length);
            fixed (byte* data = file)
            fixed (int* points = codepoints)
            {
                var glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
                if (glyphs is null)
                {
                    throw new InvalidDataException($"The font file could not be read at {size} px.");
                }
                try
                {
                    for (var i = 0; i < codepoints.Length; i++)
                    {
                        var glyph = glyphs[i];
                        // As the window's faces measure: the advance, or the glyph's width where it has none.
                        advances[glyph.Value] = glyph.AdvanceX > 0 ? glyph.AdvanceX : glyph.Image.Width;
                    }
                }
                finally
                {
                    Raylib.UnloadFontData(glyphs, codepoints.Length);
                }
            }
            return new GlyphTable(size, advances);
        }
    }
}
