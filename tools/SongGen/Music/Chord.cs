namespace Kobu.Tools.SongGen.Music;

/// <summary>A diatonic chord: its root as a scale degree (0 = tonic) and whether the seventh is added.</summary>
internal sealed record Chord(int Degree, bool Seventh = false);
