/*
 * Renders one open or closed hat from noise passed through three high-pass filters in series.
 */
namespace Kobu.Tools.SongGen.Instruments;

using Kobu.Tools.SongGen.Dsp;

/// <summary>High-passed noise hats; kept above 8 kHz so they never read as note onsets.</summary>
internal sealed class HiHat
{
    public double ClosedDecay { get; init; } = 0.035;

    public double OpenDecay { get; init; } = 0.2;

    public double Cutoff { get; init; } = 9000;

    public double Pan { get; init; } = 0.25;

    public void Play(StereoBuffer bus, int start, double velocity, bool open, Rng rng)
    {
        var decay = open ? OpenDecay : ClosedDecay;
        // Six decay constants bring the envelope to about 0.25% before the cut: 0.21 s closed or
        // 1.2 s open with the defaults.
        var length = Synth.ToSamples(decay * 6);
        var h1 = Biquad.HighPass(Cutoff);
        var h2 = Biquad.HighPass(Cutoff);
        var h3 = Biquad.HighPass(Cutoff);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var y = h3.Process(h2.Process(h1.Process(rng.Noise())));
            // The 0.8 ms ramp starts from zero, which avoids a click.
            var env = Math.Exp(-t / decay) * Math.Min(1.0, t / 0.0008);
            bus.AddPanned(start + i, y * env * velocity * 0.9, Pan);
        }
    }
}
