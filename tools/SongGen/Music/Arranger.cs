/*
 * Turns a song plan into a finished stereo mix and the sample positions of its accent notes.
 * Render builds an instance, whose constructor allocates one bus per part and writes the two lead
 * phrases, and then calls Run. Run plays the bars into the buses, plans the chart and rings its
 * accents, and only then mixes and masters, because Mix reads buses that must already be full. The
 * kick positions gathered while playing bars later drive the ducking. An instance serves a single
 * render, since its buses and kick list are not cleared.
 */
namespace Kobu.Tools.SongGen.Music;

using Kobu.Tools.SongGen.Dsp;

/// <summary>Plays a <see cref="SongPlan"/> bar by bar into separate buses, adds the note accents, then mixes and masters.</summary>
internal sealed class Arranger
{
    public const double FadeInSeconds = 0.8;
    public const double FadeOutSeconds = 5.0;
    /// <summary>
    /// Extra time after the last bar lets releases and echoes ring. It is shorter than the
    /// fade-out, so the fade begins 2.5 s before the last bar ends.
    /// </summary>
    public const double TailSeconds = 2.5;
    public const double EarliestNoteSeconds = 2.0;

    /// <summary>Intended spacing of notes; a little above the shortest gap the chart allows, so detection jitter never breaks it.</summary>
    public const double NoteGapSeconds = 0.32;

    private readonly SongPlan _plan;
    private readonly MusicKey _key;
    /// <summary>
    /// All the buses share this length, which lets Mix and Duck handle them sample for sample.
    /// </summary>
    private readonly int _length;
    private readonly StereoBuffer _kick, _snare, _hats, _bass, _pad, _keys, _lead, _arp, _accent;
    private readonly Rng _drumRng, _padRng, _accentRng;
    private readonly List<MelodyNote> _melodyCall, _melodyAnswer;
    /// <summary>
    /// Sample positions of the kicks, filled by PlayBar and read by Duck.
    /// </summary>
    private readonly List<int> _kickStarts = [];

    private Arranger(SongPlan plan)
    {
        _plan = plan;
        _key = plan.Key;
        _length = Synth.ToSamples(plan.TotalBars * plan.BarSeconds + TailSeconds);
        _kick = new StereoBuffer(_length);
        _snare = new StereoBuffer(_length);
        _hats = new StereoBuffer(_length);
        _bass = new StereoBuffer(_length);
        _pad = new StereoBuffer(_length);
        _keys = new StereoBuffer(_length);
        _lead = new StereoBuffer(_length);
        _arp = new StereoBuffer(_length);
        _accent = new StereoBuffer(_length);
        // Each user gets its own generator, seeded with a different constant, so adding drum hits
        // does not shift the draws behind the pads or accents.
        _drumRng = new Rng(plan.Seed ^ 0xD2D2D2D2UL);
        _padRng = new Rng(plan.Seed ^ 0x9AD9AD9AUL);
        _accentRng = new Rng(plan.Seed ^ 0xACCE27UL);
        // Both phrases are written once and reused wherever the lead plays, so the tune recurs
        // through the song.
        _melodyCall = MelodyWriter.Write(plan, new Rng(plan.Seed ^ 0x3E10D1UL), answer: false);
        _melodyAnswer = MelodyWriter.Write(plan, new Rng(plan.Seed ^ 0x3E10D2UL), answer: true);
    }

    public static RenderedSong Render(SongPlan plan) => new Arranger(plan).Run();

    private double Seconds => (double)_length / Synth.SampleRate;

    private RenderedSong Run()
    {
        var bar = 0;
        foreach (var section in _plan.Sections)
        {
            // The bar counter runs on through the whole song and fixes the time, while b restarts
            // in each section and picks chords and phrases.
            for (var b = 0; b < section.Bars; b++, bar++)
            {
                PlayBar(section, bar, b);
            }
        }

        // For bars lasting 120 s the total is 122.5 s, the fade starts at 117.5 s and the limit
        // given to the chart is 117 s, so accents are planned ahead of the fade.
        var fadeOutStart = Seconds - FadeOutSeconds;
        var chart = ChartRhythm.Plan(_plan, NoteGapSeconds, EarliestNoteSeconds, fadeOutStart - 0.5, new Rng(_plan.Seed ^ 0xC4A27UL));
        var accentStarts = PlayAccents(chart);
        var mix = Mix();
        Mastering.Finish(mix, FadeInSeconds, fadeOutStart, 0.84);
        return new RenderedSong(mix, accentStarts);
    }

