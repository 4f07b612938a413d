namespace Kobu.Rules;

/// <summary>How early the collecting dashes were and how widely they scattered, from each dash's time minus its note's arrival.</summary>
public static class TimingStats
{
    /// <summary>Average earliness in milliseconds (negative: late); 0 without dashes.</summary>
    public static double EarlyMs(IReadOnlyList<double> errors) => errors.Count == 0 ? 0 : -Mean(errors) * 1000;

    /// <summary>The errors' standard deviation around their mean, in milliseconds; 0 without any.</summary>
    public static double SpreadMs(IReadOnlyList<double> errors) => Spread(errors) * 1000;

    public static double Spread(IReadOnlyList<double> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (errors.Count == 0)
        {
            return 0;
        }
        var mean = Mean(errors);
        var sum = 0.0;
        for (var i = 0; i < errors.Count; i++)
        {
            var d = errors[i] - mean;
            sum += d * d;
        }
        return Math.Sqrt(sum / errors.Count);
    }

    /// <summary>A dash this close to its note's arrival is on time; closer than <see cref="NearMs"/> is near.</summary>
    public const double TightMs = 35;
    public const double NearMs = 80;

    /// <summary>An offset is offered only over this many dashes, when they lean one way by more than <see cref="OfferAboveMs"/>.</summary>
    public const int OfferMinimumDashes = 20;
    public const double OfferAboveMs = 10;

    /// <summary>How the collecting dashes fell against their notes' arrivals.</summary>
    public static TimingBreakdown Breakdown(IReadOnlyList<double> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        int tight = 0, near = 0, beyond = 0, early = 0, late = 0;
        for (var i = 0; i < errors.Count; i++)
        {
            var ms = errors[i] * 1000;
            var off = Math.Abs(ms);
            if (off <= TightMs)
            {
                tight++;
            }
            else if (off <= NearMs)
            {
                near++;
            }
            else
            {
                beyond++;
            }
            if (ms < 0)
            {
                early++;
            }
            else if (ms > 0)
            {
                late++;
            }
        }
        return new TimingBreakdown(tight, near, beyond, early, late);
    }

    /// <summary>
    /// The change to the audio offset that would centre the dashes (positive: they came late, so the
    /// notes should come later), or none unless enough dashes leaned the same way: their average beyond
    /// <see cref="OfferAboveMs"/> and most of them on that side.
    /// </summary>
    public static int? OffsetOfferMs(IReadOnlyList<double> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        if (errors.Count < OfferMinimumDashes)
        {
            return null;
        }
        var meanMs = Mean(errors) * 1000;
        if (Math.Abs(meanMs) <= OfferAboveMs)
        {
            return null;
        }
        var sameSide = 0;
        for (var i = 0; i < errors.Count; i++)
        {
            if (Math.Sign(errors[i]) == Math.Sign(meanMs))
            {
                sameSide++;
            }
        }
        return sameSide * 2 > errors.Count ? (int)Math.Round(meanMs, MidpointRounding.AwayFromZero) : null;
    }

    private static double Mean(IReadOnlyList<double> errors)
    {
        var sum = 0.0;
        for (var i = 0; i < errors.Count; i++)
        {
            sum += errors[i];
        }
        return sum / errors.Count;
    }
}
