/*
 * Builds a lead line in two passes: rhythm strings become onsets with lengths, then a pitch is
 * chosen for each onset in time order. Pitch choice is a walk, because each note starts from the
 * one before it and a shared direction says whether the line rises or falls. All random choices
 * draw on the caller's generator, so adding or reordering a draw changes the choices that follow.
 */
namespace Kobu.Tools.SongGen.Music;

using Kobu.Tools.SongGen.Dsp;

/// <summary>
/// Writes a lead phrase over one pass of the progression: call-and-response rhythms, stepwise motion,
/// chord notes on the strong beats and a close on the chord root.
/// </summary>
internal static class MelodyWriter
{
    /// <summary>
    /// One bar per string, a character per sixteenth: 'x' starts a note, '-' holds it, '.' rests.
    /// Keep each at 16 characters, since bars are placed 16 steps apart.
    /// </summary>
    private static readonly string[] Rhythms =
    [
        "x-x-x---x-x-x---",
        "x---x-x-x---x-x-",
        "x-x-x-x-x-------",
        "x--x--x-x---x---",
        "x-------x-x-x---",
        "..x-x-x-x---x---",
        "x---x---x-x-x-x-",
        "x-xx-x--x---x---",
        "x--x--x---x-x---",
    ];

    public static List<MelodyNote> Write(SongPlan plan, Rng rng, bool answer)
    {
        var bars = plan.PhraseBars;
        var call = Rhythms[rng.Next(Rhythms.Length)];
        var response = Rhythms[rng.Next(Rhythms.Length)];
        var onsets = new List<(int Step, int Length)>();
        for (var bar = 0; bar < bars; bar++)
        {
            var rhythm = bar % 2 == 0 ? call : response;
            if (bar == bars - 1)
            {
                // The closing bar replaces call or response with three notes, the last held: from
                // step 4 for 12 sixteenths in an answer, otherwise from step 6 for 10.
                rhythm = answer ? "x-x-x-----------" : "x---x-x---------";
            }

            onsets.AddRange(Parse(rhythm, bar * 16));
        }

        var notes = new List<MelodyNote>();
        var key = plan.Key;
        var centre = (plan.LeadLow + plan.LeadHigh) / 2;
        var current = key.NearestChordNote(centre, plan.ChordAt(0));
        var direction = rng.Chance(0.5) ? 1 : -1;
        for (var i = 0; i < onsets.Count; i++)
        {
            var (step, length) = onsets[i];
            var chord = plan.ChordAt(step / 16);
            var last = i == onsets.Count - 1;
            int pitch;
            if (last)
            {
                pitch = NearestRoot(key, chord, current);
            }
            else if (step % 8 == 0)
            {
                // The first and third beats of a bar snap to the chord; other onsets move by scale
                // steps and may pass outside it.
                pitch = key.NearestChordNote(current + direction * rng.Next(3), chord);
            }
            else
            {
                var move = rng.Chance(0.75) ? 1 : 2;
                pitch = StepInScale(key, current, direction * move);
            }

            if (pitch > plan.LeadHigh || pitch < plan.LeadLow)
            {
                // At a range limit the line turns back; the clamped pitch may be off the scale, so
                // a move of zero steps snaps it.
                direction = -direction;
                pitch = Math.Clamp(pitch, plan.LeadLow, plan.LeadHigh);
                pitch = StepInScale(key, pitch, 0);
            }
            else if (rng.Chance(0.2))
            {
                direction = -direction;
            }

            notes.Add(new MelodyNote(step, length, pitch));
            current = pitch;
        }

        return notes;
    }

    private static IEnumerable<(int Step, int Length)> Parse(string rhythm, int offset)
    {
        for (var s = 0; s < rhythm.Length; s++)
        {
            if (rhythm[s] != 'x')
            {
                continue;
            }

            var length = 1;
            while (s + length < rhythm.Length && rhythm[s + length] == '-')
            {
                length++;
            }

            yield return (offset + s, length);
        }
    }

    private static int NearestRoot(MusicKey key, Chord chord, int near)
    {
        var root = key.Degree(chord.Degree);
        var best = root;
        // Seven octaves are tried, and a tie keeps the earlier candidate: root 67 near 74 becomes
        // 79, but near 73 it stays 67.
        for (var octave = -3; octave <= 3; octave++)
        {
            var candidate = root + octave * 12;
            if (Math.Abs(candidate - near) < Math.Abs(best - near))
            {
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>Moves a note by whole scale steps, snapping it into the scale first.</summary>
    private static int StepInScale(MusicKey key, int midi, int steps)
    {
        var degree = 0;
        var bestDistance = int.MaxValue;
        for (var d = -28; d <= 35; d++)
        {
            var distance = Math.Abs(key.Degree(d) - midi);
            // Degrees ascend and the comparison is strict, so a tie takes the lower note: in C
            // major, 61 counts as 60, and one step up gives 62.
            if (distance < bestDistance)
            {
                bestDistance = distance;
                degree = d;
            }
        }

        return key.Degree(degree + steps);
    }
}