    /// <summary>
    /// Works from bar and step each time instead of adding up rounded steps, so rounding errors do
    /// not build up.
    /// </summary>
    private int At(int bar, int step) => Synth.ToSamples(_plan.TimeOf(bar, step));

    private void PlayBar(Section section, int bar, int barInSection)
    {
        var chord = _plan.ChordAt(barInSection);
        // Energy 0 gives 0.75 and energy 1 gives full velocity. It scales the patterned drums
        // only, not the fill or the tonal parts.
        var drumVelocity = 0.75 + 0.25 * section.Energy;
        var layers = section.Layers;
        // Patterns are read at 16 steps per bar, so the pattern of an active layer needs at least
        // 16 characters.
        for (var step = 0; step < 16; step++)
        {
            // The pattern match both tests for a hit and keeps its velocity; a rest gives 0 and
            // fails the test.
            if (layers.HasFlag(Layers.Kick) && Hit(_plan.KickPattern[step]) is var k and > 0)
            {
                _plan.Kick.Play(_kick, At(bar, step), k * drumVelocity);
                _kickStarts.Add(At(bar, step));
            }

            if (layers.HasFlag(Layers.Snare) && Hit(_plan.SnarePattern[step]) is var s and > 0)
            {
                PlaySnare(At(bar, step), s * drumVelocity);
            }

            if (layers.HasFlag(Layers.Hats) && Hit(_plan.HatPattern[step]) is var h and > 0)
            {
                _plan.Hat.Play(_hats, At(bar, step), h * drumVelocity, open: false, _drumRng);
            }

            if (layers.HasFlag(Layers.OpenHats) && Hit(_plan.OpenHatPattern[step]) is var o and > 0)
            {
                _plan.Hat.Play(_hats, At(bar, step), o * drumVelocity * 0.8, open: true, _drumRng);
            }
        }

        // The last bar of a fill section gets four rising hits at 0.3, 0.45, 0.6 and 0.75. They
        // are added on top of the snare pattern and sound even when the snare layer is off.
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
            PlayChords(_plan.PadPattern, chord, section, bar, barInSection, isPad: true);
        }

