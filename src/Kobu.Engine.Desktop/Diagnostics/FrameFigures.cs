namespace Kobu.Engine.Desktop.Diagnostics;

/// <summary>The median and the 10th and 90th percentiles of frame times, in milliseconds.</summary>
internal readonly record struct FrameFigures(double Median, double Low, double High)
{
    public static FrameFigures Of(double[] milliseconds)
    {
        var sorted = (double[])milliseconds.Clone();
        Array.Sort(sorted);
        if (sorted.Length == 0)
        {
            return default;
        }
        return new FrameFigures(sorted[sorted.Length / 2], sorted[sorted.Length / 10], sorted[(sorted.Length * 9) / 10]);
    }
}
