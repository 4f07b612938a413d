namespace Kobu.Desktop.Tests.Harness;

/// <summary>Colour statistics of a rectangle of an image: mean colour, spread of brightness and how many distinct colours it holds.</summary>
public readonly record struct RegionStats(double MeanR, double MeanG, double MeanB, double LuminanceSpread, int DistinctColors, int Pixels)
{
    /// <summary>True when the region is one flat colour (or nearly: a handful of colours and almost no spread).</summary>
    public bool IsFlat => DistinctColors <= 2 || LuminanceSpread < 0.5;

    /// <summary>Whether the mean colour is within a tolerance of "#RRGGBB" on every channel.</summary>
    public bool IsNear(string hex, double tolerance)
    {
        var rgb = Convert.ToInt32(hex.TrimStart('#'), 16);
        return Math.Abs(MeanR - ((rgb >> 16) & 0xFF)) <= tolerance
            && Math.Abs(MeanG - ((rgb >> 8) & 0xFF)) <= tolerance
            && Math.Abs(MeanB - (rgb & 0xFF)) <= tolerance;
    }

    /// <summary>Statistics of the region; colours count as distinct when they differ in the top five bits of a channel.</summary>
    public static RegionStats Of(PngImage image, int x, int y, int width, int height)
    {
        var x1 = Math.Clamp(x + width, 0, image.Width);
        var y1 = Math.Clamp(y + height, 0, image.Height);
        x = Math.Clamp(x, 0, image.Width);
        y = Math.Clamp(y, 0, image.Height);
        double r = 0, g = 0, b = 0, sum = 0, squares = 0;
        var colours = new HashSet<int>();
        var n = 0;
        for (var py = y; py < y1; py++)
        {
            for (var px = x; px < x1; px++)
            {
                var p = image[px, py];
                r += p.R;
                g += p.G;
                b += p.B;
                var lum = (0.2126 * p.R) + (0.7152 * p.G) + (0.0722 * p.B);
                sum += lum;
                squares += lum * lum;
                colours.Add(((p.R >> 3) << 10) | ((p.G >> 3) << 5) | (p.B >> 3));
                n++;
            }
        }
        if (n == 0)
        {
            return new RegionStats(0, 0, 0, 0, 0, 0);
        }
        var mean = sum / n;
        var spread = Math.Sqrt(Math.Max(0, (squares / n) - (mean * mean)));
        return new RegionStats(r / n, g / n, b / n, spread, colours.Count, n);
    }

    public override string ToString() => $"mean ({MeanR:0}, {MeanG:0}, {MeanB:0}), spread {LuminanceSpread:0.0}, {DistinctColors} colours over {Pixels} px";
}