        if (layers.HasFlag(Layers.Keys))
        {
            PlayChords(_plan.KeysPattern, chord, section, bar, barInSection, isPad: false);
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

    /// <summary>
    /// Characters without a velocity of their own, such as '.' and '-', count as silence.
    /// </summary>
    private static double Hit(char c) => c switch
    {
        'X' => 1.0,
        'x' => 0.75,
        'g' => 0.35,
        _ => 0.0,
    };

    private void PlaySnare(int start, double velocity)
    {
        if (_plan.ClapOnBackbeat)
        {
            _plan.Clap.Play(_snare, start, velocity, _drumRng);
        }
        else
        {
            _plan.Snare.Play(_snare, start, velocity, _drumRng);
        }
    }

    private void PlayBass(Chord chord, int bar)
    {
        var root = _key.Degree(chord.Degree);
        // These two loops shift the root by octaves into the twelve notes from BassFloor up. With
        // a floor of 28, a root of 52 goes to 40 and then 28, since 40 is already outside.
        while (root < _plan.BassFloor)
        {
            root += 12;
        }

        while (root >= _plan.BassFloor + 12)
        {
            root -= 12;
        }

        var pattern = _plan.BassPattern;
        for (var step = 0; step < 16; step++)
        {
            var c = pattern[step];
            // A '-' is skipped here because the note before it has already counted it as held
            // time.
            if (c is '.' or '-')
            {
                continue;
            }

            // 'x---' lasts four steps, played at 92% of that to leave a gap before the next note.
            // A hold stops at the bar line.
            var steps = 1;
            while (step + steps < 16 && pattern[step + steps] == '-')
            {
                steps++;
            }

            // The octave, fifth and chord notes are built on the shifted root, so they can rise
            // above the root's range. Other characters play the root itself.
            var midi = c switch
            {
                'o' => root + 12,
                '5' => root + 7,
                '3' => _key.Voicing(chord, root)[1],
                _ => root,
            };
            var velocity = step % 4 == 0 ? 1.0 : 0.85;
            _plan.Bass.Play(_bass, At(bar, step), steps * _plan.StepSeconds * 0.92, midi, velocity);
        }
    }

    private void PlayChords(string? pattern, Chord chord, Section section, int bar, int barInSection, bool isPad)
    {
        var voicing = _key.Voicing(chord, isPad ? _plan.PadFloor : _plan.KeysFloor);
        if (pattern is null)
        {
            // Without a pattern the chord is held, so it is struck only in the first bar of each
            // chord span; the other bars would strike it again.
            if (barInSection % _plan.BarsPerChord != 0)
            {
                return;
            }

            // The hold is cut at the section's end: with four bars per chord in a six-bar section,
            // the chord at bar 4 lasts two bars.
            var bars = Math.Min(_plan.BarsPerChord, section.Bars - barInSection);
            var seconds = bars * _plan.BarSeconds * 0.97;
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

            PlayChord(At(bar, step), steps * _plan.StepSeconds * 0.9, voicing, v, isPad);
        }
    }

    private void PlayChord(int start, double seconds, List<int> voicing, double velocity, bool isPad)
    {
        if (isPad)
        {
            _plan.Pad.Play(_pad, start, seconds, voicing, velocity, _padRng);
        }
        else
        {
            _plan.Keys.Play(_keys, start, seconds, voicing, velocity);
        }
    }

    private void PlayArp(Chord chord, int bar)
    {
        var notes = _key.ChordNotesInRange(chord, _plan.ArpFloor, _plan.ArpFloor + 23);
        for (var step = 0; step < 16; step++)
        {
            var c = _plan.ArpPattern[step];
            if (!char.IsAsciiDigit(c))
            {
                continue;
            }

            // Digits count up the chord's notes and wrap round: with five notes, '7' gives index
            // 2. The list must not be empty, or the remainder fails.
            var midi = notes[(c - '0') % notes.Count];
            var pan = step % 4 < 2 ? -0.35 : 0.35;
            var velocity = step % 4 == 0 ? 1.0 : 0.8;
            _plan.Arp.Play(_arp, At(bar, step), _plan.StepSeconds * _plan.ArpGate, midi, velocity, pan);
        }
    }

    private void PlayLead(int bar, int barInSection)
    {
        // The phrase number comes from the bar within the section, so each section opens with the
        // call. With four-bar phrases, bars 4 to 7 take the answer and bar 8 returns to the call.
        var phraseIndex = barInSection / _plan.PhraseBars;
        var phraseBar = barInSection % _plan.PhraseBars;
        var melody = phraseIndex % 2 == 0 ? _melodyCall : _melodyAnswer;
        foreach (var note in melody)
        {
            // Melody steps count from the start of the phrase: step 37 falls in bar 2 at step 5. A
            // note is started only in its own bar but may ring past the bar line.
            if (note.Step / 16 != phraseBar)
            {
                continue;
            }

            var velocity = note.Step % 4 == 0 ? 1.0 : 0.85;
            _plan.Lead.Play(_lead, At(bar, note.Step % 16), note.Length * _plan.StepSeconds * 0.92, note.Midi, velocity);
        }
    }

    /// <summary>Rings a chime on every note, climbing through the chord's notes within the bar.</summary>
    private List<int> PlayAccents(List<(int Bar, int Step)> chart)
    {
        // The chart numbers bars through the whole song, while ChordAt needs the bar within its
        // section; this list maps one to the other.
        var sectionOfBar = new List<(Section Section, int BarInSection)>();
        foreach (var section in _plan.Sections)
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
            // The count restarts when the bar changes, so the notes of a bar must be next to each
            // other in the chart.
            noteInBar = bar == lastBar ? noteInBar + 1 : 0;
            lastBar = bar;
            var chord = _plan.ChordAt(sectionOfBar[bar].BarInSection);
            var tones = _key.ChordNotesInRange(chord, _plan.AccentLow, _plan.AccentHigh);
            // Odd bars start one tone higher so that neighbouring bars differ. With three tones,
            // bar 5 plays indexes 1, 2, 0.
            var midi = tones[(noteInBar + bar % 2) % tones.Count];
            var velocity = step == 0 ? 1.0 : 0.9;
            var start = At(bar, step);
            _plan.Accent.Play(_accent, start, midi, velocity, _accentRng);
            starts.Add(start);
        }

        return starts;
    }

