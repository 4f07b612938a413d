/*
 * Build estimates one common delay between written and detected accents, then lets each note claim
 * the nearest onset around its shifted time. Strong onsets that no note claimed are an error, weak
 * ones are only counted. The claimed times go through Validate and then TrackTiming.ValueAt, which
 * turns them into the chart's values. A failed check throws, so a SongChart comes back only when
 * every note has its own onset.
 */
namespace Kobu.Tools.SongGen.Charts;

using Kobu.Game.Songs.Analysis;

/// <summary>
/// Turns the intended accent times and the onsets detected in the decoded audio into chart values:
/// each note takes the time of its own detected onset, and anything that does not line up is an error.
/// </summary>
internal static class ChartBuilder
{
    public const double MinimumGapSeconds = 0.30;
    public const double EarliestSeconds = 2.0;

    /// <summary>How far a detected onset may sit from its note once the common codec delay is taken out.</summary>
    private const double MatchToleranceSeconds = 0.006;

    /// <summary>Onsets at least this strong (relative to a typical accent) must belong to a note.</summary>
    private const double StrayStrength = 0.3;

    public static SongChart Build(string title, IReadOnlyList<double> intended, IReadOnlyList<Onset> detected)
    {
        if (intended.Count == 0)
        {
            throw new InvalidOperationException($"{title}: no notes were written");
        }

        // The median ignores a few notes whose nearest onset is a wrong one: offsets of 0.025,
        // 0.026 and 0.190 s give 0.026, where a mean would give 0.080. This first search cannot
        // correct for the delay yet, so the delay must be small against the gaps between notes.
        var delay = Median(intended.Select(t => Nearest(detected, t).Seconds - t));
        var used = new bool[detected.Count];
        var times = new List<double>(intended.Count);
        var offsets = new List<double>(intended.Count);
        foreach (var t in intended)
        {
            var index = NearestIndex(detected, t + delay);
            var onset = detected[index];
            // With a delay of 0.026 s, a note written at 3.000 s accepts onsets from about 3.020
            // to 3.032 s. The used flag stops two notes from sharing one onset.
            if (Math.Abs(onset.Seconds - (t + delay)) > MatchToleranceSeconds || used[index])
            {
                throw new InvalidOperationException(
                    $"{title}: the accent written at {t:F4} s was not found in the decoded audio (nearest onset {onset.Seconds:F4} s, codec delay {delay * 1000:F2} ms)");
            }

            used[index] = true;
            times.Add(onset.Seconds);
            offsets.Add(onset.Seconds - t);
        }

        var strays = detected.Where((o, i) => !used[i] && o.Strength >= StrayStrength).ToList();
        if (strays.Count > 0)
        {
            throw new InvalidOperationException(
                $"{title}: {strays.Count} strong onsets in the accent band carry no note, first at {strays[0].Seconds:F4} s (strength {strays[0].Strength:F2})");
        }

        Validate(title, times);
        var values = times.Select(TrackTiming.ValueAt).ToList();
        for (var i = 1; i < values.Count; i++)
        {
            // ValueAt falls by 10 per second, so notes 0.30 s apart differ by about 3. The negated
            // test also rejects NaN, which a plain >= would let through.
            if (!(values[i] < values[i - 1]))
            {
                throw new InvalidOperationException($"{title}: chart values {values[i - 1]} and {values[i]} are not strictly decreasing");
            }
        }

        // Each note claimed a different onset, so the difference counts the unclaimed ones, and
        // the strong ones among those have already thrown.
        return new SongChart(values, times, offsets, detected.Count - times.Count);
    }

    private static void Validate(string title, List<double> times)
    {
        // Build has refused an empty song, so times[0] exists. Checking the first note is enough
        // because the loop below makes every later one larger.
        if (times[0] < EarliestSeconds)
        {
            throw new InvalidOperationException($"{title}: the first note at {times[0]:F3} s comes before {EarliestSeconds} s");
        }

        for (var i = 1; i < times.Count; i++)
        {
            // A negative difference fails too, so this also enforces ascending order.
            if (times[i] - times[i - 1] < MinimumGapSeconds)
            {
                throw new InvalidOperationException($"{title}: notes at {times[i - 1]:F3} s and {times[i]:F3} s are closer than {MinimumGapSeconds} s");
            }
        }
    }

    private static Onset Nearest(IReadOnlyList<Onset> onsets, double t) => onsets[NearestIndex(onsets, t)];

    private static int NearestIndex(IReadOnlyList<Onset> onsets, double t)
    {
        if (onsets.Count == 0)
        {
            throw new InvalidOperationException("no accent onsets were detected");
        }

        var best = 0;
        for (var i = 1; i < onsets.Count; i++)
        {
            // The strict comparison keeps the earlier onset when two are equally near.
            if (Math.Abs(onsets[i].Seconds - t) < Math.Abs(onsets[best].Seconds - t))
            {
                best = i;
            }
        }

        return best;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        // An even count takes the upper of the two middle values, index 2 of 4, so the result is
        // one of the measured offsets.
        return sorted[sorted.Count / 2];
    }
}
