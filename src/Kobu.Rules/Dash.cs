namespace Kobu.Rules;

/// <summary>
/// The runner's dash over time: from where it stands to the lane marker in one half, back to the
/// rest point in the other, turning to face its way, each half eased out. A new dash takes over
/// at once from wherever the last one had brought the runner.
/// </summary>
public struct Dash
{
    private double _start;
    private double _fromX;
    private double _fromYaw;
    private double _toX;
    private double _toYaw;
    private bool _any;

    /// <summary>When the latest dash began, on the run's clock.</summary>
    public readonly double StartTime => _start;

    public readonly bool Started => _any;

    public void Begin(double time, bool left)
    {
        var from = PoseAt(time);
        _start = time;
        _fromX = from.X;
        _fromYaw = from.Yaw;
        _toX = left ? -RunConstants.LaneX : RunConstants.LaneX;
        _toYaw = left ? -Math.PI / 2 : Math.PI / 2;
        _any = true;
    }

    public readonly RunnerPose PoseAt(double time)
    {
        if (!_any)
        {
            return RunnerPose.Rest;
        }
        var half = (double)RunConstants.TimeControl;
        var u = time - _start;
        if (u <= 0)
        {
            return new RunnerPose(_fromX, _fromYaw);
        }
        if (u < half)
        {
            var f = EaseOut(u / half);
            return new RunnerPose(_fromX + (_toX - _fromX) * f, _fromYaw + (_toYaw - _fromYaw) * f);
        }
        if (u < 2 * half)
        {
            var g = 1 - EaseOut((u - half) / half);
            return new RunnerPose(_toX * g, _toYaw * g);
        }
        return RunnerPose.Rest;
    }

    private static double EaseOut(double t) => 1 - (1 - t) * (1 - t);
}
