namespace Kobu.Engine.Desktop.Ui;

using Kobu.Engine.Ui;

/// <summary>
/// Where the window draws a label's text: the box its fitted lines cover, measured with the same
/// font files, sizes and fitting as the window, but without one (for layout checks on any machine).
/// </summary>
public sealed class TextMeasure
{
    private readonly IFontSource _fonts;
    private readonly List<TextLine> _lines = new(8);

    private TextMeasure(IFontSource fonts) => _fonts = fonts;

    /// <summary>Measures with the system's sans-serif faces, as the window finds them; null (with the reason) when there are none.</summary>
    public static TextMeasure? FromSystemFonts(out string? problem)
    {
        var fonts = FontFileMetrics.FromSystem(out problem);
        return fonts is null ? null : new TextMeasure(fonts);
    }

    /// <summary>The box, in screen pixels, that the label's text covers when drawn in its rectangle at a scale.</summary>
    public UiRect DrawnBox(UiText text, UiRect rect, float scale)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TextPainter.DrawnBox(text, rect, scale, _fonts, _lines);
    }

    /// <summary>How many characters of the last measured text are drawn (an ellipsis not counted).</summary>
    public int ShownCharacters
    {
        get
        {
            var count = 0;
            foreach (var line in _lines)
            {
                count += line.Length;
            }
            return count;
        }
    }

    /// <summary>Whether the drawn text was cut (it ends in an ellipsis somewhere).</summary>
    public bool WasCut
    {
        get
        {
            foreach (var line in _lines)
            {
                if (line.Ellipsis)
                {
                    return true;
                }
            }
            return false;
        }
    }
}
