namespace Kobu.Rules;

/// <summary>
/// Everything that fixes a run: the game's version, the song, its chart's identity (and the chart
/// itself when it is not the shipped one), the generator's state the lanes were drawn from, the
/// audio offset, and every dash asked for with its time on the run's clock.
/// </summary>
public sealed record Replay
{
    /// <summary>The newest format this library reads and the one it writes.</summary>
    public const int CurrentFormat = 1;

    public int Format { get; init; } = CurrentFormat;

    public string GameVersion { get; init; } = "";

    public int SongId { get; init; }

    public string ChartIdentity { get; init; } = "";

    /// <summary>The note positions, carried only when the run was not of the shipped chart.</summary>
    public IReadOnlyList<float>? Chart { get; init; }

    public ulong Seed { get; init; }

    public int AudioOffsetMs { get; init; }

    /// <summary>The server's id of the game the run was played for, when it had one: a replay closes that game only.</summary>
    public string? GameId { get; init; }

    public IReadOnlyList<RunInput> Inputs { get; init; } = Array.Empty<RunInput>();
}
