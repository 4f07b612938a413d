namespace Kobu.Engine.Desktop.Audio;

using Kobu.Engine.Audio;

/// <summary>
/// Mixes voices into interleaved stereo float frames at one output rate, resampling clips of other
/// rates linearly. The main thread's calls and the audio thread's <see cref="Mix"/> share one short
/// lock; mixing allocates nothing. Positions count the clip frames handed to the device, read through
/// a <see cref="DeviceClock"/> between chunks, so a reader sees them move smoothly and never back.
/// </summary>
internal sealed class AudioMixer
{
    public const int Channels = 2;
    public const int MaxVoices = 64;
    private const int RampFrames = 256;

    private readonly Lock _gate = new();
    private readonly MixerVoice?[] _voices = new MixerVoice?[MaxVoices];
    private readonly Func<long> _now;
    private readonly double _ticksPerSecond;
    private int _nextId = 1;
    private readonly DeviceClock _clock;
    private long _chunkOut;
    private long _frameAt = -1;
    private long _mixedFrames;

    /// <param name="outputRate">Output frames per second.</param>
    /// <param name="now">The real clock in ticks (the audio thread reads it at each chunk).</param>
    /// <param name="ticksPerSecond">Ticks of that clock per second.</param>
    public AudioMixer(int outputRate, Func<long> now, double ticksPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(outputRate, 1);
        OutputRate = outputRate;
        _now = now ?? throw new ArgumentNullException(nameof(now));
        _ticksPerSecond = ticksPerSecond;
        _clock = new DeviceClock(outputRate);
    }

    public int OutputRate { get; }

    /// <summary>Output frames mixed since the start (what the device has taken).</summary>
    public long MixedFrames => Interlocked.Read(ref _mixedFrames);

    public int ActiveVoiceCount
    {
        get
        {
            lock (_gate)
            {
                var n = 0;
                foreach (var v in _voices)
                {
                    if (v is { Live: true })
                    {
                        n++;
                    }
                }
                return n;
            }
        }
    }

