namespace Kobu.Bench.Timing;

using System.Globalization;

/// <summary>Microseconds per frame (median and range over the samples), bytes per frame, frames run.</summary>
public readonly record struct FrameMeasurement(double Median, double Min, double Max, double Bytes, int Frames)
{
    /// <summary>
    /// The figures as every frame bench prints them, "us=M bytes=B range=LO..HI", the microseconds in
    /// the given format and any extra figures (each led by a space) before the range.
    /// </summary>
    public string Figures(string microseconds, string extra = "")
    {
        string Us(double value) => value.ToString(microseconds, CultureInfo.InvariantCulture);
        return $"us={Us(Median)} bytes={Bytes.ToString("0", CultureInfo.InvariantCulture)}{extra} range={Us(Min)}..{Us(Max)}";
    }
}
