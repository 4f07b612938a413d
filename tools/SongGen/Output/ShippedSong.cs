namespace Kobu.Tools.SongGen.Output;

/// <summary>One finished song as the catalogue files list it.</summary>
internal sealed record ShippedSong(string Title, string Performer, string FileName, IReadOnlyList<float> Values);
