/*
 * Renders one plucked note whose level and filter cutoff both start falling at once, without a
 * sustain stage.
 */
namespace Kobu.Tools.SongGen.Instruments;

using Kobu.Tools.SongGen.Dsp;

/// <summary>Short plucked arpeggio notes: a filter that closes quickly after a soft attack.</summary>
internal sealed class PluckSynth
{
    public Waveform Wave { get; init; } = Waveform.Saw;

    public double Cutoff { get; init; } = 450;

    public double EnvAmount { get; init; } = 1300;

    public double Decay { get; init; } = 0.22;

    public void Play(StereoBuffer bus, int start, double seconds, int midi, double velocity, double pan)
    {
        // The extra time lets the note fade after its held length; Decay * 4 is 0.88 s by default.
        var length = Synth.ToSamples(seconds + Decay * 4);
        var freq = Synth.MidiToHz(midi);
        var increment = freq / Synth.SampleRate;
        var f1 = Biquad.LowPass(Cutoff, 0.7);
        var f2 = Biquad.LowPass(Cutoff, 0.7);
        var phase = 0.0;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            // The filters are retuned every 16 samples. The default cutoff starts at 450 + 1300 =
            // 1750 Hz and is near 928 Hz after 70 ms.
            if ((i & 15) == 0)
            {
                var cutoff = Math.Min(1900, Cutoff + EnvAmount * Math.Exp(-t / 0.07));
                f1.SetLowPass(cutoff, 0.7);
                f2.SetLowPass(cutoff, 0.7);
            }

            var y = f2.Process(f1.Process(Synth.Wave(Wave, phase, increment)));
            phase = Synth.Advance(phase, increment);
            var env = Math.Exp(-t / Decay) * Math.Min(1.0, t / 0.004) * velocity;
            // Past the held time a faster 50 ms fade multiplies the decay already running, so the
            // level has no jump at the boundary.
            if (t > seconds)
            {
                env *= Math.Exp(-(t - seconds) / 0.05);
            }

            bus.AddPanned(start + i, y * env, pan);
        }
    }
}
