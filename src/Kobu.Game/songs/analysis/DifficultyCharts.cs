namespace Kobu.Game.Songs.Analysis;

using Kobu.Game.Gameplay;

/// <summary>
/// Derives a song's Easy and Hard charts from its Normal chart and an analysis of its audio, so the three nest:
/// Easy keeps Normal's notes on the strong beats, at least twice the playable spacing apart; Hard keeps every
/// Normal note and adds the clearest further onsets that still leave the playable spacing around each note.
/// The positions Normal shares with the others are its own values, bit for bit.
/// </summary>
public static class DifficultyCharts
{
    /// <summary>Onsets weaker than this share of a typical one are the music's texture, not a note Hard should ask for.</summary>
    public const double HardStrength = 0.3;

    /// <summary>The Easy and Hard positions of a song whose Normal chart is <paramref name="normal"/> and whose audio lasts <paramref name="seconds"/>.</summary>
    public static (List<float> Easy, List<float> Hard) Derive(IReadOnlyList<float> normal, IReadOnlyList<Onset> onsets, double? bpm, IReadOnlyList<double> beats, double seconds)
    {
        ArgumentNullException.ThrowIfNull(normal);
        ArgumentNullException.ThrowIfNull(onsets);
        ArgumentNullException.ThrowIfNull(beats);
        var notes = normal.Select(p => (Value: p, Time: GameTuning.BeatTimeOf(p))).OrderBy(n => n.Time).ToList();
        if (notes.Count == 0)
        {
            return ([], []);
        }
        var period = bpm is > 0 ? 60.0 / bpm.Value : ChartBeat.Seconds(normal);
        return (Easy(notes, onsets, period, beats), Hard(notes, onsets, beats, seconds));
    }

    private static List<float> Easy(List<(float Value, double Time)> notes, IReadOnlyList<Onset> onsets, double period, IReadOnlyList<double> beats)
    {
        var tolerance = Math.Min(0.06, period / 6);
        var onBeat = notes.Where(n => beats.Count == 0 || NearestGap(beats, n.Time) <= tolerance).ToList();
        if (onBeat.Count == 0)
        {
            onBeat = notes;
        }
        // The loudest beats first, so the notes Easy keeps are the ones the player hears best.
        var spacing = Math.Max(2 * ChartMaker.MinimumGapSeconds, period * 0.9);
        var chosen = new List<(float Value, double Time)>();
        foreach (var n in onBeat.OrderByDescending(n => ChartMaker.StrengthNear(onsets, n.Time, tolerance)).ThenBy(n => n.Time))
        {
            if (chosen.All(c => Math.Abs(c.Time - n.Time) >= spacing))
            {
                chosen.Add(n);
            }
        }
        chosen.Sort((a, b) => a.Time.CompareTo(b.Time));
        if (chosen.Count >= notes.Count && chosen.Count > 1)
        {
            chosen = chosen.Where((_, i) => i % 2 == 0).ToList();
        }
        return chosen.Select(n => n.Value).ToList();
    }

    private static List<float> Hard(List<(float Value, double Time)> notes, IReadOnlyList<Onset> onsets, IReadOnlyList<double> beats, double seconds)
    {
        var last = Math.Max(notes[^1].Time, seconds - ChartMaker.LatestBeforeEndSeconds);
        var first = Math.Min(notes[0].Time, ChartMaker.EarliestSeconds);
        var times = notes.Select(n => n.Time).ToList();
        var added = new List<double>();
        void Offer(IEnumerable<double> candidates)
        {
            foreach (var t in candidates)
            {
                if (t < first || t > last)
                {
                    continue;
                }
                var at = times.BinarySearch(t);
                var index = at >= 0 ? at : ~at;
                var clearBefore = index == 0 || t - times[index - 1] >= ChartMaker.MinimumGapSeconds;
                var clearAfter = index == times.Count || times[index] - t >= ChartMaker.MinimumGapSeconds;
                if (at < 0 && clearBefore && clearAfter)
                {
                    times.Insert(index, t);
                    added.Add(t);
                }
            }
        }
        Offer(onsets.Where(o => o.Strength >= HardStrength).OrderByDescending(o => o.Strength).ThenBy(o => o.Seconds).Select(o => o.Seconds));
        if (added.Count == 0)
        {
            // Nothing more sounds clearly enough: the half-beats between the beats still give Hard its extra notes.
            Offer(beats.Zip(beats.Skip(1), (a, b) => (a + b) / 2));
        }
        if (added.Count == 0)
        {
            Offer(notes.Zip(notes.Skip(1), (a, b) => (a.Time + b.Time) / 2));
        }
        // Chart order: each value below the one before, so each note arrives after the one before.
        return notes.Select(n => n.Value).Concat(added.Select(GameTuning.ValueAt)).OrderByDescending(v => v).ToList();
    }

    private static double NearestGap(IReadOnlyList<double> sorted, double t)
    {
        var lo = 0;
        var hi = sorted.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (sorted[mid] < t)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        var best = double.MaxValue;
        if (lo < sorted.Count)
        {
            best = sorted[lo] - t;
        }
        if (lo > 0)
        {
            best = Math.Min(best, t - sorted[lo - 1]);
        }
        return best;
    }
}
