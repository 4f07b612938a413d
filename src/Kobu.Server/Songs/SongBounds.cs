namespace Kobu.Server.Songs;

/// <summary>
/// What the served songs allow a win: at most <see cref="MostNotes"/> notes, and no sooner than
/// <see cref="ShortestSeconds"/> after the opening. Null when some song does not say, since the
/// bound must hold for every song a player may have picked.
/// </summary>
internal sealed record SongBounds(int? MostNotes, double? ShortestSeconds)
{
    public static SongBounds Of(IReadOnlyList<SongFile> songs) => songs.Count == 0
        ? new SongBounds(null, null)
        : new SongBounds(
            songs.All(song => song.Notes is >= 0) ? songs.Max(song => song.Notes!.Value) : null,
            songs.All(song => song.Seconds is >= 0) ? songs.Min(song => song.Seconds!.Value) : null);
}
