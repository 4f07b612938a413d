namespace Kobu.Engine.Audio;

using NLayer;

/// <summary>Decodes a whole MPEG audio file in memory with the managed decoder.</summary>
internal static class Mp3Decoder
{
    // MPEG audio yields at most a few dozen samples per byte; far more means the decoder runs away.
    private const long MaxSamplesPerByte = 256;
    private const int ChunkSamples = 16 * 1024;

    // Room for a few frames of encoder delay, a Xing header and trailing tags beyond the audio itself.
    private const double SlackSeconds = 0.1;
    private const int SlackBytes = 4096;

    public static AudioClip Decode(byte[] data, string name)
    {
        if (data.Length == 0)
        {
            throw new AudioDecodeException(name, "The data is empty.");
        }
        try
        {
            using var file = new MpegFile(new MemoryStream(data, writable: false));
            var channels = file.Channels;
            var rate = file.SampleRate;
            if (channels is < 1 or > 2 || rate <= 0)
            {
                throw new AudioDecodeException(name, $"The stream reports {channels} channels at {rate} Hz.");
            }
            var limit = MaxSamplesPerByte * data.Length + ChunkSamples;
            // The decoder's length is in bytes of 32-bit samples; trust it only as a first guess.
            var guess = (int)Math.Clamp(file.Length / sizeof(float), ChunkSamples, Math.Min(limit, 1L << 28));
            // The guess is exact for the songs the game ships, so a song is decoded into the one array
            // its clip keeps: a block grown or trimmed at the end is tens of megabytes of garbage per song.
            var buffer = new float[guess];
            var count = 0;
            float[]? probe = null;
            while (true)
            {
                if (count == buffer.Length)
                {
                    // Full: only audio beyond the guess makes the buffer grow.
                    probe ??= new float[ChunkSamples];
                    var beyond = file.ReadSamples(probe, 0, probe.Length);
                    if (beyond <= 0)
                    {
                        break;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, count + (long)beyond), Array.MaxLength));
                    probe.AsSpan(0, beyond).CopyTo(buffer.AsSpan(count));
                    count += beyond;
                }
                else
                {
                    var read = file.ReadSamples(buffer, count, Math.Min(ChunkSamples, buffer.Length - count));
                    if (read <= 0)
                    {
                        break;
                    }
                    count += read;
                }
                if (count > limit)
                {
                    throw new AudioDecodeException(name, "The decoder produced more audio than the data can hold.");
                }
            }
            count -= count % channels;
            if (count == 0)
            {
                throw new AudioDecodeException(name, "No MPEG audio frames were found.");
            }
            if (!AccountsForData(data, (double)count / channels / rate, rate))
            {
                throw new AudioDecodeException(name, "Most of the data is not MPEG audio; only stray frames were found.");
            }
            // A guess too short or too long leaves a block of another size; a clip held for a whole
            // run keeps only what it plays.
            if (buffer.Length != count)
            {
                Array.Resize(ref buffer, count);
            }
            return new AudioClip(name, buffer.AsMemory(0, count), channels, rate);
        }
        catch (AudioDecodeException)
        {
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The decoder throws a variety of exceptions on damaged input; all mean the same to the game.
            throw new AudioDecodeException(name, "The data is not valid MPEG audio.", ex);
        }
    }

    /// <summary>
    /// Damaged or foreign data can hold chance frame headers that decode to a blip of noise. Real
    /// MPEG audio never runs above the format's top bit rate, so audio that explains only a small
    /// part of the bytes (tags aside) means the data is not a song.
    /// </summary>
    private static bool AccountsForData(byte[] data, double seconds, int rate)
    {
        var topBytesPerSecond = rate is 32000 or 44100 or 48000 ? 448_000 / 8 : 256_000 / 8;
        var explained = topBytesPerSecond * (seconds + SlackSeconds) * 1.25 + SlackBytes;
        return data.Length - Id3v2Size(data) <= explained;
    }

    private static int Id3v2Size(byte[] data)
    {
        if (data.Length < 10 || data[0] != 'I' || data[1] != 'D' || data[2] != '3')
        {
            return 0;
        }
        var size = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
        var footer = (data[5] & 0x10) != 0 ? 10 : 0;
        return Math.Min(data.Length, 10 + size + footer);
    }
}
