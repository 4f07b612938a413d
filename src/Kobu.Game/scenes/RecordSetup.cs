namespace Kobu.Game.Scenes;

/// <summary>What the recording scene needs from start-up: the song, where the song list is, and how to leave.</summary>
public sealed record RecordSetup(int Song, string SongListUrl, Action Leave);
