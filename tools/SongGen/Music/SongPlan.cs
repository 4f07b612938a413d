namespace Kobu.Tools.SongGen.Music;

using Kobu.Tools.SongGen.Instruments;

/// <summary>
/// Everything that makes one song: tempo, key, chords, form, the 16-step patterns of its parts and their sounds.
/// Pattern strings hold one character per sixteenth: '.' rest; drums 'X' accent, 'x' normal, 'g' ghost;
/// bass 'r' root, 'o' octave, '5' fifth, '3' third, '-' hold; arpeggio digits index the chord notes.
/// </summary>
internal sealed class SongPlan
{
    public required string Title { get; init; }

    public required string Performer { get; init; }

    public required string Mood { get; init; }

    public required double Bpm { get; init; }

    public required MusicKey Key { get; init; }

    public required IReadOnlyList<Chord> Progression { get; init; }

    public int BarsPerChord { get; init; } = 1;

    public required IReadOnlyList<Section> Sections { get; init; }

    public required ulong Seed { get; init; }

    public string KickPattern { get; init; } = "x.......x.x.....";

    public string SnarePattern { get; init; } = "....x.......x...";

    public string HatPattern { get; init; } = "x.x.x.x.x.x.x.x.";

    public string OpenHatPattern { get; init; } = "................";

    public string BassPattern { get; init; } = "r.r.r.r.r.r.o.r.";

    public string ArpPattern { get; init; } = "0.1.2.1.0.1.2.3.";

    /// <summary>Chord stabs for the pad; null holds each chord for its full length.</summary>
    public string? PadPattern { get; init; }

    /// <summary>Comping rhythm for the keys; null holds each chord for its full length.</summary>
    public string? KeysPattern { get; init; }

    /// <summary>Use a hand clap in place of the snare on the snare pattern.</summary>
    public bool ClapOnBackbeat { get; init; }

    /// <summary>Delay of off-beat eighths, as a fraction of an eighth.</summary>
    public double Swing8 { get; init; }

    public KickDrum Kick { get; init; } = new();

    public SnareDrum Snare { get; init; } = new();

    public HandClap Clap { get; init; } = new();

    public HiHat Hat { get; init; } = new();

    public BassSynth Bass { get; init; } = new();

    public PadSynth Pad { get; init; } = new();

    public KeysSynth Keys { get; init; } = new();

    public LeadSynth Lead { get; init; } = new();

    public PluckSynth Arp { get; init; } = new();

    public AccentChime Accent { get; init; } = new();

    public int BassFloor { get; init; } = 33;

    public int PadFloor { get; init; } = 55;

    public int KeysFloor { get; init; } = 57;

    public int LeadLow { get; init; } = 67;

    public int LeadHigh { get; init; } = 81;

    public int ArpFloor { get; init; } = 60;

    public int AccentLow { get; init; } = 81;

    public int AccentHigh { get; init; } = 93;

    public double ArpGate { get; init; } = 0.8;

    public double ReverbSend { get; init; } = 0.3;

    public double ReverbRoom { get; init; } = 0.82;

    public double DelayMix { get; init; } = 0.22;

    public double DuckDepth { get; init; }

    public double KickGain { get; init; } = 0.9;

    public double SnareGain { get; init; } = 0.55;

    public double HatGain { get; init; } = 0.4;

    public double BassGain { get; init; } = 0.42;

    public double PadGain { get; init; } = 0.32;

    public double KeysGain { get; init; } = 0.4;

    public double LeadGain { get; init; } = 0.3;

    public double ArpGain { get; init; } = 0.22;

    public double AccentGain { get; init; } = 0.45;

    public double BarSeconds => 240.0 / Bpm;

    public double StepSeconds => BarSeconds / 16.0;

    public int TotalBars => Sections.Sum(s => s.Bars);

    public int PhraseBars => Progression.Count * BarsPerChord;

    /// <summary>Start of a sixteenth in seconds, swing included.</summary>
    public double TimeOf(int bar, int step)
    {
        var swing = step % 4 == 2 ? Swing8 * 2 * StepSeconds : 0.0;
        return bar * BarSeconds + step * StepSeconds + swing;
    }

    public Chord ChordAt(int barInSection) => Progression[barInSection / BarsPerChord % Progression.Count];
}
