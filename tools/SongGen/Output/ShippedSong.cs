namespace Kobu.Tools.SongGen.Output;

/// <summary>One finished song as the catalogue files list it: its Normal chart, the Easy and Hard ones derived from it, and its audio's length.</summary>
internal sealed record ShippedSong(string Title, string Performer, string FileName, IReadOnlyList<float> Values,
    IReadOnlyList<float> Easy, IReadOnlyList<float> Hard, double Seconds);
