namespace Kobu.Tools.SongGen.Music;

/// <summary>One lead note within a phrase: its start and length in sixteenths from the phrase start.</summary>
internal sealed record MelodyNote(int Step, int Length, int Midi);
