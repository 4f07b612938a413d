using Kobu.Tools.SongGen.Dsp;

namespace Kobu.Tools.SongGen.Music;

/// <summary>Plays a <see cref="SongPlan"/> bar by bar into separate buses, adds the note accents, then mixes and masters.</summary>
internal sealed class Arranger
{
    public const double FadeInSeconds = 0.8;
    public const double FadeOutSeconds = 5.0;
    public const double TailSeconds = 2.5;
    public const double EarliestNoteSeconds = 2.0;

    /// <summary>Intended spacing of notes; a little above the shortest gap the chart allows, so detection jitter never breaks it.</summary>
    public const double NoteGapSeconds = 0.32;

    private readonly SongPlan plan;
    private readonly MusicKey key;
    private readonly int length;
    private readonly StereoBuffer kick, snare, hats, bass, pad, keys, lead, arp, accent;
    private readonly Rng drumRng, padRng, accentRng;
    private readonly List<MelodyNote> melodyCall, melodyAnswer;
    private readonly List<int> kickStarts = [];

    private Arranger(SongPlan plan)
    {
        this.plan = plan;
        key = plan.Key;
        length = Synth.ToSamples(plan.TotalBars * plan.BarSeconds + TailSeconds);
        kick = new StereoBuffer(length);
        snare = new StereoBuffer(length);
        hats = new StereoBuffer(length);
        bass = new StereoBuffer(length);
        pad = new StereoBuffer(length);
        keys = new StereoBuffer(length);
        lead = new StereoBuffer(length);
        arp = new StereoBuffer(length);
        accent = new StereoBuffer(length);
        drumRng = new Rng(plan.Seed ^ 0xD2D2D2D2UL);
        padRng = new Rng(plan.Seed ^ 0x9AD9AD9AUL);
        accentRng = new Rng(plan.Seed ^ 0xACCE27UL);
        melodyCall = MelodyWriter.Write(plan, new Rng(plan.Seed ^ 0x3E10D1UL), answer: false);
        melodyAnswer = MelodyWriter.Write(plan, new Rng(plan.Seed ^ 0x3E10D2UL), answer: true);
    }

    public static RenderedSong Render(SongPlan plan) => new Arranger(plan).Run();

    private double Seconds => (double)length / Synth.SampleRate;

    private RenderedSong Run()
    {
        var bar = 0;
        foreach (var section in plan.Sections)
        {
            for (var b = 0; b < section.Bars; b++, bar++)
            {
                PlayBar(section, bar, b);
            }
        }

        var fadeOutStart = Seconds - FadeOutSeconds;
        var chart = ChartRhythm.Plan(plan, NoteGapSeconds, EarliestNoteSeconds, fadeOutStart - 0.5, new Rng(plan.Seed ^ 0xC4A27UL));
        var accentStarts = PlayAccents(chart);
        var mix = Mix();
        Mastering.Finish(mix, FadeInSeconds, fadeOutStart, 0.84);
        return new RenderedSong(mix, accentStarts);
    }

    private int At(int bar, int step) => Synth.ToSamples(plan.TimeOf(bar, step));

    private void PlayBar(Section section, int bar, int barInSection)
    {
        var chord = plan.ChordAt(barInSection);
        var drumVelocity = 0.75 + 0.25 * section.Energy;
        var layers = section.Layers;
        for (var step = 0; step < 16; step++)
        {
            if (layers.HasFlag(Layers.Kick) && Hit(plan.KickPattern[step]) is var k and > 0)
            {
                plan.Kick.Play(kick, At(bar, step), k * drumVelocity);
                kickStarts.Add(At(bar, step));
            }

            if (layers.HasFlag(Layers.Snare) && Hit(plan.SnarePattern[step]) is var s and > 0)
            {
                PlaySnare(At(bar, step), s * drumVelocity);
            }

            if (layers.HasFlag(Layers.Hats) && Hit(plan.HatPattern[step]) is var h and > 0)
            {
                plan.Hat.Play(hats, At(bar, step), h * drumVelocity, open: false, drumRng);
            }

            if (layers.HasFlag(Layers.OpenHats) && Hit(plan.OpenHatPattern[step]) is var o and > 0)
            {
                plan.Hat.Play(hats, At(bar, step), o * drumVelocity * 0.8, open: true, drumRng);
            }
        }

        if (section.Fill && barInSection == section.Bars - 1)
        {
            for (var step = 12; step < 16; step++)
            {
                PlaySnare(At(bar, step), 0.3 + 0.15 * (step - 12));
            }
        }

        if (layers.HasFlag(Layers.Bass))
        {
            PlayBass(chord, bar);
        }

        if (layers.HasFlag(Layers.Pad))
        {
            PlayChords(plan.PadPattern, chord, section, bar, barInSection, isPad: true);
        }

        if (layers.HasFlag(Layers.Keys))
        {
            PlayChords(plan.KeysPattern, chord, section, bar, barInSection, isPad: false);
        }

        if (layers.HasFlag(Layers.Arp))
        {
            PlayArp(chord, bar);
        }

        if (layers.HasFlag(Layers.Lead))
        {
            PlayLead(bar, barInSection);
        }
    }

