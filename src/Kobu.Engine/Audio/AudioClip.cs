namespace Kobu.Engine.Audio;

/// <summary>
/// A sound held fully in memory as 32-bit float PCM, channels interleaved (left, right, left, ...),
/// each sample within -1 to 1.
/// </summary>
public sealed class AudioClip
{
    internal AudioClip(string name, ReadOnlyMemory<float> data, int channels, int sampleRate)
    {
        Name = name;
        Data = data;
        Channels = channels;
        SampleRate = sampleRate;
        Samples = data.Length / channels;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Sample frames (one sample per channel each): the data holds <see cref="Samples"/> times <see cref="Channels"/> floats.</summary>
    public int Samples { get; }

    /// <summary>Seconds of sound.</summary>
    public double Length => (double)Samples / SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlyMemory<float> Data { get; }

    /// <summary>Decodes MPEG audio (a downloaded song, a sound effect) fully into memory.</summary>
    /// <exception cref="AudioDecodeException">The data is empty, damaged or not MPEG audio.</exception>
    public static AudioClip FromMp3(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        return Mp3Decoder.Decode(data, name);
    }

    /// <summary>Decodes Ogg Vorbis audio fully into memory.</summary>
    /// <exception cref="AudioDecodeException">The data is empty, damaged or not Ogg Vorbis audio.</exception>
    public static AudioClip FromOgg(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        return OggDecoder.Decode(data, name);
    }

    /// <summary>The title and artist an Ogg Vorbis stream's comments carry (nulls where it has none).</summary>
    public static (string? Title, string? Artist) OggComments(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return OggDecoder.Comments(data);
    }

    /// <summary>Reads uncompressed WAV audio (integer PCM or 32-bit float).</summary>
    /// <exception cref="AudioDecodeException">The data is not WAV audio of a kind the game reads.</exception>
    public static AudioClip FromWav(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        return WavDecoder.Decode(data, name);
    }

    /// <summary>The format the data's first bytes name: Ogg, WAV, or else MPEG audio (which has no fixed header).</summary>
    public static AudioFormat FormatOf(ReadOnlySpan<byte> data) =>
        data.Length >= 4 && data[..4].SequenceEqual("OggS"u8) ? AudioFormat.OggVorbis
        : WavDecoder.Recognises(data) ? AudioFormat.Wav
        : AudioFormat.Mpeg;

    /// <summary>Decodes MPEG, Ogg Vorbis or WAV audio, whichever the data is.</summary>
    /// <exception cref="AudioDecodeException">The data cannot be decoded as the format it starts like.</exception>
    public static AudioClip Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        return FormatOf(data) switch
        {
            AudioFormat.OggVorbis => FromOgg(data, name),
            AudioFormat.Wav => FromWav(data, name),
            _ => FromMp3(data, name),
        };
    }

    /// <summary>Decodes MPEG audio on a worker thread, so a long song does not hold up frames.</summary>
    public static Task<AudioClip> FromMp3Async(byte[] data, string name, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(name);
        return Kobu.Engine.Loop.BackgroundWork.Track(Task.Run(() => Mp3Decoder.Decode(data, name), cancellationToken));
    }

    /// <summary>A clip of generated sound; the samples are copied.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        CheckShape(name, samples.Length, channels, sampleRate);
        return new AudioClip(name, samples.ToArray(), channels, sampleRate);
    }

    /// <summary>
    /// A clip of generated sound that keeps the array it is given rather than a copy (a stretched song is
    /// a hundred megabytes): the caller hands the array over and must not change it afterwards.
    /// </summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckShape(name, samples.Length, channels, sampleRate);
        return new AudioClip(name, samples, channels, sampleRate);
    }

    private static void CheckShape(string name, int samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"{nameof(channels)} must lie from 1 to 8.");
        }
        if (sampleRate is < 1 or > 768_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"{nameof(sampleRate)} must lie from 1 to 768000.");
        }
        if (samples % channels != 0)
        {
            throw new ArgumentException($"{samples} samples do not divide into {channels} channels.", nameof(samples));
        }
    }

    /// <summary>The channels averaged into one, a sample a frame (what analysis listens to).</summary>
    public float[] Mono()
    {
        var samples = Data.Span;
        var mono = new float[Samples];
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0f;
            for (var c = 0; c < Channels; c++)
            {
                sum += samples[i * Channels + c];
            }
            mono[i] = sum / Channels;
        }
        return mono;
    }

    /// <summary>Copies interleaved samples from a frame onwards into a buffer; returns the frames copied.</summary>
    public int CopyFrames(int firstFrame, Span<float> destination)
    {
        if (firstFrame < 0 || firstFrame >= Samples)
        {
            return 0;
        }
        var frames = Math.Min(Samples - firstFrame, destination.Length / Channels);
        Data.Span.Slice(firstFrame * Channels, frames * Channels).CopyTo(destination);
        return frames;
    }

    public override string ToString() => $"{Name} ({Channels} ch, {SampleRate} Hz, {Length:0.###} s)";
}
