/*
 * Renders one bass note per call, sample by sample, into the bus it is given. The oscillator phase
 * and both filters are created inside Play, so no state carries over between notes.
 */
namespace Kobu.Tools.SongGen.Instruments;

using Kobu.Tools.SongGen.Dsp;

/// <summary>A mono bass: one oscillator plus a sine on the fundamental through a swept two-stage low-pass.</summary>
internal sealed class BassSynth
{
    public Waveform Wave { get; init; } = Waveform.Saw;

    /// <summary>
    /// The sine joins after the filters, so the cutoff sweep leaves its level unchanged.
    /// </summary>
    public double Sub { get; init; } = 0.5;

    public double Cutoff { get; init; } = 320;

    public double EnvAmount { get; init; } = 900;

    public double EnvDecay { get; init; } = 0.09;

    public double Resonance { get; init; } = 0.9;

    public double Sustain { get; init; } = 0.75;

    public void Play(StereoBuffer bus, int start, double seconds, int midi, double velocity)
    {
        var freq = Synth.MidiToHz(midi);
        var increment = freq / Synth.SampleRate;
        const double release = 0.05;
        var length = Synth.ToSamples(seconds + release * 6);
        var f1 = Biquad.LowPass(Cutoff, Resonance);
        var f2 = Biquad.LowPass(Cutoff, 0.6);
        var phase = 0.0;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // The cutoff is recomputed every 16 samples, starting at i = 0, instead of on each
            // one. With the defaults it falls from 320 + 900 = 1220 Hz towards 320; higher sums
            // stop at 1600.
            if ((i & 15) == 0)
            {
                var cutoff = Math.Min(1600, Cutoff + EnvAmount * Math.Exp(-t / EnvDecay));
                f1.SetLowPass(cutoff, Resonance);
                f2.SetLowPass(cutoff, 0.6);
            }

            var osc = Synth.Wave(Wave, phase, increment);
            var y = f2.Process(f1.Process(osc)) + Sub * Synth.Sine(phase);
            phase = Synth.Advance(phase, increment);
            var env = Synth.Adsr(t, seconds, 0.004, 0.18, Sustain, release);
            bus.Add(start + i, y * env * velocity, y * env * velocity);
        }
    }
}
