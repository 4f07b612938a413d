namespace Kobu.Game.Tests.Songs;

/// <summary>A song decoded by the game's MPEG decoder, folded to mono.</summary>
internal sealed record DecodedSong(float[] Mono, int SampleRate, int Channels, float Peak)
{
    public double Seconds => (double)Mono.Length / SampleRate;
}
