namespace Kobu.Server.Songs;

/// <summary>
/// One entry of songs.json: the audio file lies in the same folder. "notes" and "seconds" (the
/// song's note count and when its last note arrives) bound the score and the time of a win.
/// </summary>
internal sealed record SongFile(string? Name, string? Singer, string? File, int? Notes = null, double? Seconds = null);
