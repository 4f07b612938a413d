namespace Kobu.Game.Songs.Analysis;

/// <summary>A detected onset: its time from the first decoded sample and its strength against a typical onset.</summary>
public sealed record Onset(double Seconds, double Strength);