    private StereoBuffer Mix()
    {
        // The sends include each part's own gain, so changing that gain moves the dry and
        // reverberated sound together.
        var send = new StereoBuffer(_length);
        send.MixIn(_pad, _plan.PadGain * _plan.ReverbSend);
        send.MixIn(_keys, _plan.KeysGain * _plan.ReverbSend);
        send.MixIn(_lead, _plan.LeadGain * _plan.ReverbSend);
        send.MixIn(_arp, _plan.ArpGain * _plan.ReverbSend);
        send.MixIn(_snare, _plan.SnareGain * _plan.ReverbSend * 0.5);
        var wet = Reverb.Process(send, _plan.ReverbRoom, 0.3);

        var echoIn = new StereoBuffer(_length);
        echoIn.MixIn(_lead, _plan.LeadGain);
        echoIn.MixIn(_arp, _plan.ArpGain * 0.5);
        // The echo time is three steps, so repeats stay on the song's grid.
        var echo = PingPongDelay.Process(echoIn, Synth.ToSamples(_plan.StepSeconds * 3), 0.38, 2200);

        // What goes into this buffer is ducked under the kick, reverb and echo included. Drums and
        // accents join the mix afterwards and keep their level.
        var tonal = new StereoBuffer(_length);
        tonal.MixIn(_bass, _plan.BassGain);
        tonal.MixIn(_pad, _plan.PadGain);
        tonal.MixIn(_keys, _plan.KeysGain);
        tonal.MixIn(_lead, _plan.LeadGain);
        tonal.MixIn(_arp, _plan.ArpGain);
        tonal.MixIn(wet, 1.0);
        tonal.MixIn(echo, _plan.DelayMix);
        if (_plan.DuckDepth > 0)
        {
            Duck(tonal);
        }

        var mix = new StereoBuffer(_length);
        mix.MixIn(_kick, _plan.KickGain);
        mix.MixIn(_snare, _plan.SnareGain);
        mix.MixIn(_hats, _plan.HatGain);
        mix.MixIn(tonal, 1.0);
        mix.MixIn(_accent, _plan.AccentGain);
        return mix;
    }

    /// <summary>Dips the tonal parts under each kick, the pumping feel of dance music.</summary>
    private void Duck(StereoBuffer tonal)
    {
        // A gain of 1 leaves a sample unchanged, so stretches without kicks pass through as they
        // are.
        var gain = new double[_length];
        Array.Fill(gain, 1.0);
        var attack = Synth.ToSamples(0.004);
        var window = Synth.ToSamples(0.6);
        foreach (var start in _kickStarts)
        {
            // By 0.6 s the dip has shrunk to about 1% of its depth, so stopping there causes no
            // audible step. The second test guards kicks near the end of the buffer.
            for (var i = 0; i < window && start + i < _length; i++)
            {
                var t = (double)i / Synth.SampleRate;
                // The dip deepens over 4 ms to avoid a click, then recovers. At a depth of 0.5 it
                // is about 0.485 after 4 ms, a gain of 0.515.
                var dip = _plan.DuckDepth * Math.Min(1.0, (double)i / attack) * Math.Exp(-t / 0.13);
                // Where windows overlap the deeper dip wins, so rapid kicks do not stack up and
                // silence the music.
                gain[start + i] = Math.Min(gain[start + i], 1.0 - dip);
            }
        }

        for (var i = 0; i < _length; i++)
        {
            tonal.Left[i] = (float)(tonal.Left[i] * gain[i]);
            tonal.Right[i] = (float)(tonal.Right[i] * gain[i]);
        }
    }
}
