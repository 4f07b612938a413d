namespace Kobu.Tools.SongGen.Charts;

/// <summary>A detected accent onset: its time from the first decoded sample and its strength.</summary>
internal sealed record Onset(double Seconds, double Strength);
