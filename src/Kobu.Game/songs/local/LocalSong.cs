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

    /// <summary>The note positions found when the song was added, the Normal chart (a recorded chart may replace them).</summary>
    public required IReadOnlyList<float> Notes { get; init; }

    /// <summary>The Easy chart from the same analysis: fewer notes, on the strong beats (empty for songs added before it existed).</summary>
    public IReadOnlyList<float> Easy { get; init; } = [];

    /// <summary>The Hard chart from the same analysis: more of the song's onsets at the shortest playable spacing.</summary>
    public IReadOnlyList<float> Hard { get; init; } = [];

    /// <summary>The SHA-256 of the audio file as it was imported (lower-case hex), which tells a second import of it.</summary>
    public string? Sha256 { get; init; }
}
