namespace Kobu.Engine.Desktop.Ui;

using Kobu.Engine.Diagnostics;
using Raylib_cs;

/// <summary>
/// The UI's fonts: the system's regular and bold TrueType faces, each rasterised lazily at a ladder
/// of pixel sizes; text is drawn from the nearest size at or above the one asked for, so it stays
/// crisp at every window size. Without a TrueType file the library's built-in font serves.
/// </summary>
internal sealed class FontSet : IFontSource, IDisposable
{
    private static readonly int[] Sizes = [12, 16, 20, 26, 32, 40, 50, 64, 80, 100, 128, 160];
    internal static readonly int[] Codepoints = BuildCodepoints();
    private static readonly HashSet<int> Rasterised = [.. Codepoints];

    private readonly byte[]? _regularData;
    private readonly byte[]? _boldData;
    private readonly string _regularType = ".ttf";
    private readonly string _boldType = ".ttf";
    private readonly FontFace?[] _regular = new FontFace?[Sizes.Length];
    private readonly FontFace?[] _bold = new FontFace?[Sizes.Length];
    private FontFace? _builtIn;

    // The fallback font is rasterised with only the characters the texts asked for, grown as new ones show up.
    private readonly byte[]? _fallbackData;
    private readonly string _fallbackType = ".ttf";
    private readonly HashSet<int> _fallbackWanted = new();
    private readonly FontFace?[] _fallback = new FontFace?[Sizes.Length];
    private readonly bool[] _fallbackFailed = new bool[Sizes.Length];
    private readonly List<FontFace> _retired = new();
    private int[] _fallbackCodepoints = [];

    public FontSet((string? Regular, string? Bold, string? Problem) found, string? fallback = null)
    {
        if (fallback is not null)
        {
            try
            {
                _fallbackData = File.ReadAllBytes(fallback);
                _fallbackType = Path.GetExtension(fallback).ToLowerInvariant();
            }
            catch (IOException ex)
            {
                Debug.LogWarning($"The fallback font {fallback} cannot be read ({ex.Message}): letters the main font lacks show as '?'.");
            }
        }
        try
        {
            if (found.Regular is not null)
            {
                _regularData = File.ReadAllBytes(found.Regular);
                _regularType = Path.GetExtension(found.Regular).ToLowerInvariant();
            }
            if (found.Bold is not null && found.Bold != found.Regular)
            {
                _boldData = File.ReadAllBytes(found.Bold);
                _boldType = Path.GetExtension(found.Bold).ToLowerInvariant();
            }
        }
        catch (IOException ex)
        {
            found = (null, null, ex.Message);
            _regularData = null;
            _boldData = null;
        }
        if (_regularData is null)
        {
            Debug.LogWarning($"No TrueType font ({found.Problem ?? "none found"}): the UI uses the built-in font.");
        }
    }

    public bool UsesBuiltIn => _regularData is null;

    /// <summary>Whether bold text has a face of its own (otherwise it is drawn twice, a pixel apart).</summary>
    public bool HasBold => _boldData is not null;

    public IGlyphMetrics Metrics(bool bold, float pixelSize) => Get(bold, pixelSize);

    /// <summary>The face to draw text of a pixel size with.</summary>
    public FontFace Get(bool bold, float pixelSize)
    {
        if (_regularData is null)
        {
            return _builtIn ??= new FontFace(Raylib.GetFontDefault(), owned: false);
        }
        var index = SizeIndex(pixelSize);
        var useBold = bold && _boldData is not null;
        var faces = useBold ? _bold : _regular;
        var face = faces[index] ??= Load(useBold ? _boldData! : _regularData, useBold ? _boldType : _regularType, Sizes[index]);
        if (_fallbackCodepoints.Length > 0 && face.Owned && face.Fallback is null && !_fallbackFailed[index])
        {
            face.Fallback = _fallback[index] ??= LoadFallback(Sizes[index]);
            _fallbackFailed[index] = face.Fallback is null;
        }
        return face;
    }

    /// <summary>
    /// Makes sure the fallback font can draw every character of a text that the main font lacks
    /// (Chinese or Japanese letters in a player's name); allocates only when a new character shows up.
    /// </summary>
    public void Cover(ReadOnlySpan<char> text)
    {
        if (_fallbackData is null)
        {
            return;
        }
        var grown = false;
        for (var i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (codepoint >= 0x2E80 && !Rasterised.Contains(codepoint) && _fallbackWanted.Add(codepoint))
            {
                grown = true;
            }
        }
        if (!grown)
        {
            return;
        }
        _fallbackCodepoints = [.. _fallbackWanted];
        for (var i = 0; i < _fallback.Length; i++)
        {
            // Kept until the end: this frame's queued glyphs may still read the old atlas.
            if (_fallback[i] is { } old)
            {
                _retired.Add(old);
            }
            _fallback[i] = null;
            _fallbackFailed[i] = false;
        }
        foreach (var face in _regular.Concat(_bold))
        {
            if (face is not null)
            {
                face.Fallback = null;
            }
        }
    }

    /// <summary>The rasterised size text of a pixel size is drawn from: the nearest at or above it.</summary>
    internal static int SizeIndex(float pixelSize)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                return i;
            }
        }
        return Sizes.Length - 1;
    }

    internal static int SizeAt(int index) => Sizes[index];

    internal static int SizeCount => Sizes.Length;

    public void Dispose()
    {
        foreach (var face in _regular.Concat(_bold).Concat(_fallback).Concat(_retired))
        {
            if (face is { Owned: true })
            {
                Raylib.UnloadFont(face.Font);
            }
        }
        Array.Clear(_regular);
        Array.Clear(_bold);
        Array.Clear(_fallback);
        _retired.Clear();
    }

    private FontFace Load(byte[] data, string type, int size)
    {
        var font = Raylib.LoadFontFromMemory(type, data, size, Codepoints, Codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Debug.LogWarning($"The TrueType font could not be rasterised at {size} px; that size uses the built-in font.");
            return _builtIn ??= new FontFace(Raylib.GetFontDefault(), owned: false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, owned: true);
    }

    private FontFace? LoadFallback(int size)
    {
        var font = Raylib.LoadFontFromMemory(_fallbackType, _fallbackData!, size, _fallbackCodepoints, _fallbackCodepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Debug.LogWarning($"The fallback font could not be rasterised at {size} px: letters the main font lacks show as '?'.");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, owned: true);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        // Punctuation, arrows and symbols a game's labels use, and the password mask.
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x266A, 0x266B, 0x2713, 0x2714, 0x2717,
            0x25B6, 0x25C0, 0x2715, 0x221E, 0x00D7]);
        return list.Distinct().ToArray();
    }
}
