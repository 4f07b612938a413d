namespace Kobu.Engine.Desktop.Audio;

/// <summary>
/// Keeps a device that takes samples faster than real time (the null ALSA device of machines
/// without a sound card) to the real clock, so positions counted from consumed samples still mean
/// seconds. For its first half second it holds the device at most a fifth of a second ahead of the
/// clock; a device that never needed holding is a real one and is left alone from then on, while
/// one that did is held to a few hundredths of a second ahead for good.
/// </summary>
internal sealed class DevicePacer
{
    private const double DecideAfterSeconds = 0.5;
    private const double EarlyLeadSeconds = 0.2;
    private const double UnpacedLeadSeconds = 0.03;

    private readonly int _rate;
    private readonly Func<long> _now;
    private readonly double _ticksPerSecond;
    private readonly Action<TimeSpan> _sleep;
    private long _start = -1;
    private long _frames;
    private bool _held;

    public DevicePacer(int rate, Func<long> now, double ticksPerSecond, Action<TimeSpan> sleep)
    {
        _rate = rate;
        _now = now;
        _ticksPerSecond = ticksPerSecond;
        _sleep = sleep;
    }

    public DeviceKind Kind { get; private set; } = DeviceKind.Undecided;

    /// <summary>Called on the audio thread before each chunk of the given frames is made; may sleep.</summary>
    public void BeforeChunk(int frames)
    {
        var now = _now();
        if (_start < 0)
        {
            _start = now;
        }
        var wall = (now - _start) / _ticksPerSecond;
        if (Kind == DeviceKind.Undecided && wall >= DecideAfterSeconds)
        {
            Kind = _held ? DeviceKind.Unpaced : DeviceKind.RealTime;
        }
        if (Kind != DeviceKind.RealTime)
        {
            var lead = Kind == DeviceKind.Unpaced ? UnpacedLeadSeconds : EarlyLeadSeconds;
            var ahead = ((double)_frames / _rate) - wall - lead;
            if (ahead > 0)
            {
                _held = true;
                _sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        _frames += frames;
    }
}
