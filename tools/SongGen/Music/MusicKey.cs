namespace Kobu.Tools.SongGen.Music;

/// <summary>A major or natural-minor key that maps scale degrees (any integer, octaves wrap) to MIDI notes.</summary>
internal sealed class MusicKey
{
    private static readonly int[] MajorSteps = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorSteps = [0, 2, 3, 5, 7, 8, 10];

    public MusicKey(int tonicMidi, bool minor)
    {
        TonicMidi = tonicMidi;
        Minor = minor;
    }

    public int TonicMidi { get; }

    public bool Minor { get; }

    /// <summary>The MIDI note of a scale degree, counted from the tonic at <see cref="TonicMidi"/>.</summary>
    public int Degree(int degree)
    {
        var steps = Minor ? MinorSteps : MajorSteps;
        var octave = (int)Math.Floor(degree / 7.0);
        var within = degree - octave * 7;
        return TonicMidi + octave * 12 + steps[within];
    }

    public IReadOnlyList<int> ChordDegrees(Chord chord)
    {
        var degrees = new List<int> { chord.Degree, chord.Degree + 2, chord.Degree + 4 };
        if (chord.Seventh)
        {
            degrees.Add(chord.Degree + 6);
        }

        return degrees;
    }

    /// <summary>Pitch classes (0-11) of the chord's notes.</summary>
    public HashSet<int> ChordPitchClasses(Chord chord) =>
        ChordDegrees(chord).Select(d => ((Degree(d) % 12) + 12) % 12).ToHashSet();

    /// <summary>Chord notes lying within [low, high], ascending.</summary>
    public List<int> ChordNotesInRange(Chord chord, int low, int high)
    {
        var classes = ChordPitchClasses(chord);
        var notes = new List<int>();
        for (var m = low; m <= high; m++)
        {
            if (classes.Contains(m % 12))
            {
                notes.Add(m);
            }
        }

        return notes;
    }

    /// <summary>Voices the chord close above <paramref name="floor"/>: root first, then the rest upwards.</summary>
    public List<int> Voicing(Chord chord, int floor)
    {
        var root = Degree(chord.Degree);
        while (root < floor)
        {
            root += 12;
        }

        while (root >= floor + 12)
        {
            root -= 12;
        }

        var notes = new List<int> { root };
        foreach (var degree in ChordDegrees(chord).Skip(1))
        {
            var note = Degree(degree);
            while (note <= notes[^1])
            {
                note += 12;
            }

            while (note - 12 > notes[^1])
            {
                note -= 12;
            }

            notes.Add(note);
        }

        return notes;
    }

    public int NearestChordNote(int midi, Chord chord)
    {
        var classes = ChordPitchClasses(chord);
        for (var distance = 0; distance < 12; distance++)
        {
            if (classes.Contains(((midi - distance) % 12 + 12) % 12))
            {
                return midi - distance;
            }

            if (classes.Contains((midi + distance) % 12))
            {
                return midi + distance;
            }
        }

        return midi;
    }
}
