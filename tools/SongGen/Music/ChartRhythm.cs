namespace Kobu.Tools.SongGen.Music;

using Kobu.Tools.SongGen.Dsp;

/// <summary>
/// Chooses the sixteenths that carry notes: per section a four-bar phrase (A B A C) of one-bar rhythms
/// of the section's density, keeping only rhythms whose gaps a dash can follow at this tempo.
/// </summary>
internal static class ChartRhythm
{
    private static readonly string[][] Templates =
    [
        [],
        ["x.......x.......", "x...............", "x.......x...x...", "x...........x..."],
        ["x...x...x...x...", "x.......x...x...", "x...x...x.......", "x.....x.....x...", "x...x.....x....."],
        ["x...x...x.x.....", "x..x..x.x...x...", "x..x...x..x.x...", "x...x..x..x.x...", "x..x..x...x...x.", "x...x.x...x.x...", "x...x..x....x..."],
    ];

    public static List<(int Bar, int Step)> Plan(SongPlan plan, double minGap, double earliest, double latest, Rng rng)
    {
        var chosen = new List<(int Bar, int Step)>();
        var bar = 0;
        foreach (var section in plan.Sections)
        {
            var phrase = PickPhrase(plan, section.NoteDensity, minGap, rng);
            for (var b = 0; b < section.Bars; b++, bar++)
            {
                if (phrase.Count == 0)
                {
                    continue;
                }

                var rhythm = phrase[b % phrase.Count];
                for (var step = 0; step < 16; step++)
                {
                    if (rhythm[step] == 'x')
                    {
                        chosen.Add((bar, step));
                    }
                }
            }
        }

        var kept = new List<(int Bar, int Step)>();
        var previous = double.NegativeInfinity;
        foreach (var note in chosen)
        {
            var t = plan.TimeOf(note.Bar, note.Step);
            if (t < earliest || t > latest || t - previous < minGap)
            {
                continue;
            }

            kept.Add(note);
            previous = t;
        }

        return kept;
    }

    private static List<string> PickPhrase(SongPlan plan, int density, double minGap, Rng rng)
    {
        for (var level = density; level > 0; level--)
        {
            var usable = Templates[level].Where(t => Fits(t, plan, minGap)).ToList();
            if (usable.Count == 0)
            {
                continue;
            }

            var a = usable[rng.Next(usable.Count)];
            var b = usable[rng.Next(usable.Count)];
            var c = usable[rng.Next(usable.Count)];
            return [a, b, a, c];
        }

        return [];
    }

    /// <summary>True when every gap inside the rhythm, and across into a bar that starts on the beat, is long enough (swing included).</summary>
    private static bool Fits(string rhythm, SongPlan plan, double minGap)
    {
        var times = Enumerable.Range(0, 16).Where(s => rhythm[s] == 'x').Select(s => plan.TimeOf(0, s)).ToList();
        times.Add(plan.TimeOf(1, 0));
        for (var i = 1; i < times.Count; i++)
        {
            if (times[i] - times[i - 1] < minGap)
            {
                return false;
            }
        }

        return true;
    }
}
