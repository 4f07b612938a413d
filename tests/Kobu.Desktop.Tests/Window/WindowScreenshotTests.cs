/*
 * Runs the game with its screenshot option and checks the picture it leaves behind. The first test
 * samples regions of the default 540x960 window to show that a scene was really drawn, and the
 * second checks that the size options reach both window and image. The game exits by itself after
 * the delay given, so the file is read only once the process has ended.
 */
namespace Kobu.Desktop.Tests.Window;

using Kobu.Desktop.Tests.Harness;

using Kobu.Testing;

[Collection(WindowCollection.Name)]
public sealed class WindowScreenshotTests(DisplayFixture display)
{
    [Fact]
    public async Task ScreenshotOptionWritesAPngOfTheWindowAndExitsZero()
    {
        var screen = display.RequireDisplay();
        using var folder = new TempFolder("kobu-shot");
        // A folder that does not exist yet: the host creates it.
        var shot = Path.Combine(folder.Path, "nested", "out.png");
        await using var game = GameProcess.Start(screen, "--screenshot", shot, "--after", "2");

        var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(90));

        Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        // Fails on none and also on two: the line belongs to the first frame alone.
        Assert.Single(game.Output, l => l.StartsWith("first-frame-ms=", StringComparison.Ordinal));
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        // Three bands of 320 rows cover the full height of 960, so a picture drawn in only part of
        // the window is caught.
        var bands = new[]
        {
            RegionStats.Of(image, 0, 0, 540, 320),
            RegionStats.Of(image, 0, 320, 540, 320),
            RegionStats.Of(image, 0, 640, 540, 320),
        };
        Assert.All(bands, b => Assert.False(b.IsFlat, $"a band of the window is one flat colour: {b}"));
        // The login scene's 3D backdrop was drawn, not just a cleared window: blue sky above, the
        // pet's grassy island between the tagline and the sign-in card.
        var sky = RegionStats.Of(image, 0, 0, 540, 60);
        // A patch of 40 by 18 pixels at fixed window coordinates, so moving the login layout or
        // its camera means choosing it again.
        var grass = RegionStats.Of(image, 200, 345, 40, 18);
        Assert.True(sky.MeanB > sky.MeanR + 80, $"sky {sky}");
        Assert.True(grass.MeanG > grass.MeanR + 30 && grass.MeanG > grass.MeanB + 30, $"island {grass}");
    }

    [Fact]
    public async Task WindowSizeOptionsSizeTheWindowAndItsScreenshot()
    {
        var screen = display.RequireDisplay();
        using var folder = new TempFolder("kobu-shot");
        var shot = Path.Combine(folder.Path, "wide.png");
        // 800x480 is wider than it is tall, unlike the default, so ignored options or swapped
        // sides would fail the size check.
        await using var game = GameProcess.Start(screen, "--width", "800", "--height", "480", "--screenshot", shot, "--after", "0.5");

        var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(90));

        Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        var image = PngImage.Read(shot);
        Assert.Equal((800, 480), (image.Width, image.Height));
    }
}
