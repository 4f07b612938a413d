/*
 * Renders one lead note from two oscillators that share a vibrato but keep separate phases, then
 * filters, shapes and pans the sum.
 */
namespace Kobu.Tools.SongGen.Instruments;

using Kobu.Tools.SongGen.Dsp;

/// <summary>A singing lead: two slightly detuned oscillators, delayed vibrato, a steep low-pass below the accent band.</summary>
internal sealed class LeadSynth
{
    public Waveform Wave { get; init; } = Waveform.Saw;

    public double Cutoff { get; init; } = 1800;

    public double Vibrato { get; init; } = 0.12;

    public double Attack { get; init; } = 0.012;

    public double Pan { get; init; } = -0.1;

    public void Play(StereoBuffer bus, int start, double seconds, int midi, double velocity)
    {
        const double release = 0.09;
        var length = Synth.ToSamples(seconds + release * 6);
        var freq = Synth.MidiToHz(midi);
        var f1 = Biquad.LowPass(Cutoff, 0.6);
        var f2 = Biquad.LowPass(Cutoff, 0.6);
        var f3 = Biquad.LowPass(Cutoff * 1.2, 0.6);
        // The second oscillator starts at a different phase so that the pair does not begin in
        // step.
        double phaseA = 0, phaseB = 0.37;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // Vibrato is measured in semitones. It is absent up to 0.18 s and reaches full depth
            // at 0.43 s, so short notes stay steady; at 0.305 s the default depth is half of 0.12,
            // or 0.06.
            var vib = t > 0.18 ? Vibrato * Math.Min(1.0, (t - 0.18) / 0.25) * Math.Sin(2 * Math.PI * 5.3 * t) : 0.0;
            var f = freq * Math.Pow(2, vib / 12.0);
            var incA = f / Synth.SampleRate;
            // The ratio 1.004 is about 7 cents, which makes the pair beat slowly.
            var incB = f * 1.004 / Synth.SampleRate;
            var y = 0.6 * Synth.Wave(Wave, phaseA, incA) + 0.4 * Synth.Wave(Wave, phaseB, incB);
            phaseA = Synth.Advance(phaseA, incA);
            phaseB = Synth.Advance(phaseB, incB);
            y = f3.Process(f2.Process(f1.Process(y)));
            var env = Synth.Adsr(t, seconds, Attack, 0.3, 0.75, release) * velocity;
            bus.AddPanned(start + i, y * env, Pan);
        }
    }
}
