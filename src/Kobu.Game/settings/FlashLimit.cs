namespace Kobu.Game.Settings;

/// <summary>
/// Keeps a flashing effect to at most three flashes a second, in every mode: a flash asked for sooner
/// than a third of a second after the last one shown is left out. Counts real seconds, as the eye does.
/// </summary>
public sealed class FlashLimit
{
    public const double MinimumGap = 1.0 / 3.0;

    private double _last = double.NegativeInfinity;

    /// <summary>Whether a flash may show at this real time; when it may, it counts as shown.</summary>
    public bool TryFlash(double now)
    {
        if (now - _last < MinimumGap - 1e-9)
        {
            return false;
        }
        _last = now;
        return true;
    }
}
