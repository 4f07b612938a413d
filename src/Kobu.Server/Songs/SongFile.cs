namespace Kobu.Server.Songs;

/// <summary>One entry of songs.json: the audio file lies in the same folder.</summary>
internal sealed record SongFile(string? Name, string? Singer, string? File);
