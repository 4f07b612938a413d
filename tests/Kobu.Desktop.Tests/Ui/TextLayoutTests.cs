/*
 * Checks how text layout cuts a string into lines and adds up their widths. Each case lays out one
 * string into an empty list of TextLine values, then cuts the string by each line's start and
 * length, so the expected words prove the offsets as well as the breaks. FixedWidth stands in for
 * a real font, which lets the widths be counted by hand.
 */
namespace Kobu.Desktop.Tests.Ui;

using Kobu.Engine.Desktop.Ui;

public sealed class TextLayoutTests
{
    /// <summary>
    /// A break at a space drops that one space, and spaces left before it stay in the line but not
    /// in its width: "hello  " has seven characters yet measures 50. A word wider than the limit is
    /// split between letters, three to a line at 35 pixels. Empty text still gives one line of
    /// width 0.
    /// </summary>
    [Theory]
    [InlineData("hello world", 1000f, true, new[] { "hello world" }, new[] { 110f })]
    [InlineData("hello world", 60f, true, new[] { "hello", "world" }, new[] { 50f, 50f })]
    [InlineData("hello   world", 70f, true, new[] { "hello  ", "world" }, new[] { 50f, 50f })]
    [InlineData("a bb ccc dddd", 70f, true, new[] { "a bb", "ccc", "dddd" }, new[] { 40f, 30f, 40f })]
    [InlineData("abcdefghij", 35f, true, new[] { "abc", "def", "ghi", "j" }, new[] { 30f, 30f, 30f, 10f })]
    [InlineData("one\ntwo words", 1000f, true, new[] { "one", "two words" }, new[] { 30f, 90f })]
    [InlineData("no wrap at all here", 30f, false, new[] { "no wrap at all here" }, new[] { 190f })]
    [InlineData("line\n\nend", 1000f, false, new[] { "line", "", "end" }, new[] { 40f, 0f, 30f })]
    [InlineData("", 100f, true, new[] { "" }, new[] { 0f })]
    public void TextBreaksAtLineBreaksAndWrapsAtTheLastFittingSpace(string text, float width, bool wrap, string[] lines, float[] widths)
    {
        var laid = new List<TextLine>();

        TextLayout.Layout(text, new FixedWidth(), 20f, width, wrap, laid);

        Assert.Equal(lines, laid.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.Equal(widths, laid.Select(l => l.Width).ToArray());
    }

    [Fact]
    public void MeasuringScalesTheFontAdvancesToTheSizeAndKeepsSurrogatePairsWhole()
    {
        // Each advance is 20 * 40 / 40 = 20 pixels, so two letters make 40.
        Assert.Equal(40f, TextLayout.Measure("ab", new FixedWidth(), 40f));
        // The emoji is two chars but one code point, so it counts once: 20 * 20 / 40 = 10.
        // Measured char by char it would give 20.
        Assert.Equal(10f, TextLayout.Measure("\U0001F600", new FixedWidth(), 20f));
    }

    /// <summary>Every character 20 pixels wide at a base size of 40: 10 pixels at the 20-pixel size the cases use.</summary>
    private sealed class FixedWidth : IGlyphMetrics
    {
        public float BaseSize => 40f;

        public float Advance(int codepoint) => 20f;

        public bool Has(int codepoint) => true;
    }
}
