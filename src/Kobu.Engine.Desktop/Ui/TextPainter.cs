namespace Kobu.Engine.Desktop.Ui;

using System.Numerics;
using Kobu.Engine.Ui;
using Raylib_cs;

/// <summary>
/// Lays out and draws labels: alignment in both directions, wrapping at the rectangle's width, a
/// shadow or outline behind the glyphs, and bold from the bold face (or a doubled stroke without
/// one). Outlined labels that hold still are shown from finished pictures (see <see cref="OutlinedLabels"/>).
/// Measuring uses the fonts' managed advance tables, so drawing text allocates nothing.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    /// <summary>Line pitch as a multiple of the font size.</summary>
    public const float LineSpacing = TextFit.LineSpacing;

    private const int PasswordMask = 0x2022;

    private static readonly Vector2[] OutlineRing = BuildRing(16);
    private readonly FontSet _fonts;
    private readonly List<TextLine> _lines = new(16);
    private readonly OutlinedLabels _outlined = new();
    private readonly Action<LabelLook, Vector2> _drawLook;

    public TextPainter(FontSet fonts)
    {
        _fonts = fonts;
        _drawLook = DrawLook;
    }

    public FontSet Fonts => _fonts;

    /// <summary>Draws a label fitted into its rectangle by its overflow mode (<see cref="TextFit"/>).</summary>
    public void Draw(UiText text, UiRect rect, float scale)
    {
        var value = text.Text;
        var color = text.DrawColor;
        if (value.Length == 0 || color.A <= 0.002f)
        {
            return;
        }
        _fonts.Cover(value);
        var size = TextFit.Fit(value, text.Overflow, text.Bold, text.FontSize * scale, rect, _fonts, _lines);
        if (size < 1f)
        {
            return;
        }
        DrawLaidOut(value, text, rect, size, 0f, text.FontSize * scale);
    }

    /// <summary>Draws an input field's one line unfitted, moved left by <paramref name="scrollX"/> to keep the caret in view (the field clips it).</summary>
    public void DrawField(UiText text, UiRect rect, float scale, float scrollX)
    {
        var value = text.Text;
        var size = text.FontSize * scale;
        if (value.Length == 0 || size < 1f || text.DrawColor.A <= 0.002f)
        {
            return;
        }
        _fonts.Cover(value);
        TextLayout.Layout(value, _fonts.Get(text.Bold, size), size, rect.Width, wrap: false, _lines);
        DrawLaidOut(value, text, rect, size, scrollX, requestedSize: 0f);
    }

    /// <summary>The rectangle, in pixels, that a label's fitted text covers when drawn in a rectangle.</summary>
    public UiRect DrawnBox(UiText text, UiRect rect, float scale) => DrawnBox(text, rect, scale, _fonts, _lines);

    /// <summary>The same box measured with any font source (the layout checks measure without a window).</summary>
    public static UiRect DrawnBox(UiText text, UiRect rect, float scale, IFontSource fonts, List<TextLine> lines)
    {
        var size = text.Text.Length == 0 ? 0f : TextFit.Fit(text.Text, text.Overflow, text.Bold, text.FontSize * scale, rect, fonts, lines);
        return TextFit.Box(lines, text.HorizontalAlign, text.VerticalAlign, rect, size);
    }

    // requestedSize is the size the fit started from (0 for an unfitted field), so a cached picture can lay the same lines out again.
    private void DrawLaidOut(string value, UiText text, UiRect rect, float size, float scrollX, float requestedSize)
    {
        var face = _fonts.Get(text.Bold, size);
        var top = TextFit.BlockTop(text.VerticalAlign, rect, size, _lines.Count);
        var color = text.DrawColor;
        var main = RlColor(color);
        var fauxBold = text.Bold && !_fonts.HasBold;
        switch (text.Effect)
        {
            case UiTextEffect.Shadow:
                var offset = MathF.Max(1f, size * 0.1f);
                DrawLines(value, text.HorizontalAlign, fauxBold, face, rect, top, size, scrollX, new Vector2(offset, offset), RlColor(text.EffectColor, color.A));
                break;
            case UiTextEffect.Outline:
                var width = MathF.Max(1f, size * 0.1f);
                var effect = RlColor(text.EffectColor, color.A);
                var steps = width > 3f ? 16 : 8;
                if (Cached && !Backdrop && scrollX == 0f && requestedSize > 0f)
                {
                    var look = LookOf(value, text, face, rect, top, size, requestedSize, main, effect, width, steps);
                    if (_outlined.TryDraw(text, look))
                    {
                        return;
                    }
                }
                DrawOutline(value, text.HorizontalAlign, fauxBold, face, rect, top, size, scrollX, effect, width, steps);
                break;
        }
        DrawLines(value, text.HorizontalAlign, fauxBold, face, rect, top, size, scrollX, Vector2.Zero, main);
    }

    /// <summary>Keeps outlined labels that hold still as finished pictures (on by default); off draws every outline pass by pass.</summary>
    public bool Cached { get; set; } = true;

    /// <summary>Set while backdrop canvases are drawn: they may be scaled to the scene's size, where a picture made at full size would not match.</summary>
    public bool Backdrop { get; set; }

    /// <summary>Outlined labels held as pictures now.</summary>
    public int CachedLabels => _outlined.CachedCount;

    /// <summary>Makes the pictures of outlined labels that held still; call at the start of a frame, before anything is drawn.</summary>
    public void PrepareCached() => _outlined.Prepare(_drawLook);

    public void Dispose() => _outlined.Dispose();

    private LabelLook LookOf(string value, UiText text, FontFace face, UiRect rect, float top, float size, float requestedSize, Raylib_cs.Color main, Raylib_cs.Color effect, float width, int steps)
    {
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var l = 0; l < _lines.Count; l++)
        {
            var x = TextFit.LineX(text.HorizontalAlign, rect, _lines[l].Width);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + _lines[l].Width);
        }
        var height = TextFit.BlockHeight(size, _lines.Count);
        // Room for the outline and for glyphs reaching past their advance or the line's height.
        var pad = width + (size * 0.5f) + 2f;
        // An even corner: glyph places are rounded half to even, which a move by an even number of pixels keeps.
        var origin = new Vector2(Even(left - pad), Even(top - pad));
        var w = (int)MathF.Ceiling(right + pad - origin.X);
        var h = (int)MathF.Ceiling(top + height + pad - origin.Y);
        var fauxBold = text.Bold && !_fonts.HasBold;
        return new LabelLook(value, face, size, requestedSize, text.HorizontalAlign, text.Overflow, text.Bold, fauxBold, rect, top, Pack(main), Pack(effect), width, steps, origin, w, h);
    }

    // Draws a look into its own picture: the same fit and passes as on the window, moved by whole pixels.
    private void DrawLook(LabelLook look, Vector2 shift)
    {
        var rect = new UiRect(look.Rect.X + shift.X, look.Rect.Y + shift.Y, look.Rect.Width, look.Rect.Height);
        TextFit.Fit(look.Value, look.Overflow, look.Bold, look.RequestedSize, rect, _fonts, _lines);
        var top = look.Top + shift.Y;
        DrawOutline(look.Value, look.Align, look.FauxBold, look.Face, rect, top, look.Size, 0f, Unpack(look.Effect), look.OutlineWidth, look.Steps);
        DrawLines(look.Value, look.Align, look.FauxBold, look.Face, rect, top, look.Size, 0f, Vector2.Zero, Unpack(look.Main));
    }

    private void DrawOutline(string value, UiHorizontalAlign align, bool fauxBold, FontFace face, UiRect rect, float top, float size, float scrollX, Raylib_cs.Color effect, float width, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            DrawLines(value, align, fauxBold, face, rect, top, size, scrollX, OutlineRing[i * 16 / steps] * width, effect);
        }
    }

    private static float Even(float v) => 2f * MathF.Floor(v * 0.5f);

    private static uint Pack(Raylib_cs.Color c) => ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;

    private static Raylib_cs.Color Unpack(uint v) => new((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    /// <summary>The width in pixels of one line of a label's font at a size.</summary>
    public float Measure(ReadOnlySpan<char> value, bool bold, float pixelSize)
    {
        _fonts.Cover(value);
        return TextLayout.Measure(value, _fonts.Get(bold, pixelSize), pixelSize);
    }

    /// <summary>Where the first line of a one-line label starts (left edge) and its top, for a caret.</summary>
    public Vector2 FirstLineOrigin(UiText text, UiRect rect, float scale, float lineWidth)
    {
        var size = text.FontSize * scale;
        var x = text.HorizontalAlign switch
        {
            UiHorizontalAlign.Left => rect.X,
            UiHorizontalAlign.Right => rect.Right - lineWidth,
            _ => rect.X + ((rect.Width - lineWidth) * 0.5f),
        };
        return new Vector2(x, TextFit.BlockTop(text.VerticalAlign, rect, size, 1));
    }

    private void DrawLines(string value, UiHorizontalAlign align, bool fauxBold, FontFace face, UiRect rect, float top, float size, float scrollX, Vector2 offset, Raylib_cs.Color color)
    {
        for (var l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            var x = TextFit.LineX(align, rect, line.Width) - (align == UiHorizontalAlign.Left ? scrollX : 0f);
            var y = top + (l * size * LineSpacing);
            var origin = new Vector2(MathF.Round(x + offset.X), MathF.Round(y + offset.Y));
            var span = value.AsSpan(line.Start, line.Length);
            DrawRun(span, face, origin, size, color, line.Ellipsis);
            if (fauxBold)
            {
                DrawRun(span, face, origin + new Vector2(MathF.Max(1f, size / 24f), 0f), size, color, line.Ellipsis);
            }
        }
    }

    private static void DrawRun(ReadOnlySpan<char> run, FontFace face, Vector2 origin, float size, Raylib_cs.Color color, bool ellipsis = false)
    {
        var scale = size / face.BaseSize;
        var x = origin.X;
        for (var i = 0; i < run.Length; i++)
        {
            int codepoint = run[i];
            if (char.IsHighSurrogate(run[i]) && i + 1 < run.Length && char.IsLowSurrogate(run[i + 1]))
            {
                codepoint = char.ConvertToUtf32(run[i], run[i + 1]);
                i++;
            }
            if (codepoint == PasswordMask && !face.Has(PasswordMask))
            {
                // A font without the password dot shows an asterisk, not a question mark.
                codepoint = '*';
            }
            if (codepoint is not (' ' or '\r' or '\t'))
            {
                Raylib.DrawTextCodepoint(face.For(codepoint).Font, codepoint, new Vector2(x, origin.Y), size, color);
            }
            x += face.Advance(codepoint) * scale;
        }
        if (ellipsis)
        {
            DrawRun(face.Has(TextFit.EllipsisChar) ? "\u2026" : "...", face, origin with { X = x }, size, color);
        }
    }

    private static Raylib_cs.Color RlColor(Kobu.Engine.Rendering.Color c) => Rendering.RlColor.From(c);

    private static Raylib_cs.Color RlColor(Kobu.Engine.Rendering.Color c, float alphaScale) => Rendering.RlColor.From(c, alphaScale);

    private static Vector2[] BuildRing(int count)
    {
        var ring = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var a = 2f * MathF.PI * i / count;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return ring;
    }
}
