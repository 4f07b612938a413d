namespace Kobu.Tools.SongGen.Charts;

/// <summary>A song's note values, with the measured offsets of the detected accents from where they were written.</summary>
internal sealed record SongChart(IReadOnlyList<float> Values, IReadOnlyList<double> NoteSeconds, IReadOnlyList<double> OffsetsSeconds, int WeakUnmatchedOnsets);