    private static double Hit(char c) => c switch
    {
        'X' => 1.0,
        'x' => 0.75,
        'g' => 0.35,
        _ => 0.0,
    };

    private void PlaySnare(int start, double velocity)
    {
        if (plan.ClapOnBackbeat)
        {
            plan.Clap.Play(snare, start, velocity, drumRng);
        }
        else
        {
            plan.Snare.Play(snare, start, velocity, drumRng);
        }
    }

    private void PlayBass(Chord chord, int bar)
    {
        var root = key.Degree(chord.Degree);
        while (root < plan.BassFloor)
        {
            root += 12;
        }

        while (root >= plan.BassFloor + 12)
        {
            root -= 12;
        }

        var pattern = plan.BassPattern;
        for (var step = 0; step < 16; step++)
        {
            var c = pattern[step];
            if (c is '.' or '-')
            {
                continue;
            }

            var steps = 1;
            while (step + steps < 16 && pattern[step + steps] == '-')
            {
                steps++;
            }

            var midi = c switch
            {
                'o' => root + 12,
                '5' => root + 7,
                '3' => key.Voicing(chord, root)[1],
                _ => root,
            };
            var velocity = step % 4 == 0 ? 1.0 : 0.85;
            plan.Bass.Play(bass, At(bar, step), steps * plan.StepSeconds * 0.92, midi, velocity);
        }
    }

    private void PlayChords(string? pattern, Chord chord, Section section, int bar, int barInSection, bool isPad)
    {
        var voicing = key.Voicing(chord, isPad ? plan.PadFloor : plan.KeysFloor);
        if (pattern is null)
        {
            if (barInSection % plan.BarsPerChord != 0)
            {
                return;
            }

            var bars = Math.Min(plan.BarsPerChord, section.Bars - barInSection);
            var seconds = bars * plan.BarSeconds * 0.97;
            PlayChord(At(bar, 0), seconds, voicing, 1.0, isPad);
            return;
        }

        for (var step = 0; step < 16; step++)
        {
            if (Hit(pattern[step]) is not (var v and > 0))
            {
                continue;
            }

            var steps = 1;
            while (step + steps < 16 && pattern[step + steps] == '-')
            {
                steps++;
            }

            PlayChord(At(bar, step), steps * plan.StepSeconds * 0.9, voicing, v, isPad);
        }
    }

    private void PlayChord(int start, double seconds, List<int> voicing, double velocity, bool isPad)
    {
        if (isPad)
        {
            plan.Pad.Play(pad, start, seconds, voicing, velocity, padRng);
        }
        else
        {
            plan.Keys.Play(keys, start, seconds, voicing, velocity);
        }
    }

    private void PlayArp(Chord chord, int bar)
    {
        var notes = key.ChordNotesInRange(chord, plan.ArpFloor, plan.ArpFloor + 23);
        for (var step = 0; step < 16; step++)
        {
            var c = plan.ArpPattern[step];
            if (!char.IsAsciiDigit(c))
            {
                continue;
            }

            var midi = notes[(c - '0') % notes.Count];
            var pan = step % 4 < 2 ? -0.35 : 0.35;
            var velocity = step % 4 == 0 ? 1.0 : 0.8;
            plan.Arp.Play(arp, At(bar, step), plan.StepSeconds * plan.ArpGate, midi, velocity, pan);
        }
    }

