namespace Kobu.Game.Songs.Analysis;

using Kobu.Game.Gameplay;

/// <summary>
/// Turns a song's onsets and tracked beats into note times a runner can play. Normal: the onsets on a beat,
/// and on a half-beat where the half is still playable, strongest first, each keeping its neighbours one
/// playable subdivision away; stretches of playing music without such onsets get a note on each beat. Easy:
/// Normal's beat notes at twice the spacing at least. Hard: Normal and every further onset that fits at the
/// shortest playable spacing.
/// </summary>
public static class ChartMaker
{
    /// <summary>The dash out and back takes under 0.2 s; closer notes could not both be met.</summary>
    public const double MinimumGapSeconds = 0.30;

    /// <summary>The player needs a moment after the music starts before the first note.</summary>
    public const double EarliestSeconds = 2.0;

    /// <summary>Notes stop this long before the song's end.</summary>
    public const double LatestBeforeEndSeconds = 0.25;

    /// <summary>Playing music longer than this without a note gets beat notes.</summary>
    public const double LongestQuietSeconds = 2.0;

    /// <summary>A frame quieter than this (about -50 dB of full scale) is silence, not quiet music.</summary>
    public const double SilentLevel = 0.003;

    /// <summary>Onsets weaker than this share of a typical one are texture, not a half-beat worth a note.</summary>
    public const double HalfBeatStrength = 0.5;

    /// <summary>
    /// The note gap for a tempo: the beat, halved while the half is still playable, with a little room for
    /// onsets that sit a few milliseconds off the grid.
    /// </summary>
    public static double GapFor(double? bpm)
    {
        if (bpm is not { } b || b <= 0)
        {
            return MinimumGapSeconds;
        }
        var gap = 60.0 / b;
        while (gap / 2 >= MinimumGapSeconds)
        {
            gap /= 2;
        }
        return Math.Max(MinimumGapSeconds, gap * 0.9);
    }

    /// <summary>The three charts of a song that lasts <paramref name="seconds"/>.</summary>
    public static ChartSet Charts(OnsetFunction onsets, double bpm, IReadOnlyList<double> beats, double seconds)
    {
        ArgumentNullException.ThrowIfNull(onsets);
        ArgumentNullException.ThrowIfNull(beats);
        var period = 60.0 / bpm;
        var last = seconds - LatestBeforeEndSeconds;
        var playable = beats.Where(b => b >= EarliestSeconds && b <= last).ToList();
        var gap = GapFor(bpm);
        var halves = period / 2 >= MinimumGapSeconds;
        var tolerance = Math.Min(0.06, period / 6);

        // Grid points with the onset that sounds on them: the note goes where the sound is.
        var candidates = new List<(double Time, double Rank, bool OnBeat)>();
        for (var i = 0; i < beats.Count; i++)
        {
            AddNearest(candidates, onsets.Onsets, beats[i], tolerance, onBeat: true, EarliestSeconds, last);
            if (halves)
            {
                var next = i + 1 < beats.Count ? beats[i + 1] : beats[i] + period;
                AddNearest(candidates, onsets.Onsets, (beats[i] + next) / 2, tolerance, onBeat: false, EarliestSeconds, last);
            }
        }
        var normal = Spaced(candidates.OrderByDescending(c => c.Rank).ThenBy(c => c.Time).Select(c => c.Time), gap, []);
        FillQuiet(normal, playable, onsets, gap);

        var beatNotes = normal.Where(t => beats.Any(b => Math.Abs(b - t) <= tolerance)).ToList();
        var easy = Spaced(beatNotes.OrderByDescending(t => StrengthNear(onsets.Onsets, t, tolerance)).ThenBy(t => t), Math.Max(2 * MinimumGapSeconds, period * 0.9), []);
        if (easy.Count >= normal.Count && easy.Count > 1)
        {
            easy = easy.Where((_, i) => i % 2 == 0).ToList();
        }

        var extra = onsets.Onsets.Where(o => o.Seconds >= EarliestSeconds && o.Seconds <= last).OrderByDescending(o => o.Strength).Select(o => o.Seconds);
        var hard = Spaced(extra, MinimumGapSeconds, normal);
        if (hard.Count == normal.Count)
        {
            var grid = beats.Zip(beats.Skip(1), (a, b) => (a + b) / 2).Where(t => t >= EarliestSeconds && t <= last);
            hard = Spaced(grid, MinimumGapSeconds, hard);
        }
        return new ChartSet(easy, normal, hard);
    }

