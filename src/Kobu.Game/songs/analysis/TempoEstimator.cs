namespace Kobu.Game.Songs.Analysis;

/// <summary>
/// Estimates a song's beat period from its onsets: every pair of onsets up to a beat apart votes for its
/// distance in a fine histogram (a narrow bell around it), and the strongest period between 60 and 200
/// beats a minute wins. Half beats vote for nothing in range, so they do not pull the tempo up.
/// </summary>
public static class TempoEstimator
{
    public const double SlowestBpm = 60;
    public const double FastestBpm = 200;

    private const double BinSeconds = 0.0005;
    private const double SpreadSeconds = 0.008;

    /// <summary>Beats a minute, or null when the onsets are too few to tell.</summary>
    public static double? EstimateBpm(IReadOnlyList<Onset> onsets)
    {
        ArgumentNullException.ThrowIfNull(onsets);
        if (onsets.Count < 4)
        {
            return null;
        }
        var shortest = 60.0 / FastestBpm;
        var longest = 60.0 / SlowestBpm;
        var bins = (int)Math.Ceiling((longest - shortest) / BinSeconds) + 1;
        var votes = new double[bins];
        var reach = (int)Math.Ceiling(3 * SpreadSeconds / BinSeconds);
        for (var i = 0; i < onsets.Count; i++)
        {
            for (var j = i + 1; j < onsets.Count; j++)
            {
                var gap = onsets[j].Seconds - onsets[i].Seconds;
                if (gap > longest + 3 * SpreadSeconds)
                {
                    break;
                }
                var weight = Math.Min(2, onsets[i].Strength) * Math.Min(2, onsets[j].Strength);
                var centre = (int)Math.Round((gap - shortest) / BinSeconds);
                for (var b = Math.Max(0, centre - reach); b <= Math.Min(bins - 1, centre + reach); b++)
                {
                    var d = shortest + b * BinSeconds - gap;
                    votes[b] += weight * Math.Exp(-d * d / (2 * SpreadSeconds * SpreadSeconds));
                }
            }
        }
        var best = 0;
        for (var b = 1; b < bins; b++)
        {
            if (votes[b] > votes[best])
            {
                best = b;
            }
        }
        if (votes[best] <= 0)
        {
            return null;
        }
        // The peak's centre between its neighbours, for a period finer than one bin.
        var shift = 0.0;
        if (best > 0 && best < bins - 1)
        {
            var l = votes[best - 1];
            var c = votes[best];
            var r = votes[best + 1];
            var curve = l - 2 * c + r;
            shift = curve < 0 ? 0.5 * (l - r) / curve : 0;
        }
        var period = shortest + (best + shift) * BinSeconds;
        return 60.0 / period;
    }
}
