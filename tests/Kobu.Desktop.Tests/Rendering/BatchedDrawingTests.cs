namespace Kobu.Desktop.Tests.Rendering;

using Kobu.Desktop.Tests.Harness;
using Kobu.Testing;

/// <summary>
/// Merging the scene's shapes into shared buffers must not change the picture: the same frame of a
/// run, drawn merged and drawn shape by shape, matches within a small colour tolerance.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BatchedDrawingTests(DisplayFixture display)
{
    // Per channel; merged vertices are moved on the CPU, so edges may land a rounding apart.
    private const int Tolerance = 24;

    [Fact]
    public async Task ARunDrawnFromMergedBuffersLooksAsItDoesDrawnShapeByShape()
    {
        var screen = display.RequireDisplay();
        using var folder = new TempFolder("kobu-batch");
        var merged = Path.Combine(folder.Path, "merged.png");
        var single = Path.Combine(folder.Path, "single.png");
        await using var game = GameProcess.Start(screen,
            "--autoplay", "--song", "3", "--screenshot", merged, "--screenshot-unbatched", single, "--after", "5");

        var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(120));

        Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        var a = PngImage.Read(merged);
        var b = PngImage.Read(single);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The run's track was drawn (not a cleared window): a pale road down the middle of the lower half.
        var road = RegionStats.Of(a, 200, 600, 140, 100);
        Assert.True(road.MeanR > 180 && road.MeanG > 170, $"road {road}");
        var (off, worst) = Compare(a, b);
        // A few pixels along edges may differ by more than the tolerance; a shape missing or
        // coloured wrong would differ over thousands.
        Assert.True(off <= a.Width * a.Height / 2000, $"{off} pixels differ by more than {Tolerance} (worst {worst})");
    }

    private static (int Off, int Worst) Compare(PngImage a, PngImage b)
    {
        var off = 0;
        var worst = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[i]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2])));
            worst = Math.Max(worst, d);
            if (d > Tolerance)
            {
                off++;
            }
        }
        return (off, worst);
    }
}
