/*
 * Renders a sustained chord by giving each note four oscillators, two for each channel, and
 * summing the notes on the bus. Each channel runs through its own low-pass pair, with an optional
 * high-passed layer mixed in before the shared envelope. Phases and filters are rebuilt for each
 * note, so nothing but the random generator carries state between calls.
 */
namespace Kobu.Tools.SongGen.Instruments;

using Kobu.Tools.SongGen.Dsp;

/// <summary>Detuned oscillators per chord tone, spread across the stereo field and softened by a low-pass.</summary>
internal sealed class PadSynth
{
    public Waveform Wave { get; init; } = Waveform.Saw;

    public double DetuneCents { get; init; } = 9;

    public double Cutoff { get; init; } = 1300;

    public double Attack { get; init; } = 0.35;

    public double Release { get; init; } = 0.8;

    public double Sustain { get; init; } = 0.85;

    /// <summary>Level of the unfiltered oscillators above 8 kHz: a breath of air that never competes with the accents.</summary>
    public double Air { get; init; }

    public void Play(StereoBuffer bus, int start, double seconds, IReadOnlyList<int> midis, double velocity, Rng rng)
    {
        // The buffer runs five release constants past the held time, 4 s with the default Release,
        // so the end of the fade is not heard as a cut.
        var length = Synth.ToSamples(seconds + Release * 5);
        // The square root keeps loudness roughly level as the chord grows. With an empty list the
        // loop is skipped and the gain is not used.
        var gain = velocity / Math.Sqrt(midis.Count) * 0.5;
        foreach (var midi in midis)
        {
            var freq = Synth.MidiToHz(midi);
            var detune = Math.Pow(2, DetuneCents / 1200.0);
            // With 9 cents the offsets are -9, +2.7, +9 and -3.6. The first two feed the left
            // channel and the last two the right, so each side has one flat and one sharp
            // oscillator.
            double[] increments =
            [
                freq / detune / Synth.SampleRate,
                freq * Math.Pow(detune, 0.3) / Synth.SampleRate,
                freq * detune / Synth.SampleRate,
                freq / Math.Pow(detune, 0.4) / Synth.SampleRate,
            ];
            // Random starting phases keep the oscillators from lining up at the attack. Each note
            // takes four draws, so the number of earlier notes affects later phases.
            double[] phases = [rng.NextDouble(), rng.NextDouble(), rng.NextDouble(), rng.NextDouble()];
            var l1 = Biquad.LowPass(Cutoff, 0.7);
            var l2 = Biquad.LowPass(Cutoff, 0.7);
            var r1 = Biquad.LowPass(Cutoff, 0.7);
            var r2 = Biquad.LowPass(Cutoff, 0.7);
            Biquad[] airLeft = [Biquad.HighPass(8500), Biquad.HighPass(8500), Biquad.HighPass(8500)];
            Biquad[] airRight = [Biquad.HighPass(8500), Biquad.HighPass(8500), Biquad.HighPass(8500)];
            for (var i = 0; i < length; i++)
            {
                var t = (double)i / Synth.SampleRate;
                var left = Synth.Wave(Wave, phases[0], increments[0]) + Synth.Wave(Wave, phases[1], increments[1]);
                var right = Synth.Wave(Wave, phases[2], increments[2]) + Synth.Wave(Wave, phases[3], increments[3]);
                for (var k = 0; k < 4; k++)
                {
                    phases[k] = Synth.Advance(phases[k], increments[k]);
                }

                var env = Synth.Adsr(t, seconds, Attack, 1.0, Sustain, Release) * gain;
                var outLeft = l2.Process(l1.Process(left));
                var outRight = r2.Process(r1.Process(right));
                if (Air > 0)
                {
                    outLeft += Air * airLeft[2].Process(airLeft[1].Process(airLeft[0].Process(left)));
                    outRight += Air * airRight[2].Process(airRight[1].Process(airRight[0].Process(right)));
                }

                bus.Add(start + i, outLeft * env, outRight * env);
            }
        }
    }
}
