namespace Kobu.Engine.Desktop.Audio;

/// <summary>
/// Keeps a device that takes samples faster than real time (the null ALSA device of machines
/// without a sound card) to the real clock, so positions counted from consumed samples still mean
/// seconds. A device that runs more than 0.15 s ahead of the clock (more than a sound card buffers)
/// is such a device and is held to 30 ms ahead from then on; one that stays within that for its
/// first quarter second is a real one and is left alone.
/// </summary>
internal sealed class DevicePacer
{
    public const double DecideAfterSeconds = 0.25;
    public const double EarlyLeadSeconds = 0.15;
    public const double UnpacedLeadSeconds = 0.03;

    private readonly int _rate;
    private readonly Func<long> _now;
    private readonly double _ticksPerSecond;
    private readonly Action<TimeSpan> _sleep;
    private long _start = -1;
    private long _frames;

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
        var produced = (double)_frames / _rate;
        if (Kind == DeviceKind.Undecided)
        {
            if (produced - wall > EarlyLeadSeconds)
            {
                // No sound card asks this far ahead: it is a null device, held from its first moments on.
                Kind = DeviceKind.Unpaced;
            }
            else if (wall >= DecideAfterSeconds)
            {
                Kind = DeviceKind.RealTime;
            }
        }
        if (Kind == DeviceKind.Unpaced)
        {
            var ahead = produced - wall - UnpacedLeadSeconds;
            if (ahead > 0)
            {
                _sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        _frames += frames;
    }
}
