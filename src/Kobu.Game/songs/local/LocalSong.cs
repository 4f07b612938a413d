namespace Kobu.Game.Songs.Local;

/// <summary>A song the player added from their own disk: its audio lives in the data folder, its chart came from its onsets.</summary>
public sealed record LocalSong
{
    /// <summary>Names its audio and chart files; stays the same while songs around it come and go.</summary>
    public required string Key { get; init; }

    public required string Title { get; init; }

    public required string Artist { get; init; }

    /// <summary>The audio's file name inside the local songs folder.</summary>
    public required string AudioFile { get; init; }

    public double? Bpm { get; init; }

    public double Seconds { get; init; }

    /// <summary>The note positions found when the song was added (a recorded chart may replace them).</summary>
    public required IReadOnlyList<float> Notes { get; init; }
}
