namespace Kobu.Engine.Desktop.Diagnostics;

using Kobu.Engine.Diagnostics;

/// <summary>Logs a failing frame's error; the same error again within a few seconds is only counted, so a broken frame cannot flood the log.</summary>
internal sealed class FrameErrorLog
{
    private const double QuietSeconds = 5;
    private string? _last;
    private double _lastAt = double.NegativeInfinity;
    private int _repeats;

    public void Report(string phase, Exception error, double now)
    {
        var text = $"{phase} failed: {error}";
        if (text == _last && now - _lastAt < QuietSeconds)
        {
            _repeats++;
            return;
        }
        if (_repeats > 0)
        {
            Debug.LogError($"(the previous error happened {_repeats} more times)");
        }
        _last = text;
        _lastAt = now;
        _repeats = 0;
        Debug.LogError(text);
    }
}