    private void PlayLead(int bar, int barInSection)
    {
        var phraseIndex = barInSection / plan.PhraseBars;
        var phraseBar = barInSection % plan.PhraseBars;
        var melody = phraseIndex % 2 == 0 ? melodyCall : melodyAnswer;
        foreach (var note in melody)
        {
            if (note.Step / 16 != phraseBar)
            {
                continue;
            }

            var velocity = note.Step % 4 == 0 ? 1.0 : 0.85;
            plan.Lead.Play(lead, At(bar, note.Step % 16), note.Length * plan.StepSeconds * 0.92, note.Midi, velocity);
        }
    }

    /// <summary>Rings a chime on every note, climbing through the chord's notes within the bar.</summary>
    private List<int> PlayAccents(List<(int Bar, int Step)> chart)
    {
        var sectionOfBar = new List<(Section Section, int BarInSection)>();
        foreach (var section in plan.Sections)
        {
            for (var b = 0; b < section.Bars; b++)
            {
                sectionOfBar.Add((section, b));
            }
        }

        var starts = new List<int>();
        var noteInBar = 0;
        var lastBar = -1;
        foreach (var (bar, step) in chart)
        {
            noteInBar = bar == lastBar ? noteInBar + 1 : 0;
            lastBar = bar;
            var chord = plan.ChordAt(sectionOfBar[bar].BarInSection);
            var tones = key.ChordNotesInRange(chord, plan.AccentLow, plan.AccentHigh);
            var midi = tones[(noteInBar + bar % 2) % tones.Count];
            var velocity = step == 0 ? 1.0 : 0.9;
            var start = At(bar, step);
            plan.Accent.Play(accent, start, midi, velocity, accentRng);
            starts.Add(start);
        }

        return starts;
    }

    private StereoBuffer Mix()
    {
        var send = new StereoBuffer(length);
        send.MixIn(pad, plan.PadGain * plan.ReverbSend);
        send.MixIn(keys, plan.KeysGain * plan.ReverbSend);
        send.MixIn(lead, plan.LeadGain * plan.ReverbSend);
        send.MixIn(arp, plan.ArpGain * plan.ReverbSend);
        send.MixIn(snare, plan.SnareGain * plan.ReverbSend * 0.5);
        var wet = Reverb.Process(send, plan.ReverbRoom, 0.3);

        var echoIn = new StereoBuffer(length);
        echoIn.MixIn(lead, plan.LeadGain);
        echoIn.MixIn(arp, plan.ArpGain * 0.5);
        var echo = PingPongDelay.Process(echoIn, Synth.ToSamples(plan.StepSeconds * 3), 0.38, 2200);

        var tonal = new StereoBuffer(length);
        tonal.MixIn(bass, plan.BassGain);
        tonal.MixIn(pad, plan.PadGain);
        tonal.MixIn(keys, plan.KeysGain);
        tonal.MixIn(lead, plan.LeadGain);
        tonal.MixIn(arp, plan.ArpGain);
        tonal.MixIn(wet, 1.0);
        tonal.MixIn(echo, plan.DelayMix);
        if (plan.DuckDepth > 0)
        {
            Duck(tonal);
        }

        var mix = new StereoBuffer(length);
        mix.MixIn(kick, plan.KickGain);
        mix.MixIn(snare, plan.SnareGain);
        mix.MixIn(hats, plan.HatGain);
        mix.MixIn(tonal, 1.0);
        mix.MixIn(accent, plan.AccentGain);
        return mix;
    }

    /// <summary>Dips the tonal parts under each kick, the pumping feel of dance music.</summary>
    private void Duck(StereoBuffer tonal)
    {
        var gain = new double[length];
        Array.Fill(gain, 1.0);
        var attack = Synth.ToSamples(0.004);
        var window = Synth.ToSamples(0.6);
        foreach (var start in kickStarts)
        {
            for (var i = 0; i < window && start + i < length; i++)
            {
                var t = (double)i / Synth.SampleRate;
                var dip = plan.DuckDepth * Math.Min(1.0, (double)i / attack) * Math.Exp(-t / 0.13);
                gain[start + i] = Math.Min(gain[start + i], 1.0 - dip);
            }
        }

        for (var i = 0; i < length; i++)
        {
            tonal.Left[i] = (float)(tonal.Left[i] * gain[i]);
            tonal.Right[i] = (float)(tonal.Right[i] * gain[i]);
        }
    }
}
