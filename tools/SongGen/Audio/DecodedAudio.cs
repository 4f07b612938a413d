namespace Kobu.Tools.SongGen.Audio;

/// <summary>Decoded audio folded to mono, as the onset search reads it, plus the loudest sample of either channel.</summary>
internal sealed record DecodedAudio(float[] Mono, int SampleRate, int Channels, double Peak)
{
    public double Seconds => (double)Mono.Length / SampleRate;
}
