namespace Kobu.Game.Songs.Analysis;

/// <summary>
/// A song's onset strength, frame by frame (one frame a <see cref="FrameSeconds"/>): the spectral flux of all
/// bands, and of the low (kicks, bass), middle (voices, chords) and high (hats) bands on their own, the level of
/// each frame, and the onsets picked from it.
/// </summary>
public sealed class OnsetFunction
{
    public required double FrameSeconds { get; init; }

    public required float[] All { get; init; }

    public required float[] Low { get; init; }

    public required float[] Mid { get; init; }

    public required float[] High { get; init; }

    /// <summary>Root-mean-square level of each frame (full scale is 1).</summary>
    public required float[] Level { get; init; }

    public required IReadOnlyList<Onset> Onsets { get; init; }

    public int Frames => All.Length;

    public double TimeOf(double frame) => frame * FrameSeconds;
}
