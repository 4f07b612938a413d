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
