namespace Kobu.Engine.Audio;

/// <summary>The encodings of audio the engine decodes.</summary>
public enum AudioFormat
{
    Mpeg,
    OggVorbis,
    Wav,
}
