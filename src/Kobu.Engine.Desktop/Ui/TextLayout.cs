namespace Kobu.Engine.Desktop.Ui;

/// <summary>
/// Breaks text into lines: at every line break, and when wrapping, at the last space that keeps a
/// line within the width (a word longer than the width is split between characters). Spaces at a
/// wrapped line's end are not counted in its width. Allocates nothing beyond the caller's list.
/// </summary>
internal static class TextLayout
{
    public static void Layout(ReadOnlySpan<char> text, IGlyphMetrics metrics, float pixelSize, float maxWidth, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        var scale = pixelSize / metrics.BaseSize;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, i - lineStart, width));
                i++;
                lineStart = i;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            var length = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            var codepoint = length == 2 ? char.ConvertToUtf32(c, text[i + 1]) : c;
            var advance = c == '\r' ? 0f : metrics.Advance(codepoint) * scale;
            if (wrap && c != ' ' && width + advance > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add(new TextLine(lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    while (lineStart < i && text[lineStart] == ' ')
                    {
                        lineStart++;
                    }
                    width = Measure(text[lineStart..i], metrics, pixelSize);
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i - lineStart, width));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
                continue;
            }
            if (c == ' ')
            {
                // The width up to the first of a run of spaces is what the line shows if it breaks here.
                if (lastSpace != i - 1)
                {
                    widthAtSpace = width;
                }
                lastSpace = i;
            }
            width += advance;
            i += length;
        }
        lines.Add(new TextLine(lineStart, text.Length - lineStart, width));
    }

    /// <summary>The width in pixels of one line of text at a size.</summary>
    public static float Measure(ReadOnlySpan<char> text, IGlyphMetrics metrics, float pixelSize)
    {
        var scale = pixelSize / metrics.BaseSize;
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is '\n' or '\r')
            {
                continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                width += metrics.Advance(char.ConvertToUtf32(c, text[i + 1])) * scale;
                i++;
                continue;
            }
            width += metrics.Advance(c) * scale;
        }
        return width;
    }
}
