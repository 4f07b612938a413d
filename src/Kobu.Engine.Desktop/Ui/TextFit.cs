namespace Kobu.Engine.Desktop.Ui;

using Kobu.Engine.Ui;

/// <summary>
/// Fits a label's text into its rectangle by its overflow mode: the pixel size it is drawn at and its
/// lines, each within the width, as many as the height holds, a cut line ending in an ellipsis. A
/// rectangle lower than one line shrinks the text to its height. Drawing and the layout checks both
/// ask here, so what is checked is what is drawn.
/// </summary>
internal static class TextFit
{
    /// <summary>Line pitch as a multiple of the font size.</summary>
    public const float LineSpacing = 1.18f;

    /// <summary>How far <see cref="UiTextOverflow.Shrink"/> may go, as a fraction of the label's size.</summary>
    public const float SmallestShrink = 0.5f;

    public const int EllipsisChar = 0x2026;

    /// <summary>Lays the text out in the rectangle; returns the pixel size to draw at (0 when nothing fits).</summary>
    public static float Fit(ReadOnlySpan<char> text, UiTextOverflow overflow, bool bold, float pixelSize, UiRect rect, IFontSource fonts, List<TextLine> lines)
    {
        lines.Clear();
        var size = MathF.Min(pixelSize, rect.Height);
        if (size < 1f || rect.Width <= 0f)
        {
            return 0f;
        }
        if (overflow == UiTextOverflow.Shrink)
        {
            var floor = MathF.Max(1f, MathF.Min(size, pixelSize * SmallestShrink));
            while (true)
            {
                var metrics = fonts.Metrics(bold, size);
                TextLayout.Layout(text, metrics, size, rect.Width, wrap: false, lines);
                if ((Fits(lines, rect.Width) && LinesThatFit(rect.Height, size) >= lines.Count) || size <= floor)
                {
                    break;
                }
                size = MathF.Max(floor, size * 0.92f);
            }
            Cut(text, fonts.Metrics(bold, size), size, rect, lines);
            return size;
        }
        var face = fonts.Metrics(bold, size);
        TextLayout.Layout(text, face, size, rect.Width, overflow == UiTextOverflow.Wrap, lines);
        Cut(text, face, size, rect, lines);
        return size;
    }

    /// <summary>The rectangle the fitted lines cover, with the label's alignment, in the rectangle's pixels.</summary>
    public static UiRect Box(List<TextLine> lines, UiHorizontalAlign horizontal, UiVerticalAlign vertical, UiRect rect, float size)
    {
        if (lines.Count == 0 || size <= 0f)
        {
            return new UiRect(rect.X, rect.Y, 0f, 0f);
        }
        var left = float.MaxValue;
        var right = float.MinValue;
        for (var i = 0; i < lines.Count; i++)
        {
            var x = LineX(horizontal, rect, lines[i].Width);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + lines[i].Width);
        }
        var top = BlockTop(vertical, rect, size, lines.Count);
        return new UiRect(left, top, MathF.Max(0f, right - left), BlockHeight(size, lines.Count));
    }

    public static float LineX(UiHorizontalAlign align, UiRect rect, float width) => align switch
    {
        UiHorizontalAlign.Left => rect.X,
        UiHorizontalAlign.Right => rect.Right - width,
        _ => rect.X + ((rect.Width - width) * 0.5f),
    };

    public static float BlockTop(UiVerticalAlign align, UiRect rect, float size, int lineCount)
    {
        var height = BlockHeight(size, lineCount);
        return align switch
        {
            UiVerticalAlign.Top => rect.Y,
            UiVerticalAlign.Bottom => rect.Bottom - height,
            _ => rect.Y + ((rect.Height - height) * 0.5f),
        };
    }

    public static float BlockHeight(float size, int lineCount) => size + (Math.Max(0, lineCount - 1) * size * LineSpacing);

    /// <summary>The width of the ellipsis, or of three dots where the font has no ellipsis.</summary>
    public static float EllipsisWidth(IGlyphMetrics metrics, float size) => metrics.Has(EllipsisChar)
        ? TextLayout.Measure("\u2026", metrics, size)
        : TextLayout.Measure("...", metrics, size);

    // How many lines of a size the height holds (at least one: the size was brought within the height).
    private static int LinesThatFit(float height, float size) => 1 + (int)MathF.Floor(((height - size) / (size * LineSpacing)) + 1e-4f);

    private static bool Fits(List<TextLine> lines, float width)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Width > width + 0.01f)
            {
                return false;
            }
        }
        return true;
    }

    // Drops the lines below the foot and cuts every line still wider than the rectangle; the last line
    // kept of a longer text ends in an ellipsis, so the player sees that there is more.
    private static void Cut(ReadOnlySpan<char> text, IGlyphMetrics metrics, float size, UiRect rect, List<TextLine> lines)
    {
        var fit = LinesThatFit(rect.Height, size);
        var dropped = lines.Count > fit;
        if (dropped)
        {
            lines.RemoveRange(fit, lines.Count - fit);
        }
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var last = dropped && i == lines.Count - 1;
            if (line.Width > rect.Width + 0.01f || last)
            {
                lines[i] = Shorten(text, line, metrics, size, rect.Width);
            }
        }
    }

    /// <summary>The longest start of the line that leaves room for the ellipsis, without trailing spaces.</summary>
    private static TextLine Shorten(ReadOnlySpan<char> text, TextLine line, IGlyphMetrics metrics, float size, float width)
    {
        var ellipsis = EllipsisWidth(metrics, size);
        if (ellipsis > width)
        {
            return new TextLine(line.Start, 0, 0f);
        }
        var scale = size / metrics.BaseSize;
        var used = 0f;
        var end = line.Start;
        var stop = line.Start + line.Length;
        while (end < stop)
        {
            var c = text[end];
            var length = char.IsHighSurrogate(c) && end + 1 < stop && char.IsLowSurrogate(text[end + 1]) ? 2 : 1;
            var codepoint = length == 2 ? char.ConvertToUtf32(c, text[end + 1]) : c;
            var advance = c == '\r' ? 0f : metrics.Advance(codepoint) * scale;
            if (used + advance + ellipsis > width)
            {
                break;
            }
            used += advance;
            end += length;
        }
        while (end > line.Start && text[end - 1] == ' ')
        {
            end--;
        }
        var kept = TextLayout.Measure(text[line.Start..end], metrics, size);
        return new TextLine(line.Start, end - line.Start, kept + ellipsis, Ellipsis: true);
    }
}
