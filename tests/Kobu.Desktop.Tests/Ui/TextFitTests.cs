namespace Kobu.Desktop.Tests.Ui;

using Kobu.Engine.Desktop.Ui;
using Kobu.Engine.Ui;

/// <summary>How a label's text is fitted into its rectangle by its overflow mode, with a font of fixed-width letters.</summary>
public sealed class TextFitTests
{
    // Every letter 10 pixels wide at 20 pixels; the ellipsis too.
    private static readonly FixedFont Font = new();

    public static TheoryData<UiTextOverflow, string, float, float, string[], float> Cases() => new()
    {
        // Text that fits is left alone in every mode.
        { UiTextOverflow.Ellipsis, "short", 100f, 30f, ["short"], 20f },
        { UiTextOverflow.Wrap, "short", 100f, 30f, ["short"], 20f },
        { UiTextOverflow.Shrink, "short", 100f, 30f, ["short"], 20f },
        // A row's title is cut where the ellipsis still fits, without the space before the cut.
        { UiTextOverflow.Ellipsis, "a long song title", 80f, 30f, ["a long…"], 20f },
        { UiTextOverflow.Ellipsis, "one\ntwo three four", 100f, 60f, ["one", "two three…"], 20f },
        // Wrapped text keeps the lines the height holds; the last one kept says there is more.
        { UiTextOverflow.Wrap, "one two three four five", 60f, 50f, ["one", "two…"], 20f },
        { UiTextOverflow.Wrap, "one two three", 60f, 100f, ["one", "two", "three"], 20f },
        // Shrinking: a number too wide gets smaller until it fits (100 pixels wide at 20, 78 at 15.6).
        { UiTextOverflow.Shrink, "1234567890", 80f, 30f, ["1234567890"], 15.57f },
        // Past half its size it is cut instead.
        { UiTextOverflow.Shrink, "12345678901234567890", 60f, 30f, ["12345678901…"], 10f },
        // A box lower than a line brings the size down to the box.
        { UiTextOverflow.Ellipsis, "ok", 100f, 12f, ["ok"], 12f },
        // Not even the ellipsis fits: nothing is drawn rather than a glyph outside the box.
        { UiTextOverflow.Ellipsis, "abc", 5f, 30f, [""], 20f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TextIsFittedIntoItsBoxByItsOverflowMode(UiTextOverflow overflow, string text, float width, float height, string[] expected, float size)
    {
        var lines = new List<TextLine>();
        var rect = new UiRect(0f, 0f, width, height);

        var drawnAt = TextFit.Fit(text, overflow, bold: false, 20f, rect, Font, lines);

        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length) + (l.Ellipsis ? "…" : "")).ToArray());
        Assert.Equal(size, drawnAt, 0.05f);
        var box = TextFit.Box(lines, UiHorizontalAlign.Center, UiVerticalAlign.Middle, rect, drawnAt);
        Assert.True(box.X >= -0.01f && box.Right <= width + 0.01f && box.Y >= -0.01f && box.Bottom <= height + 0.01f, $"{box} leaves {rect}");
    }

    [Fact]
    public void AFontWithoutAnEllipsisEndsACutLineInThreeDots()
    {
        var lines = new List<TextLine>();

        TextFit.Fit("abcdefghij", UiTextOverflow.Ellipsis, bold: false, 20f, new UiRect(0f, 0f, 60f, 30f), new FixedFont(hasEllipsis: false), lines);

        // 60 pixels hold six letters: three for the start, three for the dots.
        Assert.Equal((3, 60f, true), (lines[0].Length, lines[0].Width, lines[0].Ellipsis));
    }

    private sealed class FixedFont(bool hasEllipsis = true) : IFontSource, IGlyphMetrics
    {
        public float BaseSize => 20f;

        public float Advance(int codepoint) => 10f;

        public bool Has(int codepoint) => hasEllipsis || codepoint != TextFit.EllipsisChar;

        public IGlyphMetrics Metrics(bool bold, float pixelSize) => this;
    }
}
