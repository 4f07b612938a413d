namespace Kobu.Game.Songs.Analysis;

using Kobu.Game.Gameplay;

/// <summary>
/// Turns a song's onsets into note positions a runner can play: from two seconds in, the strongest onsets
/// first, each keeping the notes around it at least one playable beat subdivision away.
/// </summary>
public static class ChartMaker
{
    /// <summary>The dash out and back takes under 0.2 s; closer notes could not both be met.</summary>
    public const double MinimumGapSeconds = 0.30;

    /// <summary>The player needs a moment after the music starts before the first note.</summary>
    public const double EarliestSeconds = 2.0;

    /// <summary>Onsets weaker than this share of a typical one are texture, not beats.</summary>
    public const double MinimumStrength = 0.3;

    /// <summary>A rise in the band's level below this (about -50 dB of full scale) is hiss, however it compares.</summary>
    public const double MinimumRise = 0.003;

    /// <summary>Strong enough, and loud enough, to carry a note (and so to vote on the tempo).</summary>
    public static bool IsBeat(Onset onset) => onset.Strength >= MinimumStrength && onset.Rise >= MinimumRise;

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

    /// <summary>The note times, in order, chosen from the onsets of a song that lasts <paramref name="seconds"/>.</summary>
    public static List<double> NoteTimes(IReadOnlyList<Onset> onsets, double? bpm, double seconds)
    {
        ArgumentNullException.ThrowIfNull(onsets);
        var gap = GapFor(bpm);
        var candidates = onsets
            .Where(o => o.Seconds >= EarliestSeconds && o.Seconds <= seconds - 0.25 && IsBeat(o))
            .OrderByDescending(o => o.Strength)
            .ThenBy(o => o.Seconds);
        var chosen = new List<double>();
        foreach (var onset in candidates)
        {
            var at = chosen.BinarySearch(onset.Seconds);
            var index = at >= 0 ? at : ~at;
            var clearBefore = index == 0 || onset.Seconds - chosen[index - 1] >= gap;
            var clearAfter = index == chosen.Count || chosen[index] - onset.Seconds >= gap;
            if (clearBefore && clearAfter)
            {
                chosen.Insert(index, onset.Seconds);
            }
        }
        return chosen;
    }

    /// <summary>The track values whose notes reach the runner's rest point at the given song times.</summary>
    public static List<float> Positions(IEnumerable<double> noteTimes) => noteTimes.Select(GameTuning.ValueAt).ToList();
}
