namespace Kobu.Game.Songs.Analysis;

/// <summary>
/// A detected onset: its time from the first decoded sample, its strength against a typical onset, and its
/// rise in the band's level (full scale is 1), which tells a real beat from the hiss of a quiet file.
/// </summary>
public sealed record Onset(double Seconds, double Strength, double Rise = 0);
