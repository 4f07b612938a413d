namespace Kobu.Engine.Desktop.Audio;

using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobu.Engine.Audio;
using Raylib_cs;
using Debug = Kobu.Engine.Diagnostics.Debug;

/// <summary>
/// The engine's audio output on Raylib's device: one 44.1 kHz stereo float stream whose callback
/// pulls each chunk from the managed <see cref="AudioMixer"/> on the audio thread. Chunks are what
/// the device asks for (about 10 ms), so the sound follows a call within a chunk or two.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int SampleRate = 44_100;
    private const int StreamBufferFrames = 512;

    private static AudioMixer? _activeMixer;
    private static DevicePacer? _activePacer;
    private static CallbackFault? _activeFault;

    private readonly AudioMixer _mixer;
    private readonly DevicePacer _pacer;
    private readonly CallbackFault _fault = new();
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream, AudioMixer mixer, DevicePacer pacer)
    {
        _stream = stream;
        _mixer = mixer;
        _pacer = pacer;
    }

    public bool HasDevice => !_disposed;

    /// <summary>Output frames the device has taken since it opened.</summary>
    public long ConsumedFrames => _mixer.MixedFrames;

    /// <summary>Whether the device plays in real time or had to be held to the clock (a null device).</summary>
    internal DeviceKind DeviceKind => _pacer.Kind;

    internal AudioMixer Mixer => _mixer;

    /// <summary>Opens the default device; null (with the reason) when there is none or it cannot stream.</summary>
    public static unsafe RaylibAudioOutput? TryOpen(out string? problem)
    {
        problem = null;
        if (_activeMixer is not null)
        {
            problem = "the audio device is already open in this process";
            return null;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            problem = "no audio device could be opened";
            return null;
        }
        var stream = Raylib.LoadAudioStream(SampleRate, 32, AudioMixer.Channels);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            problem = "the audio device refused a float stereo stream";
            return null;
        }
        var mixer = new AudioMixer(SampleRate, Stopwatch.GetTimestamp, Stopwatch.Frequency);
        var pacer = new DevicePacer(SampleRate, Stopwatch.GetTimestamp, Stopwatch.Frequency, Thread.Sleep);
        _activeMixer = mixer;
        _activePacer = pacer;
        var output = new RaylibAudioOutput(stream, mixer, pacer);
        _activeFault = output._fault;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return output;
    }

    public int StartVoice(AudioClip clip, double position, float volume, bool loop) => _mixer.Start(clip, position, volume, loop);

    public void PauseVoice(int voice) => _mixer.Pause(voice);

    public void ResumeVoice(int voice) => _mixer.Resume(voice);

    public void StopVoice(int voice) => _mixer.Stop(voice);

    public void SetVolume(int voice, float volume) => _mixer.SetVolume(voice, volume);

    public void SetLoop(int voice, bool loop) => _mixer.SetLoop(voice, loop);

    public void Seek(int voice, double position) => _mixer.Seek(voice, position);

    public bool IsVoiceActive(int voice) => _mixer.IsActive(voice);

    /// <summary>Seconds into the clip the device has taken, moving smoothly through the chunk it is playing.</summary>
    public double GetPosition(int voice) => _mixer.GetPosition(voice);

    public void StopAll() => _mixer.StopAll();

    /// <summary>Positions read until the next call are those at this moment (the host calls it as each frame starts).</summary>
    public void BeginFrame() => _mixer.ReadAt(Stopwatch.GetTimestamp());

    public void Update(double realDeltaSeconds)
    {
        _mixer.Collect();
        if (_fault.TakeUntold() is { } failure)
        {
            Debug.LogWarning($"The audio callback failed and plays silence for the chunks that fail: {failure}");
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Raylib runs the callback inside its mixing lock, and the pacer sleeps there on a null device:
        // left in place, the audio thread would take that lock back chunk after chunk and the calls below
        // would wait on it for seconds or for ever. From here on the callback returns silence at once.
        Volatile.Write(ref _activePacer, null);
        Volatile.Write(ref _activeMixer, null);
        Volatile.Write(ref _activeFault, null);
        _mixer.StopAll();
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _stream = default;
    }

    // Runs on the device's thread; nothing may escape into native code.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        var mixer = Volatile.Read(ref _activeMixer);
        if (mixer is null)
        {
            output.Clear();
            return;
        }
        try
        {
            Volatile.Read(ref _activePacer)?.BeforeChunk((int)frames);
            mixer.Mix(output);
        }
        catch (Exception e)
        {
            output.Clear();
            Volatile.Read(ref _activeFault)?.Record(e);
        }
    }
}