    public int Start(AudioClip clip, double position, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            var id = _nextId++;
            if (clip.Samples == 0)
            {
                return id;
            }
            var slot = FreeSlot();
            if (slot < 0)
            {
                return id;
            }
            var start = Math.Clamp(position, 0, clip.Length) * clip.SampleRate;
            _voices[slot] = new MixerVoice(id, clip, start, Sanitize(volume), loop, OutputRate);
            return id;
        }
    }

    public void Pause(int id)
    {
        lock (_gate)
        {
            if (Find(id) is { } v)
            {
                v.Paused = true;
            }
        }
    }

    public void Resume(int id)
    {
        lock (_gate)
        {
            if (Find(id) is { Paused: true } v)
            {
                v.Paused = false;
                // Until the next chunk the voice stands where the device left it.
                v.ChunkStart += v.ChunkAdvance;
                v.ChunkAdvance = 0;
                v.SteadyFrom = v.ChunkStart;
            }
        }
    }

    public void Stop(int id)
    {
        lock (_gate)
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i]?.Id == id)
                {
                    _voices[i] = null;
                }
            }
        }
    }

    public void StopAll()
    {
        lock (_gate)
        {
            Array.Clear(_voices);
        }
    }

    public void SetVolume(int id, float volume)
    {
        lock (_gate)
        {
            if (Find(id) is { } v)
            {
                v.Volume = Sanitize(volume);
            }
        }
    }

    public void SetLoop(int id, bool loop)
    {
        lock (_gate)
        {
            if (Find(id) is { } v)
            {
                v.Loop = loop;
            }
        }
    }

    public void Seek(int id, double seconds)
    {
        lock (_gate)
        {
            if (Find(id) is { } v)
            {
                v.PendingSeek = Math.Clamp(seconds * v.Clip.SampleRate, 0, v.Frames);
            }
        }
    }

    public bool IsActive(int id)
    {
        lock (_gate)
        {
            return Find(id) is { Live: true };
        }
    }

    /// <summary>
    /// Reads positions at this moment of the real clock from now on, until the next call: the host
    /// gives each frame's start, so every read in a frame agrees with the frame's own time however
    /// long the frame takes or wherever in it the read comes.
    /// </summary>
    public void ReadAt(long ticks)
    {
        lock (_gate)
        {
            _frameAt = ticks;
        }
    }

    /// <summary>Seconds into the clip that the device has reached; 0 for a voice that is not active.</summary>
    public double GetPosition(int id)
    {
        lock (_gate)
        {
            var v = Find(id);
            if (v is null || !v.Live)
            {
                return 0;
            }
            if (!double.IsNaN(v.PendingSeek))
            {
                return v.PendingSeek / v.Clip.SampleRate;
            }
            if (v.Paused)
            {
                return v.Position / v.Clip.SampleRate;
            }
            // Output frames past the last chunk's start, by the device clock; the clock may lag behind
            // that start, but the voice has played at one pace only since it last started, sought or resumed.
            var at = _frameAt >= 0 ? _frameAt : _now();
            var offset = _clock.FramesAt(at / _ticksPerSecond) - _chunkOut;
            // Beyond the chunk it plays on from the device's buffer, as far as the clock does.
            var ahead = v.ChunkAdvance > 0 ? v.ChunkAdvance + (_clock.SlackFrames * v.Step) : 0;
            var clipFrames = Math.Clamp(offset * v.Step, v.SteadyFrom - v.ChunkStart, ahead);
            var played = Math.Max(v.ChunkStart + clipFrames, v.LastRead);
            v.LastRead = played;
            var frames = played;
            if (frames >= v.Frames)
            {
                frames = v.Loop ? frames % v.Frames : v.Frames;
            }
            return frames / v.Clip.SampleRate;
        }
    }

    /// <summary>Drops voices that ended; the main thread calls it once a frame.</summary>
    public void Collect()
    {
        lock (_gate)
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                if (_voices[i] is { Live: false })
                {
                    _voices[i] = null;
                }
            }
        }
    }

    /// <summary>Fills interleaved stereo frames with the sum of the playing voices (the audio thread's call).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / Channels;
        var at = _now();
        lock (_gate)
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                var v = _voices[i];
                if (v is null || !v.Live)
                {
                    continue;
                }
                if (!double.IsNaN(v.PendingSeek))
                {
                    // A seek starts the voice's count afresh there, backwards too.
                    v.Position = v.PendingSeek;
                    v.PendingSeek = double.NaN;
                    v.ChunkStart = v.Position;
                    v.LastRead = v.Position;
                    v.SteadyFrom = v.Position;
                    v.ChunkAdvance = 0;
                }
                v.ChunkStart += v.ChunkAdvance;
                v.ChunkAdvance = v.Paused ? 0 : MixVoice(v, output, frames);
            }
            var before = Interlocked.Read(ref _mixedFrames);
            _chunkOut = before;
            _clock.OnChunk(at / _ticksPerSecond, before, frames);
        }
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
        Interlocked.Add(ref _mixedFrames, frames);
    }

    private static double MixVoice(MixerVoice v, Span<float> output, int frames)
    {
        var data = v.Clip.Data.Span;
        var ch = v.Clip.Channels;
        var n = v.Frames;
        var step = v.Step;
        var pos = v.Position;
        var gain = v.Gain;
        var target = v.Volume;
        var gainStep = (target - gain) / RampFrames;
        var mixed = 0;
        for (; mixed < frames; mixed++)
        {
            if (pos >= n)
            {
                if (!v.Loop)
                {
                    v.Ended = true;
                    pos = n;
                    break;
                }
                pos %= n;
            }
            var i0 = (int)pos;
            var f = (float)(pos - i0);
            var i1 = i0 + 1;
            if (i1 >= n)
            {
                i1 = v.Loop ? 0 : i0;
            }
            float left, right;
            if (ch == 1)
            {
                left = right = data[i0] + ((data[i1] - data[i0]) * f);
            }
            else
            {
                var a = i0 * ch;
                var b = i1 * ch;
                left = data[a] + ((data[b] - data[a]) * f);
                right = data[a + 1] + ((data[b + 1] - data[a + 1]) * f);
            }
            if (gain != target)
            {
                gain += gainStep;
                if ((gainStep > 0 && gain > target) || (gainStep < 0 && gain < target))
                {
                    gain = target;
                }
            }
            output[2 * mixed] += left * gain;
            output[(2 * mixed) + 1] += right * gain;
            pos += step;
        }
        v.Position = pos;
        v.Gain = gain;
        return mixed * step;
    }

    private static float Sanitize(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private MixerVoice? Find(int id)
    {
        foreach (var v in _voices)
        {
            if (v is not null && v.Id == id)
            {
                return v;
            }
        }
        return null;
    }

    private int FreeSlot()
    {
        var oldestOneShot = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            var v = _voices[i];
            if (v is null || !v.Live)
            {
                return i;
            }
            if (!v.Loop && (oldestOneShot < 0 || v.Id < _voices[oldestOneShot]!.Id))
            {
                oldestOneShot = i;
            }
        }
        // Full: the oldest sound that ends by itself makes way, as a phone's mixer would drop it.
        return oldestOneShot;
    }
}
