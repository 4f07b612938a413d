namespace Kobu.Rules;

/// <summary>
/// A chart laid on the two lanes from the shared generator, with exactly the track's draws in its
/// order: the run counter, the normal template, then per note its lane and, when a special note
/// is due, the special template and a new run counter.
/// </summary>
public sealed class TrackLayout
{
    private readonly LaidNote[] _notes;

    private TrackLayout(Chart chart, LaidNote[] notes, ulong seed)
    {
        Chart = chart;
        _notes = notes;
        Seed = seed;
    }

    public Chart Chart { get; }

    public IReadOnlyList<LaidNote> Notes => _notes;

    /// <summary>The generator's state when the track was drawn.</summary>
    public ulong Seed { get; }

    public static TrackLayout Draw(Chart chart, SharedRandom random,
        int specialTemplates = RunConstants.SpecialTemplates, int normalTemplates = RunConstants.NormalTemplates,
        int specialPoints = RunConstants.SpecialPoints, int normalPoints = RunConstants.NormalPoints)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(random);
        var seed = random.State;
        var special = true;
        var template = 0;
        var n = random.Range(8, 18);
        var normalIndex = random.Range(0, normalTemplates);
        var notes = new LaidNote[chart.Count];
        for (var i = 0; i < notes.Length; i++)
        {
            var right = random.Range(0, 2) == 1;
            notes[i] = new LaidNote(right, special, template, special ? specialPoints : normalPoints);
            n--;
            if (n <= 0)
            {
                special = true;
                template = random.Range(0, specialTemplates);
                n = random.Range(8, 18);
            }
            else
            {
                special = false;
                template = normalIndex;
            }
        }
        return new TrackLayout(chart, notes, seed);
    }
}
