/*
 * Builds the whole file in one byte array, a 44-byte header followed by interleaved left and right
 * samples, and writes it to disk in a single call. Write fills the header at fixed offsets and
 * passes each float sample through ToPcm. The header states Synth.SampleRate, so the buffer must
 * hold audio at that rate.
 */
namespace Kobu.Tools.SongGen.Audio;

using System.Buffers.Binary;
using Kobu.Tools.SongGen.Dsp;

/// <summary>Writes 16-bit PCM stereo WAV files, the input the encoder takes.</summary>
internal static class WavFile
{
    public static void Write(string path, StereoBuffer audio)
    {
        const int channels = 2;
        const int bytesPerSample = 2;
        var dataBytes = audio.Length * channels * bytesPerSample;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size counts only what follows this field: 44 header bytes less 8, plus the
        // samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Synth.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Synth.SampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var offset = 44;
        for (var i = 0; i < audio.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[offset..], ToPcm(audio.Left[i]));
            BinaryPrimitives.WriteInt16LittleEndian(span[(offset + 2)..], ToPcm(audio.Right[i]));
            offset += 4;
        }

        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Clamping keeps loud samples from wrapping to the opposite sign: 1.2 scales to 39320 and is
    /// held at 32767.
    /// </summary>
    private static short ToPcm(float sample) => (short)Math.Clamp(Math.Round(sample * 32767.0), -32768, 32767);
}
