namespace Kobu.Desktop.Tests.Rendering;

using System.Text.RegularExpressions;
using Kobu.Desktop.Tests.Harness;
using Kobu.Engine.Desktop.Diagnostics;
using Kobu.Testing;

/// <summary>
/// The quality levels on the real window: each level's buffer is what it asks for (multisampling,
/// the scene's share of the window), the same frame of a run drawn at Medium and Low still shows
/// what High shows where High shows it (runner, notes, track, widgets), and the widgets stay sharp
/// over a scene drawn at half size.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class QualityLevelTests(DisplayFixture display)
{
    // Blocks of the picture compared by their mean colour, each against High's blocks around it (a
    // thin edge drawn at half size may land a pixel or two away): blur and edge smoothing move a
    // block's mean little, a missing shape a lot.
    private const int Block = 16;
    private const int Slack = 4;
    private const double BlockTolerance = 40;

    [Fact]
    public async Task EachLevelReachesTheWindowAndShowsWhatHighShows()
    {
        var screen = display.RequireDisplay();
        using var folder = new TempFolder("kobu-quality");
        var prefix = Path.Combine(folder.Path, "level");
        await using var game = GameProcess.Start(screen,
            "--autoplay", "--song", "3", "--seed", "7", "--quality", "high", "--screenshot", Path.Combine(folder.Path, "shown.png"), "--screenshot-quality", prefix, "--after", "5");

        var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(120));

        Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        var buffers = game.Output.Select(l => BufferLine().Match(l)).Where(m => m.Success)
            .GroupBy(m => m.Groups["level"].Value).ToDictionary(g => g.Key, g => g.Last());
        Assert.True(buffers.Count == 3, "buffers reported:\n" + string.Join('\n', game.Output.Where(l => l.StartsWith("quality:", StringComparison.Ordinal))));
        // The driver may give more samples than asked (this software rasteriser offers only 4), never fewer.
        AssertBuffer(buffers["High"], minSamples: 4, "540x960", smoothing: "off");
        AssertBuffer(buffers["Medium"], minSamples: 2, "405x720", smoothing: "off");
        AssertBuffer(buffers["Low"], minSamples: 0, "270x480", smoothing: "on");

        var high = PngImage.Read(prefix + "-high.png");
        // The run's track was drawn (not a cleared window): a pale road down the middle of the lower half.
        var road = RegionStats.Of(high, 200, 600, 140, 100);
        Assert.True(road.MeanR > 180 && road.MeanG > 170, $"road {road}");
        foreach (var level in new[] { "medium", "low" })
        {
            var other = PngImage.Read($"{prefix}-{level}.png");
            Assert.Equal((high.Width, high.Height), (other.Width, other.Height));
            var (count, where) = DifferingBlocks(high, other);
            Assert.True(count <= 4, $"{level} against high: {count} blocks of {Block} px differ by more than {BlockTolerance} ({where})");
            var ssim = PictureSimilarity.Ssim(Luma(high), Luma(other), high.Width, high.Height);
            Assert.True(ssim > 0.85, $"{level} against high: SSIM {ssim:0.000}");
        }
    }

    [Fact]
    public async Task TheWidgetsStayAtFullSizeOverASceneDrawnAtHalfSize()
    {
        var screen = display.RequireDisplay();
        using var folder = new TempFolder("kobu-quality-widgets");
        var prefix = Path.Combine(folder.Path, "level");
        await using var game = GameProcess.Start(screen,
            "--autoplay", "--song", "3", "--seed", "7", "--screenshot", Path.Combine(folder.Path, "shown.png"), "--screenshot-quality", prefix, "--after", "4");

        var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(120));

        Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        var high = PngImage.Read(prefix + "-high.png");
        var low = PngImage.Read(prefix + "-low.png");
        // The score's digits under the top bar: drawn at the window's size they are as crisp at Low as at High.
        var (x, y, w, h) = (225, 80, 90, 50);
        var crispHigh = Sharpness(high, x, y, w, h);
        var crispLow = Sharpness(low, x, y, w, h);
        Assert.True(crispHigh > 4, $"no score text at High: sharpness {crispHigh:0.0}");
        Assert.True(crispLow > crispHigh * 0.9, $"the score at Low is blurred: sharpness {crispLow:0.0} against {crispHigh:0.0} at High");
        // The 3D scene itself is drawn at half size: its fine detail (the far track and trees) is softer.
        var sceneHigh = Sharpness(high, 60, 250, 420, 200);
        var sceneLow = Sharpness(low, 60, 250, 420, 200);
        Assert.True(sceneLow < sceneHigh * 0.8, $"the scene at Low is nearly as sharp as at High ({sceneLow:0.0} against {sceneHigh:0.0}): not drawn at half size?");
    }

    [Fact]
    public void TheBlockComparisonForgivesBlurButNotAShapeMissing()
    {
        var scene = Picture(96, 96, (x, y) => x >= 30 && x < 60 && y >= 30 && y < 60 ? 230 : 40);
        var blurred = Picture(96, 96, (x, y) => x >= 29 && x < 61 && y >= 29 && y < 61 ? ((x is 29 or 60) || (y is 29 or 60) ? 135 : 230) : 40);
        var missing = Picture(96, 96, (x, y) => 40);

        Assert.Equal(0, DifferingBlocks(scene, blurred).Count);
        Assert.True(DifferingBlocks(scene, missing).Count >= 4);
    }

    [GeneratedRegex(@"^quality: level=(?<level>\w+) samples=(?<samples>\d+) scene=(?<scene>\d+x\d+) window=(?<window>\d+x\d+) smoothing=(?<smoothing>\w+)")]
    private static partial Regex BufferLine();

    private static void AssertBuffer(Match line, int minSamples, string scene, string smoothing)
    {
        var samples = int.Parse(line.Groups["samples"].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(minSamples == 0 ? samples == 0 : samples >= minSamples, $"{line.Value}: {samples} samples");
        Assert.Equal(scene, line.Groups["scene"].Value);
        Assert.Equal("540x960", line.Groups["window"].Value);
        Assert.Equal(smoothing, line.Groups["smoothing"].Value);
    }

    /// <summary>Blocks of <paramref name="b"/> whose mean colour is more than the tolerance from that of every block of <paramref name="a"/> up to <see cref="Slack"/> pixels away, and where they lie.</summary>
    private static (int Count, string Where) DifferingBlocks(PngImage a, PngImage b)
    {
        var count = 0;
        var where = new List<string>();
        for (var by = 0; by + Block <= a.Height; by += Block)
        {
            for (var bx = 0; bx + Block <= a.Width; bx += Block)
            {
                var mb = RegionStats.Of(b, bx, by, Block, Block);
                var best = double.MaxValue;
                for (var dy = -Slack; dy <= Slack && best > BlockTolerance; dy += Slack)
                {
                    for (var dx = -Slack; dx <= Slack && best > BlockTolerance; dx += Slack)
                    {
                        int x = bx + dx, y = by + dy;
                        if (x < 0 || y < 0 || x + Block > a.Width || y + Block > a.Height)
                        {
                            continue;
                        }
                        var ma = RegionStats.Of(a, x, y, Block, Block);
                        best = Math.Min(best, Math.Max(Math.Abs(ma.MeanR - mb.MeanR), Math.Max(Math.Abs(ma.MeanG - mb.MeanG), Math.Abs(ma.MeanB - mb.MeanB))));
                    }
                }
                if (best > BlockTolerance)
                {
                    count++;
                    if (where.Count < 10)
                    {
                        where.Add($"({bx},{by}) by {best:0}");
                    }
                }
            }
        }
        return (count, string.Join(", ", where));
    }

    // Mean brightness step between neighbouring pixels: a sharp picture has big steps at its edges.
    private static double Sharpness(PngImage image, int x, int y, int width, int height)
    {
        double total = 0;
        var n = 0;
        for (var py = y; py < y + height; py++)
        {
            for (var px = x; px < x + width - 1; px++)
            {
                total += Math.Abs(Brightness(image, px + 1, py) - Brightness(image, px, py));
                n++;
            }
        }
        return total / n;
    }

    private static double Brightness(PngImage image, int x, int y)
    {
        var p = image[x, y];
        return (0.299 * p.R) + (0.587 * p.G) + (0.114 * p.B);
    }

    private static float[] Luma(PngImage image) => PictureSimilarity.Luma(image.Rgba, image.Width, image.Height);

    private static PngImage Picture(int width, int height, Func<int, int, int> grey)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = (byte)grey(x, y);
                rgba[i + 3] = 255;
            }
        }
        return PngImage.FromPixels(width, height, rgba);
    }
}
