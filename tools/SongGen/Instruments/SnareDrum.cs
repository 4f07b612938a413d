/*
 * Renders one snare hit as three summed layers: a two-sine tone, low-passed noise and high-passed
 * noise.
 */
namespace Kobu.Tools.SongGen.Instruments;

using Kobu.Tools.SongGen.Dsp;

/// <summary>Tone body plus filtered noise: a warm low crack and a high sizzle, leaving the upper mids to the note accents.</summary>
internal sealed class SnareDrum
{
    public double ToneHz { get; init; } = 185;

    public double ToneDecay { get; init; } = 0.05;

    public double NoiseCutoff { get; init; } = 1900;

    public double NoiseDecay { get; init; } = 0.12;

    public double Sizzle { get; init; } = 0.45;

    public double Pan { get; init; }

    public void Play(StereoBuffer bus, int start, double velocity, Rng rng)
    {
        // The longer of the two decays sets the length, so neither layer is cut early; the
        // defaults give 0.72 s.
        var length = Synth.ToSamples(Math.Max(NoiseDecay, ToneDecay) * 6);
        var low1 = Biquad.LowPass(NoiseCutoff);
        var low2 = Biquad.LowPass(NoiseCutoff);
        var high1 = Biquad.HighPass(8500);
        var high2 = Biquad.HighPass(8500);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var tone = (Math.Sin(2 * Math.PI * ToneHz * t) * 0.6 + Math.Sin(2 * Math.PI * ToneHz * 1.78 * t) * 0.3) * Math.Exp(-t / ToneDecay);
            // One draw feeds both filter chains, so the crack and the sizzle come from the same
            // noise.
            var noise = rng.Noise();
            var crack = low2.Process(low1.Process(noise)) * Math.Exp(-t / NoiseDecay) * 1.4;
            // The sizzle fades faster than the crack, with a constant of 0.084 s against 0.12 s by
            // default.
            var sizzle = high2.Process(high1.Process(noise)) * Math.Exp(-t / (NoiseDecay * 0.7)) * Sizzle;
            // A 1 ms ramp over all the layers softens the sudden start of the noise.
            var attack = Math.Min(1.0, t / 0.001);
            bus.AddPanned(start + i, (tone + crack + sizzle) * attack * velocity, Pan);
        }
    }
}
