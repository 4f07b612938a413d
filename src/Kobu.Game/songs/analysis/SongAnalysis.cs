namespace Kobu.Game.Songs.Analysis;

/// <summary>
/// What the analysis found in a song: its onsets, the tracked tempo and beats, and the note times of each
/// difficulty's chart (seconds from the first decoded sample, in order).
/// </summary>
public sealed record SongAnalysis(IReadOnlyList<Onset> Onsets, double? Bpm, IReadOnlyList<double> Beats, ChartSet Charts);

/// <summary>The three charts made from one analysis; Normal is the one a run plays.</summary>
public sealed record ChartSet(IReadOnlyList<double> Easy, IReadOnlyList<double> Normal, IReadOnlyList<double> Hard);
