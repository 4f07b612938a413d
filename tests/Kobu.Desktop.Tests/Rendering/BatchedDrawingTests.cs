namespace Kobu.Desktop.Tests.Rendering;

using System.Text.RegularExpressions;
using Kobu.Desktop.Tests.Harness;
using Kobu.Testing;

/// <summary>
/// Merging the scene's shapes into shared buffers must not change the picture: the same frame of a
/// run, drawn merged and drawn shape by shape, matches within a small colour tolerance. Nor must
/// showing an outlined label from its finished picture: it matches the label's outline passes
/// almost exactly.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class BatchedDrawingTests(DisplayFixture display)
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
        // At a fixed level: Auto steps down on a slow machine, and a scene drawn at half size and scaled up turns
        // an edge one scene pixel apart into two window pixels, past what the comparison forgives.
        await using var game = GameProcess.Start(screen,
            "--autoplay", "--song", "3", "--quality", "high", "--screenshot", merged, "--screenshot-unbatched", single, "--after", "5");

        var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(120));

        Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        var a = PngImage.Read(merged);
        var b = PngImage.Read(single);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The run's track was drawn (not a cleared window): a pale road down the middle of the lower half.
        var road = RegionStats.Of(a, 200, 600, 140, 100);
        Assert.True(road.MeanR > 180 && road.MeanG > 170, $"road {road}");
        // Both ways, so a shape only one of the pictures has is found wherever it lies.
        var there = Unmatched(a, b);
        var back = Unmatched(b, a);
        // A few pixels along edges may find no match; a shape missing or coloured wrong leaves thousands.
        var allowed = a.Width * a.Height / 2000;
        Assert.True(there.Count <= allowed && back.Count <= allowed, $"merged against shape by shape: {there}; shape by shape against merged: {back}; allowed {allowed}");
    }

    [Fact]
    public async Task AnOutlinedLabelShownFromItsPictureMatchesItsOutlinePassesPixelForPixel()
    {
        var screen = display.RequireDisplay();
        using var folder = new TempFolder("kobu-labels");
        var held = Path.Combine(folder.Path, "held.png");
        var passes = Path.Combine(folder.Path, "passes.png");
        // The sign-in screen: its outlined title stands on the sky alone, which both ways draw alike.
        await using var game = GameProcess.Start(screen,
            "--quality", "high", "--screenshot", held, "--screenshot-unbatched", passes, "--after", "3");

        var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(120));

        Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        var cached = game.Output.Select(l => LabelsLine().Match(l)).LastOrDefault(m => m.Success);
        Assert.True(cached is not null && int.Parse(cached.Groups["count"].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1,
            "no label was shown from a finished picture:\n" + string.Join('\n', game.Output));
        var a = PngImage.Read(held);
        var b = PngImage.Read(passes);
        var (x0, y0, w, h) = (50, 35, 440, 110);
        int outline = 0, letters = 0, worst = 0, off = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var p = a[x, y];
                outline += p.G < 130 && p.B > 200 ? 1 : 0;
                letters += p.R > 235 && p.G > 235 && p.B > 235 ? 1 : 0;
                var d = Difference(a, x, y, b, x, y);
                worst = Math.Max(worst, d);
                off += d > 4 ? 1 : 0;
            }
        }
        // The title is there, outline and letters, in the picture shown from the held label.
        Assert.True(outline > 2000 && letters > 2000, $"title: {outline} outline pixels, {letters} letter pixels");
        // Colours may round a level or two apart; an outline moved, clipped or missing differs by far more.
        Assert.True(off == 0, $"{off} pixels of the title differ by more than 4 (worst {worst})");
    }

    [Fact]
    public void TheComparisonForgivesAnEdgeMovedAPixelButNotAShapeMissing()
    {
        var scene = Picture(40, 30, (x, y) => x >= 10 && x < 30 && y >= 5 && y < 25);
        var shifted = Picture(40, 30, (x, y) => x >= 11 && x < 31 && y >= 5 && y < 24);
        var missing = Picture(40, 30, (x, y) => false);

        Assert.Equal(0, Unmatched(scene, shifted).Count);
        Assert.Equal(0, Unmatched(shifted, scene).Count);
        Assert.Equal(400, Unmatched(scene, missing).Count);
    }

    /// <summary>
    /// Pixels of <paramref name="a"/> with no pixel of <paramref name="b"/> within one pixel of
    /// them that is within the tolerance on every channel: merged vertices are moved on the CPU
    /// and the shape-by-shape ones by the GPU, so an edge may land a pixel apart, and by how many
    /// pixels depends on the processor's rounding.
    /// </summary>
    private static Mismatch Unmatched(PngImage a, PngImage b)
    {
        var result = new Mismatch(0, 0, a.Width, a.Height, 0, 0);
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var best = int.MaxValue;
                for (var dy = -1; dy <= 1 && best > Tolerance; dy++)
                {
                    for (var dx = -1; dx <= 1 && best > Tolerance; dx++)
                    {
                        int bx = x + dx, by = y + dy;
                        if (bx >= 0 && by >= 0 && bx < b.Width && by < b.Height)
                        {
                            best = Math.Min(best, Difference(a, x, y, b, bx, by));
                        }
                    }
                }
                if (best > Tolerance)
                {
                    result = result.With(x, y, best);
                }
            }
        }
        return result;
    }

    private static int Difference(PngImage a, int ax, int ay, PngImage b, int bx, int by)
    {
        int i = ((ay * a.Width) + ax) * 4, j = ((by * b.Width) + bx) * 4;
        return Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[j]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[j + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[j + 2])));
    }

    private static PngImage Picture(int width, int height, Func<int, int, bool> inside)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                var on = inside(x, y);
                rgba[i] = on ? (byte)230 : (byte)40;
                rgba[i + 1] = on ? (byte)120 : (byte)160;
                rgba[i + 2] = on ? (byte)30 : (byte)220;
                rgba[i + 3] = 255;
            }
        }
        return PngImage.FromPixels(width, height, rgba);
    }

    private readonly record struct Mismatch(int Count, int Worst, int Left, int Top, int Right, int Bottom)
    {
        public Mismatch With(int x, int y, int difference) =>
            new(Count + 1, Math.Max(Worst, difference), Math.Min(Left, x), Math.Min(Top, y), Math.Max(Right, x), Math.Max(Bottom, y));

        public override string ToString() =>
            Count == 0 ? "0 unmatched pixels" : $"{Count} unmatched pixels (worst {Worst}) within x {Left}-{Right}, y {Top}-{Bottom}";
    }

    [GeneratedRegex(@"^labels: cached=(?<count>\d+)")]
    private static partial Regex LabelsLine();
}
