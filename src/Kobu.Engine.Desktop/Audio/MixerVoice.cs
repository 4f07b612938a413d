namespace Kobu.Engine.Desktop.Audio;

using Kobu.Engine.Audio;

/// <summary>One playing clip inside the mixer. Fields are read and written under the mixer's lock only.</summary>
internal sealed class MixerVoice
{
    public MixerVoice(int id, AudioClip clip, double startFrame, float volume, bool loop, double outputRate)
    {
        Id = id;
        Clip = clip;
        Frames = clip.Samples;
        Step = clip.SampleRate / outputRate;
        Position = startFrame;
        ChunkStart = startFrame;
        LastRead = startFrame;
        SteadyFrom = startFrame;
        Volume = volume;
        Gain = volume;
        Loop = loop;
    }

    public int Id { get; }

    public AudioClip Clip { get; }

    /// <summary>Sample frames of the clip.</summary>
    public int Frames { get; }

    /// <summary>Clip frames per output frame (the resampling ratio).</summary>
    public double Step { get; }

    /// <summary>Clip frames handed to the device so far, wrapped into the clip when looping.</summary>
    public double Position;

    /// <summary>Where the last mixed chunk began, counted on past the clip's end when looping, and how far it went.</summary>
    public double ChunkStart;

    public double ChunkAdvance;

    /// <summary>Where (unwrapped) the voice last started, was sought or resumed: it has moved at one pace since.</summary>
    public double SteadyFrom;

    /// <summary>The position last read (unwrapped), below which a read never goes until a seek.</summary>
    public double LastRead;

    /// <summary>A seek waiting for the next chunk, in clip frames; NaN for none.</summary>
    public double PendingSeek = double.NaN;

    public float Volume;

    /// <summary>The gain applied now, ramping towards <see cref="Volume"/> so changes do not click.</summary>
    public float Gain;

    public bool Loop;

    public bool Paused;

    public bool Ended;

    public bool Live => !Ended;
}
