namespace Kobu.Bench.Timing;

/// <summary>Microseconds per frame (median and range over the samples), bytes per frame, frames run.</summary>
public readonly record struct FrameMeasurement(double Median, double Min, double Max, double Bytes, int Frames);
