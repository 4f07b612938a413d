namespace Kobu.Engine.Desktop;

/// <summary>
/// Holds the window to its frame rate on a fixed schedule of deadlines. It sleeps until shortly before
/// a deadline and spins the rest, since a sleep on a busy machine wakes milliseconds late; a frame that
/// ran late moves the next deadline no further than now, so a hitch is not followed by a rush.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The part of each wait spun rather than slept.</summary>
    public const double SpinSeconds = 0.002;

    private readonly Func<double> _now;
    private readonly Action<TimeSpan> _sleep;
    private readonly Action _spin;
    private double _next = double.NaN;

    /// <param name="framesPerSecond">The rate to hold; 0 or less runs unpaced.</param>
    /// <param name="now">The real clock in seconds.</param>
    /// <param name="sleep">Gives up the processor for about that long.</param>
    /// <param name="spin">Waits a moment without sleeping.</param>
    public FramePacer(int framesPerSecond, Func<double> now, Action<TimeSpan> sleep, Action spin)
    {
        Period = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
        _now = now ?? throw new ArgumentNullException(nameof(now));
        _sleep = sleep ?? throw new ArgumentNullException(nameof(sleep));
        _spin = spin ?? throw new ArgumentNullException(nameof(spin));
    }

    public double Period { get; }

    /// <summary>Waits for the end of the current frame's slot.</summary>
    public void Wait()
    {
        if (Period <= 0)
        {
            return;
        }
        var now = _now();
        if (double.IsNaN(_next))
        {
            _next = now;
        }
        // Late by more than a slot: start the schedule again from now rather than catching up.
        _next = Math.Max(_next + Period, now);
        var left = _next - now - SpinSeconds;
        if (left > 0)
        {
            _sleep(TimeSpan.FromSeconds(left));
        }
        while (_now() < _next)
        {
            _spin();
        }
    }
}
