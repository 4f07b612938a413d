namespace Kobu.Engine.Desktop.Diagnostics;

/// <summary>
/// Structural similarity (SSIM) of two pictures of one size, on their brightness: the mean over
/// every 8 x 8 window of how alike their local means, contrasts and structure are; 1 means equal.
/// Window sums come from summed-area tables, so a full-HD picture takes a few tens of milliseconds.
/// </summary>
public static class PictureSimilarity
{
    private const int Window = 8;
    private const double C1 = (0.01 * 255) * (0.01 * 255);
    private const double C2 = (0.03 * 255) * (0.03 * 255);

    /// <summary>Brightness (0-255) of RGBA pixels, row by row.</summary>
    public static float[] Luma(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"{nameof(rgba)} holds fewer than {width} x {height} pixels.", nameof(rgba));
        }
        var luma = new float[width * height];
        for (var i = 0; i < luma.Length; i++)
        {
            luma[i] = (0.299f * rgba[4 * i]) + (0.587f * rgba[(4 * i) + 1]) + (0.114f * rgba[(4 * i) + 2]);
        }
        return luma;
    }

    public static double Ssim(float[] a, float[] b, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.Length != width * height || b.Length != width * height)
        {
            throw new ArgumentException($"Both pictures must hold {width} x {height} values.", nameof(b));
        }
        if (width < Window || height < Window)
        {
            throw new ArgumentException($"Pictures must be at least {Window} x {Window}.", nameof(width));
        }
        var sa = Table(width, height, i => a[i]);
        var sb = Table(width, height, i => b[i]);
        var saa = Table(width, height, i => (double)a[i] * a[i]);
        var sbb = Table(width, height, i => (double)b[i] * b[i]);
        var sab = Table(width, height, i => (double)a[i] * b[i]);
        const double n = Window * Window;
        double total = 0;
        long windows = 0;
        for (var y = 0; y + Window <= height; y++)
        {
            for (var x = 0; x + Window <= width; x++)
            {
                var ma = Sum(sa, width, x, y) / n;
                var mb = Sum(sb, width, x, y) / n;
                var va = (Sum(saa, width, x, y) / n) - (ma * ma);
                var vb = (Sum(sbb, width, x, y) / n) - (mb * mb);
                var cov = (Sum(sab, width, x, y) / n) - (ma * mb);
                total += ((2 * ma * mb) + C1) * ((2 * cov) + C2) / (((ma * ma) + (mb * mb) + C1) * (va + vb + C2));
                windows++;
            }
        }
        return total / windows;
    }

    // Summed-area table with a zero row and column in front: entry (x, y) sums everything above and left of it.
    private static double[] Table(int width, int height, Func<int, double> value)
    {
        var stride = width + 1;
        var table = new double[stride * (height + 1)];
        for (var y = 0; y < height; y++)
        {
            double row = 0;
            for (var x = 0; x < width; x++)
            {
                row += value((y * width) + x);
                table[((y + 1) * stride) + x + 1] = table[(y * stride) + x + 1] + row;
            }
        }
        return table;
    }

    private static double Sum(double[] table, int width, int x, int y)
    {
        var stride = width + 1;
        return table[((y + Window) * stride) + x + Window] - table[(y * stride) + x + Window] - table[((y + Window) * stride) + x] + table[(y * stride) + x];
    }
}
