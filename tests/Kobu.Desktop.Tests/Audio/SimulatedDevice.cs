namespace Kobu.Desktop.Tests.Audio;

using Kobu.Engine.Audio;

/// <summary>
/// An audio output with a "device" whose clock the test drives: a voice starts sounding a latency
/// after it is started and then moves at the device's own rate, which may differ from the real clock.
/// </summary>
internal sealed class SimulatedDevice : IAudioOutput
{
    private readonly double _latency;
    private readonly double _rate;
    private readonly Dictionary<int, (double StartedAt, double Offset, bool Paused, double PausedAt)> _voices = new();
    private int _next = 1;

    public SimulatedDevice(double latencySeconds, double rate)
    {
        _latency = latencySeconds;
        _rate = rate;
    }

    /// <summary>Real seconds since the test began.</summary>
    public double Now { get; set; }

    public bool HasDevice => true;

    public int StartVoice(AudioClip clip, double position, float volume, bool loop)
    {
        _voices[_next] = (Now, position, false, 0);
        return _next++;
    }

    public void PauseVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && !v.Paused)
        {
            _voices[voice] = v with { Paused = true, PausedAt = GetPosition(voice) };
        }
    }

    public void ResumeVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused)
        {
            _voices[voice] = (Now - _latency, v.PausedAt, false, 0);
        }
    }

    public void StopVoice(int voice) => _voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
    }

    public void SetLoop(int voice, bool loop)
    {
    }

    public void Seek(int voice, double position)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            _voices[voice] = (Now - _latency, position, v.Paused, position);
        }
    }

    public bool IsVoiceActive(int voice) => _voices.ContainsKey(voice);

    public double GetPosition(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return 0;
        }
        return v.Paused ? v.PausedAt : v.Offset + (Math.Max(0, Now - v.StartedAt - _latency) * _rate);
    }

    public void StopAll() => _voices.Clear();

    public void Update(double realDeltaSeconds)
    {
    }
}
