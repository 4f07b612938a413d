/*
 * Renders one clap by shaping filtered noise with a summed envelope and adding it to the bus.
 */
namespace Kobu.Tools.SongGen.Instruments;

using Kobu.Tools.SongGen.Dsp;

/// <summary>A few quick noise bursts and a short tail, band-limited around 1 kHz with a faint high sheen.</summary>
internal sealed class HandClap
{
    public double Centre { get; init; } = 1150;

    public double TailDecay { get; init; } = 0.11;

    public void Play(StereoBuffer bus, int start, double velocity, Rng rng)
    {
        // The 0.04 s covers the delay before the tail starts; the rest gives the tail six decay
        // constants. The defaults make 0.7 s, or 30870 samples.
        var length = Synth.ToSamples(0.04 + TailDecay * 6);
        var bandLeft = Biquad.BandPass(Centre, 1.1);
        var bandRight = Biquad.BandPass(Centre * 1.06, 1.1);
        var lowLeft = Biquad.LowPass(2000);
        var lowRight = Biquad.LowPass(2000);
        var sheenLeft = Biquad.HighPass(8500);
        var sheenRight = Biquad.HighPass(8500);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Synth.SampleRate;
            var env = 0.0;
            for (var burst = 0; burst < 3; burst++)
            {
                // Bursts begin at 0, 10.5 and 21 ms, and the tail follows at 31.5 ms. Earlier
                // bursts are still fading when the next one adds to env.
                var bt = t - burst * 0.0105;
                if (bt >= 0)
                {
                    env += Math.Exp(-bt / 0.0045) * Math.Min(1.0, bt / 0.0006);
                }
            }

            var tail = t - 0.0315;
            if (tail >= 0)
            {
                env += 0.55 * Math.Exp(-tail / TailDecay) * Math.Min(1.0, tail / 0.001);
            }

            // Separate draws keep the two channels different, which gives the clap its width.
            var nl = rng.Noise();
            var nr = rng.Noise();
            var left = lowLeft.Process(bandLeft.Process(nl)) * 2.2 + sheenLeft.Process(nl) * 0.12;
            var right = lowRight.Process(bandRight.Process(nr)) * 2.2 + sheenRight.Process(nr) * 0.12;
            bus.Add(start + i, left * env * velocity, right * env * velocity);
        }
    }
}
