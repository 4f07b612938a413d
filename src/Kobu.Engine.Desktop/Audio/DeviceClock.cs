namespace Kobu.Engine.Desktop.Audio;

/// <summary>
/// Estimates, from the device's chunk requests, how many output frames it has played at any moment,
/// as a line at the output rate through the requests. A request that comes late only says the device
/// was at least that far, so the line is pulled up quickly and down slowly: a late callback bends it
/// by a fraction of a millisecond instead of stalling it, and the estimate never runs backwards.
/// </summary>
internal sealed class DeviceClock
{
    /// <summary>The share of a gap closed at once when requests run ahead of the line.</summary>
    public const double CatchUpGain = 0.5;

    /// <summary>The share closed when the line runs ahead of a request (a late callback, or a slow device).</summary>
    public const double SettleGain = 0.02;

    /// <summary>A gap this large is a restart (the device stalled or ran free), not jitter: the line starts again there.</summary>
    public const double RestartSeconds = 0.1;

    /// <summary>How long a device plays on past its last request without asking again, at most.</summary>
    public const double SlackSeconds = 0.05;

    private readonly double _rate;
    private bool _started;
    private double _anchorTime;
    private double _anchorFrames;
    private double _limit;
    private double _lastRead;

    public DeviceClock(double rate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(rate, 0);
        _rate = rate;
    }

    /// <summary>Output frames the estimate may run past what the device was last given.</summary>
    public double SlackFrames => SlackSeconds * _rate;

    /// <summary>The device asked, at <paramref name="seconds"/>, for <paramref name="frames"/> frames after the <paramref name="framesBefore"/> it already had.</summary>
    public void OnChunk(double seconds, long framesBefore, int frames)
    {
        var measured = (double)framesBefore;
        var predicted = Line(seconds);
        var gap = measured - predicted;
        if (!_started || Math.Abs(gap) > RestartSeconds * _rate)
        {
            _started = true;
            _anchorFrames = measured;
        }
        else
        {
            _anchorFrames = predicted + (gap * (gap > 0 ? CatchUpGain : SettleGain));
        }
        _anchorTime = seconds;
        // The device asks while it still holds earlier chunks, so a late request leaves it playing beyond
        // what it last asked for, for as long as its buffer lasts.
        _limit = framesBefore + (double)frames + SlackFrames;
    }

    /// <summary>Output frames played by <paramref name="seconds"/>: at most the slack past what was given, never less than last read.</summary>
    public double FramesAt(double seconds)
    {
        if (!_started)
        {
            return 0;
        }
        var frames = Math.Max(Math.Min(Line(seconds), _limit), _lastRead);
        _lastRead = frames;
        return frames;
    }

    private double Line(double seconds) => _anchorFrames + ((seconds - _anchorTime) * _rate);
}
