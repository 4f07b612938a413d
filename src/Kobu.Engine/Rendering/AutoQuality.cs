namespace Kobu.Engine.Rendering;

/// <summary>
/// Picks the drawn level for Auto from the frames' own times: one step down once too many recent
/// frames missed the display's period, one step up after a calm spell with room for the level
/// above. Room is judged by how much dearer the level above was than this one when it was left
/// (a frame times that under <see cref="KnownRoomShare"/> of the period), or, never seen, by a
/// frame under <see cref="CalmShare"/> of it. A step up that is undone soon makes the next calm spell twice as
/// long, so a machine on the edge settles instead of flickering between two levels. Fed by the
/// host with each frame's work time; keeps no clock of its own.
/// </summary>
public sealed class AutoQuality
{
    /// <summary>Frames looked at before a step down is decided.</summary>
    public const int Window = 30;

    /// <summary>A frame that took more than this share of the period is late: a little over one period, so a frame held to a synchronised display's refresh is not.</summary>
    public const double LateShare = 1.05;

    /// <summary>Late frames in the last <see cref="Window"/> that make it step down.</summary>
    public const int LateFramesToStepDown = 4;

    /// <summary>The first calm spell before a step up; doubled after each step up that did not hold.</summary>
    public const double FirstCalmSeconds = 4;

    public const double LongestCalmSeconds = 64;

    /// <summary>A frame this share of the period or less counts as calm while the level above was never seen: it may cost twice as much.</summary>
    public const double CalmShare = 0.45;

    /// <summary>The level above is tried again when it would take at most this share of the period.</summary>
    public const double KnownRoomShare = 0.8;

    // A step up that is undone within this long did not hold.
    private const double HoldSeconds = 10;

    private readonly bool[] _late = new bool[Window];
    private readonly double _period;
    private int _next;
    private int _lateCount;
    private int _seen;
    private double _calm;
    private double _calmNeeded = FirstCalmSeconds;
    private double _sinceStepUp = double.PositiveInfinity;
    // Each level's typical frame, and how much dearer the level above was than each one when it was left for it.
    private readonly double[] _typical = new double[4];
    private readonly double[] _aboveRatio = new double[4];
    private double _leftCost;

    /// <param name="start">The level to begin at (High, Medium or Low).</param>
    /// <param name="framesPerSecond">The display's rate to hold.</param>
    public AutoQuality(QualityLevel start, double framesPerSecond)
    {
        if (start == QualityLevel.Auto)
        {
            throw new ArgumentException($"{nameof(AutoQuality)} starts from a concrete level, not Auto.", nameof(start));
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        Level = start;
        _period = 1.0 / framesPerSecond;
    }

    /// <summary>The level to draw at now.</summary>
    public QualityLevel Level { get; private set; }

    /// <summary>How long the current level must stay calm before the next step up.</summary>
    public double CalmNeededSeconds => _calmNeeded;

    /// <summary>The level Auto starts from: software rasterisers begin lower, and the lower the more pixels the window has.</summary>
    public static QualityLevel Start(int width, int height, bool softwareRenderer)
    {
        if (!softwareRenderer)
        {
            return QualityLevel.High;
        }
        return (long)width * height <= 1_100_000 ? QualityLevel.Medium : QualityLevel.Low;
    }

    /// <summary>Takes one frame's work time in seconds; true when the level changed.</summary>
    public bool Observe(double frameSeconds)
    {
        var late = frameSeconds > _period * LateShare;
        if (_late[_next])
        {
            _lateCount--;
        }
        _late[_next] = late;
        if (late)
        {
            _lateCount++;
        }
        _next = (_next + 1) % Window;
        _seen++;
        _sinceStepUp += Math.Max(frameSeconds, _period);
        ref var typical = ref _typical[(int)Level];
        // Slow to move, so the few late frames that make it step down barely count against the level left.
        typical = typical == 0 ? frameSeconds : (typical * 0.98) + (frameSeconds * 0.02);
        if (_leftCost > 0 && _seen == Window)
        {
            _aboveRatio[(int)Level] = _leftCost / Math.Max(typical, 1e-6);
            _leftCost = 0;
        }
        _calm = IsCalm(frameSeconds) ? _calm + Math.Max(frameSeconds, _period) : 0;

        if (_lateCount >= LateFramesToStepDown && Level != QualityLevel.Low)
        {
            if (_sinceStepUp < HoldSeconds)
            {
                _calmNeeded = Math.Min(_calmNeeded * 2, LongestCalmSeconds);
            }
            _leftCost = _typical[(int)Level];
            Change(Level + 1);
            return true;
        }
        if (_calm >= _calmNeeded && Level != QualityLevel.High && _seen >= Window)
        {
            Change(Level - 1);
            _sinceStepUp = 0;
            return true;
        }
        return false;
    }

    // Calm: the level above would fit, by how much dearer it was when left, or by a wide margin where that is not known.
    private bool IsCalm(double frameSeconds)
    {
        if (Level == QualityLevel.High)
        {
            return false;
        }
        var ratio = _aboveRatio[(int)Level];
        return ratio > 0 ? frameSeconds * ratio <= _period * KnownRoomShare : frameSeconds <= _period * CalmShare;
    }

    private void Change(QualityLevel level)
    {
        Level = level;
        Array.Clear(_late);
        _lateCount = 0;
        _seen = 0;
        _calm = 0;
    }
}
