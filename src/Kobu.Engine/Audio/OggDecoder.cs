/*
 * Turns Ogg Vorbis bytes into a clip of interleaved floats, or reads only their title and artist.
 * Both entry points open their own reader over the bytes and share no state. Decode sizes a buffer
 * from the stream's stated length, reads until the reader returns nothing, then clamps the samples
 * and wraps them in a clip. It reports unreadable data as an AudioDecodeException, where Comments
 * answers with nulls.
 */
namespace Kobu.Engine.Audio;

using NVorbis;

/// <summary>Decodes a whole Ogg Vorbis file in memory with the managed decoder.</summary>
internal static class OggDecoder
{
    /// <summary>
    /// Both the smallest starting buffer and the free room wanted before each read.
    /// </summary>
    private const int ChunkSamples = 16 * 1024;

    // Vorbis yields at most a few hundred samples per byte even for silence; far more means a damaged stream.
    private const long MaxSamplesPerByte = 1024;

    /// <summary>The title and artist of the stream's comment header, or nulls when it has none or cannot be read.</summary>
    public static (string? Title, string? Artist) Comments(byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            return (reader.Tags.Title, reader.Tags.Artist);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidDataException or InvalidOperationException or IndexOutOfRangeException or EndOfStreamException or NotSupportedException or OverflowException)
        {
            return (null, null);
        }
    }

    public static AudioClip Decode(byte[] data, string name)
    {
        if (data.Length == 0)
        {
            throw new AudioDecodeException(name, "The data is empty.");
        }
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is < 1 or > 8 || rate <= 0)
            {
                throw new AudioDecodeException(name, $"The stream reports {channels} channels at {rate} Hz.");
            }
            // Counted in floats over all channels, as a long: 1,000 bytes allow 1,024,000.
            var limit = MaxSamplesPerByte * data.Length;
            var total = reader.TotalSamples * channels;
            // The stated length is only a first guess, bounded by the limit and 2^28; without one
            // the buffer starts at 16,384. Three minutes of stereo at 44,100 Hz give 7,938,000 * 2
            // = 15,876,000 floats.
            var buffer = new float[(int)Math.Clamp(total > 0 ? total : ChunkSamples, ChunkSamples, Math.Min(limit, 1L << 28))];
            var count = 0;
            while (true)
            {
                if (buffer.Length - count < ChunkSamples)
                {
                    if (buffer.Length >= limit)
                    {
                        throw new AudioDecodeException(name, "The stream decodes to far more samples than its size allows.");
                    }
                    Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, 1L << 30));
                }
                // Asks for whole frames only, so channels stay aligned: 16,385 free floats in
                // stereo become 16,384.
                var read = reader.ReadSamples(buffer, count, (buffer.Length - count) / channels * channels);
                if (read <= 0)
                {
                    break;
                }
                count += read;
            }
            if (count == 0)
            {
                throw new AudioDecodeException(name, "The stream holds no samples.");
            }
            // AudioClip promises samples within -1 to 1, so decoded peaks beyond that are cut
            // here.
            for (var i = 0; i < count; i++)
            {
                buffer[i] = Math.Clamp(buffer[i], -1f, 1f);
            }
            // The slice hides the unused tail of the buffer and any partial last frame.
            return new AudioClip(name, buffer.AsMemory(0, count - count % channels), channels, rate);
        }
        catch (AudioDecodeException)
        {
            throw;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidDataException or InvalidOperationException or IndexOutOfRangeException or EndOfStreamException or NotSupportedException or OverflowException)
        {
            throw new AudioDecodeException(name, "The data is not Ogg Vorbis audio the decoder can read.", ex);
        }
    }
}
