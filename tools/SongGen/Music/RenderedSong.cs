namespace Kobu.Tools.SongGen.Music;

using Kobu.Tools.SongGen.Dsp;

/// <summary>A synthesised song and the sample positions at which its note accents start.</summary>
internal sealed record RenderedSong(StereoBuffer Mix, IReadOnlyList<int> AccentStarts);
