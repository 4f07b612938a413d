namespace Kobu.Tools.SongGen.Instruments;

using Kobu.Tools.SongGen.Dsp;

/// <summary>
/// The note accent: a bell-like chime whose bright upper partials and click sit in the 2.5-6 kHz band
/// that the rest of the mix leaves free, so every note's beat is heard and found again in the decoded audio.
/// </summary>
internal sealed class AccentChime
{
    /// <summary>Decay of the fundamental in seconds; the upper partials die faster.</summary>
    public double Decay { get; init; } = 0.35;

    /// <summary>Frequency ratios of the partials above the fundamental (bell-like when inharmonic).</summary>
    public IReadOnlyList<double> Ratios { get; init; } = [2.0, 3.0, 4.2];

    public double Brightness { get; init; } = 1.0;

    public double Click { get; init; } = 0.25;

    public void Play(StereoBuffer bus, int start, int midi, double velocity, Rng rng)
    {
        var freq = Synth.MidiToHz(midi);
        var length = Synth.ToSamples(Decay * 6);
        var clickBand = Biquad.BandPass(4000, 0.9);
        var attackSamples = Synth.SampleRate * 0.0007;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var y = 0.55 * Math.Sin(2 * Math.PI * freq * t) * Math.Exp(-t / Decay);
            for (var k = 0; k < Ratios.Count; k++)
            {
                var partialHz = freq * Ratios[k];
                if (partialHz > 9000)
                {
                    continue;
                }

                var amp = Brightness * (0.4 - 0.07 * k);
                var decay = Decay * (0.35 / (1 + k * 0.9));
                y += amp * Math.Sin(2 * Math.PI * partialHz * t) * Math.Exp(-t / decay);
            }

            y += Click * clickBand.Process(rng.Noise()) * Math.Exp(-t / 0.004) * 3.0;
            var attack = Math.Min(1.0, i / attackSamples);
            bus.Add(start + i, y * attack * velocity, y * attack * velocity);
        }
    }
}
