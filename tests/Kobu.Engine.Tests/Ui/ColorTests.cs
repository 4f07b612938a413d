/*
 * Pins down how Color reads and writes hex text, multiplies tints and turns float channels into
 * bytes.
 */
namespace Kobu.Engine.Tests.Ui;

using Kobu.Engine.Rendering;
using Xunit;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff800040", 255, 128, 0, 64)]
    [InlineData("  #00ff7f  ", 0, 255, 127, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    public void HexTextReadsAsBytes(string hex, int r, int g, int b, int a)
    {
        var c = Color.FromHex(hex);
        Assert.Equal((r, g, b, a), (c.R8, c.G8, c.B8, c.A8));
        // Writing the colour out and reading it back must give an equal one, alpha included.
        Assert.Equal(c, Color.FromHex(c.ToHex()));
    }

    /// <summary>
    /// Covers empty text, three digits, letters outside A to F, seven digits and a minus sign.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#FF00001")]
    [InlineData("#-F0000")]
    public void MalformedHexIsRefusedWithTheText(string hex)
    {
        var ex = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        Assert.Contains($"\"{hex}\"", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TintsMultiplyAndAlphaCanBeReplaced()
    {
        var c = Color.FromBytes(255, 128, 0).WithAlpha(0.5f);
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 0.5f), c);
        // Channels multiply one by one, alpha too: 128/255 × 0.5 = 64/255.
        Assert.Equal(new Color(0.5f, 64 / 255f, 0f, 0.25f), c * new Color(0.5f, 0.5f, 0.5f, 0.5f));
        Assert.Equal(Color.White, Color.White * Color.White);
        Assert.Equal(0, Color.Clear.A8);
        // Out-of-range channels are clamped when read as bytes: 2 gives 255 and -1 gives 0, with
        // no wrap-around.
        Assert.Equal(255, new Color(2f, -1f, 0f).R8);
        Assert.Equal(0, new Color(2f, -1f, 0f).G8);
    }
}
