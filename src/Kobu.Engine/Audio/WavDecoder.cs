/*
 * Turns the bytes of a RIFF WAVE file into an AudioClip of interleaved float samples. Decode walks
 * the chunks from byte 12, keeps the fields of the latest format chunk and passes the first audio
 * chunk to Samples, which checks those fields before converting. The format chunk must therefore
 * come first, and chunks after the audio are not read. No state is kept between calls.
 */
namespace Kobu.Engine.Audio;

using System.Buffers.Binary;

/// <summary>Reads uncompressed WAV audio: integer PCM of 8, 16, 24 or 32 bits, or 32-bit float.</summary>
internal static class WavDecoder
{
    private const ushort Pcm = 1;
    private const ushort Float = 3;
    private const ushort Extensible = 0xFFFE;

    public static bool Recognises(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data[8..12].SequenceEqual("WAVE"u8);

    public static AudioClip Decode(byte[] data, string name)
    {
        if (!Recognises(data))
        {
            throw new AudioDecodeException(name, "The data has no RIFF WAVE header.");
        }
        var pos = 12;
        int channels = 0, rate = 0, bits = 0;
        ushort format = 0;
        while (pos + 8 <= data.Length)
        {
            var id = data.AsSpan(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            var body = pos + 8;
            // The loop condition keeps body within the data, so the subtraction cannot go
            // negative. A chunk that claims more bytes than remain is cut to what is there, so
            // truncated audio still decodes.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16)
                {
                    throw new AudioDecodeException(name, "The format chunk is too short.");
                }
                var fmt = data.AsSpan(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Capped so the cast cannot turn negative; Samples then rejects the capped rate as
                // out of range.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // The sub-format sits at bytes 24 and 25; a shorter chunk keeps the extensible
                // code, which Samples refuses.
                if (format == Extensible && available >= 26)
                {
                    // The sub-format's first two bytes are the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                {
                    throw new AudioDecodeException(name, "The audio comes before its format chunk.");
                }
                return Samples(name, data.AsSpan(body, available), format, channels, rate, bits);
            }
            // Chunks are padded to an even length, so a size of 5 advances 6 bytes. A size of
            // 0xFFFFFFFF wraps to 0 here, but the check below then ends the loop.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(data.Length - body));
            if (available < size)
            {
                break;
            }
        }
        throw new AudioDecodeException(name, "The file has no audio chunk.");
    }

    private static AudioClip Samples(string name, ReadOnlySpan<byte> pcm, ushort format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 8 || rate is < 1000 or > 768_000)
        {
            throw new AudioDecodeException(name, $"The file reports {channels} channels at {rate} Hz.");
        }
        var valid = (format == Pcm && bits is 8 or 16 or 24 or 32) || (format == Float && bits == 32);
        if (!valid)
        {
            throw new AudioDecodeException(name, $"The file holds format {format} at {bits} bits, not plain PCM or 32-bit float.");
        }
        var width = bits / 8;
        // Whole frames only: 10 bytes of 16-bit stereo give 10 / 4 = 2 frames and the last 2 bytes
        // are dropped. The checks above keep the divisor above zero.
        var frames = pcm.Length / (width * channels);
        if (frames == 0)
        {
            throw new AudioDecodeException(name, "The file holds no samples.");
        }
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * width, width);
            // Non-finite floats become silence. 8-bit samples are unsigned around 128, so 0 gives
            // -1. The 24-bit bytes go to the top of an int so that shifting back extends the sign:
            // FF FF FF becomes -1, not 16777215.
            samples[i] = format == Float
                ? Math.Clamp(float.IsFinite(BinaryPrimitives.ReadSingleLittleEndian(s)) ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f, -1f, 1f)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return new AudioClip(name, samples, channels, rate);
    }
}