    /// <summary>The track values whose notes reach the runner's rest point at the given song times.</summary>
    public static List<float> Positions(IEnumerable<double> noteTimes) => noteTimes.Select(GameTuning.ValueAt).ToList();

    private static void AddNearest(List<(double, double, bool)> candidates, IReadOnlyList<Onset> onsets, double at, double tolerance, bool onBeat, double first, double last)
    {
        var best = -1;
        for (var i = Lower(onsets, at - tolerance); i < onsets.Count && onsets[i].Seconds <= at + tolerance; i++)
        {
            if (best < 0 || onsets[i].Strength > onsets[best].Strength)
            {
                best = i;
            }
        }
        if (best < 0 || onsets[best].Seconds < first || onsets[best].Seconds > last || (!onBeat && onsets[best].Strength < HalfBeatStrength))
        {
            return;
        }
        // A beat outranks a half-beat of the same strength.
        candidates.Add((onsets[best].Seconds, onsets[best].Strength * (onBeat ? 2 : 1), onBeat));
    }

    /// <summary>The strongest onset within <paramref name="tolerance"/> of a time; 0 where none sounds.</summary>
    internal static double StrengthNear(IReadOnlyList<Onset> onsets, double at, double tolerance)
    {
        var best = 0.0;
        for (var i = Lower(onsets, at - tolerance); i < onsets.Count && onsets[i].Seconds <= at + tolerance; i++)
        {
            best = Math.Max(best, onsets[i].Strength);
        }
        return best;
    }

    private static int Lower(IReadOnlyList<Onset> onsets, double t)
    {
        var lo = 0;
        var hi = onsets.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (onsets[mid].Seconds < t)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>Takes the times in the given order wherever they keep <paramref name="gap"/> from every note chosen before.</summary>
    private static List<double> Spaced(IEnumerable<double> times, double gap, IReadOnlyList<double> already)
    {
        var chosen = new List<double>(already);
        foreach (var t in times)
        {
            var at = chosen.BinarySearch(t);
            var index = at >= 0 ? at : ~at;
            var clearBefore = index == 0 || t - chosen[index - 1] >= gap;
            var clearAfter = index == chosen.Count || chosen[index] - t >= gap;
            if (at < 0 && clearBefore && clearAfter)
            {
                chosen.Insert(index, t);
            }
        }
        return chosen;
    }

    /// <summary>Every stretch of playing music longer than <see cref="LongestQuietSeconds"/> without a note gets a note on each of its beats.</summary>
    private static void FillQuiet(List<double> notes, List<double> beats, OnsetFunction onsets, double gap)
    {
        if (beats.Count == 0)
        {
            return;
        }
        var start = beats[0] - LongestQuietSeconds;
        var marks = new List<double> { Math.Min(start, EarliestSeconds) };
        marks.AddRange(notes);
        marks.Add(beats[^1] + LongestQuietSeconds);
        var fill = new List<double>();
        for (var i = 1; i < marks.Count; i++)
        {
            if (marks[i] - marks[i - 1] <= LongestQuietSeconds)
            {
                continue;
            }
            foreach (var b in beats)
            {
                if (b - marks[i - 1] >= gap && marks[i] - b >= gap && Playing(onsets, b))
                {
                    fill.Add(b);
                }
            }
        }
        var all = Spaced(fill, gap, notes);
        notes.Clear();
        notes.AddRange(all);
    }

    /// <summary>Whether music sounds around the time: any frame within a quarter second above silence.</summary>
    private static bool Playing(OnsetFunction onsets, double t)
    {
        var centre = (int)Math.Round(t / onsets.FrameSeconds);
        var reach = (int)Math.Round(0.25 / onsets.FrameSeconds);
        for (var f = Math.Max(0, centre - reach); f <= Math.Min(onsets.Frames - 1, centre + reach); f++)
        {
            if (onsets.Level[f] >= SilentLevel)
            {
                return true;
            }
        }
        return false;
    }
}
