/*
 * Checks how DesktopOptions.Parse splits a command line into the host's own settings and the
 * arguments it leaves over. One test fixes what an empty command line gives, one reads a line that
 * mixes host and game arguments, and a table of bad values fixes the refusal messages. Each test
 * makes its own call and shares no state with the others.
 */
namespace Kobu.Desktop.Tests;

using Kobu.Engine.Desktop;
using Kobu.Engine.Rendering;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void DefaultsAreAPortraitResizableWindowPacedTo60()
    {
        var o = DesktopOptions.Parse([], out var rest);

        Assert.Empty(rest);
        Assert.Equal((540, 960, "Kobu", true, true, 60), (o.Width, o.Height, o.Title, o.Resizable, o.VSync, o.TargetFps));
        Assert.Null(o.ScreenshotPath);
        Assert.Equal(2, o.ScreenshotAfterSeconds);
        Assert.Equal(0, o.MeasureDrawFrames);
        Assert.Null(o.Quality);
    }

    [Fact]
    public void HostOptionsAreReadAndEveryOtherArgumentIsLeftForTheGameInOrder()
    {
        // Game arguments stand before, between and after the host's, so a parser that stopped at
        // the first argument it does not know would fail here.
        var o = DesktopOptions.Parse(
            ["--data-dir", "/tmp/x", "--width", "800", "--height", "600", "--screenshot", "a b.png", "--after", "0.5", "--fps", "30", "--autoplay", "--measure-draw", "100", "--screenshot-unbatched", "u.png", "--control", "--echo-input", "--no-msaa", "--quality", "Medium", "--fullscreen", "--screenshot-quality", "q", "--song", "2"],
            out var rest);

        Assert.Equal(["--data-dir", "/tmp/x", "--autoplay", "--song", "2"], rest);
        Assert.Equal((800, 600, "a b.png", 0.5, 30, 100), (o.Width, o.Height, o.ScreenshotPath, o.ScreenshotAfterSeconds, o.TargetFps, o.MeasureDrawFrames));
        Assert.Equal("u.png", o.UnbatchedScreenshotPath);
        Assert.True(o.ControlFromStdin);
        Assert.True(o.EchoInput);
        Assert.False(o.Multisampling);
        Assert.Equal((QualityLevel.Medium, true, "q"), (o.Quality, o.Fullscreen, o.QualityScreenshotPrefix));
    }

    /// <summary>
    /// In the second row "--height" is not swallowed as the width, so the value counts as missing,
    /// while "-1" after "--after" is read as a value and refused by range. "--quality 2" is refused
    /// although a plain enum parse would accept a number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--width" }, "--width needs a value.")]
    [InlineData(new[] { "--width", "--height", "5" }, "--width needs a value.")]
    [InlineData(new[] { "--width", "wide" }, "--width takes a whole number from 64 to 16384, not \"wide\".")]
    [InlineData(new[] { "--height", "10" }, "--height takes a whole number from 64 to 16384, not \"10\".")]
    [InlineData(new[] { "--after", "-1" }, "--after takes seconds from 0 to 86400, not \"-1\".")]
    [InlineData(new[] { "--after", "NaN" }, "--after takes seconds from 0 to 86400, not \"NaN\".")]
    [InlineData(new[] { "--fps", "1.5" }, "--fps takes a whole number from 0 to 1000, not \"1.5\".")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value.")]
    [InlineData(new[] { "--quality", "ultra" }, "--quality takes auto, high, medium or low, not \"ultra\".")]
    [InlineData(new[] { "--quality", "2" }, "--quality takes auto, high, medium or low, not \"2\".")]
    [InlineData(new[] { "--quality" }, "--quality needs a value.")]
    public void ABadValueIsRefusedWithAMessageNamingTheOption(string[] args, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args, out _));

        // Only the start is compared, so the exception may carry more text after the message.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }
}
