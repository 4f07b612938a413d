namespace Kobu.Game.Scenes;

/// <summary>What the recording scene needs beside the start-up record: the song to record and how to leave.</summary>
public sealed record RecordSetup(int Song, Action Leave);
