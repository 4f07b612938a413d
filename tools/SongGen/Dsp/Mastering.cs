/*
 * Masters a mix in place, in an order that matters. DC removal and fades come first so that
 * loudness is measured on what remains. The mix is then scaled to TargetRms, and Limit pulls down
 * whatever that pushed over the ceiling. Fades, scaling and limiting give both channels the same
 * gain, which keeps the stereo balance.
 */
namespace Kobu.Tools.SongGen.Dsp;

/// <summary>Final touches on the mix: DC removal, fades, loudness, a look-ahead peak limiter and head-room for the encoder.</summary>
internal static class Mastering
{
    private const double TargetRms = 0.19;
    private const double LookAheadSeconds = 0.004;
    private const double ReleaseSeconds = 0.12;

    public static void Finish(StereoBuffer mix, double fadeInSeconds, double fadeOutStartSeconds, double ceiling)
    {
        RemoveDc(mix);
        Fade(mix, fadeInSeconds, fadeOutStartSeconds);
        var rms = Rms(mix);
        // A silent mix has an RMS of 0 and is left unscaled, which avoids dividing by zero.
        if (rms > 0)
        {
            mix.Scale(TargetRms / rms);
        }

        Limit(mix, ceiling);
        var peak = mix.Peak();
        // Limit's gain is never above ceiling / level, so only rounding can leave a peak over the
        // ceiling here.
        if (peak > ceiling)
        {
            mix.Scale(ceiling / peak);
        }
    }

    private static void RemoveDc(StereoBuffer mix)
    {
        var left = Biquad.HighPass(22);
        var right = Biquad.HighPass(22);
        for (var i = 0; i < mix.Length; i++)
        {
            mix.Left[i] = (float)left.Process(mix.Left[i]);
            mix.Right[i] = (float)right.Process(mix.Right[i]);
        }
    }

    private static void Fade(StereoBuffer mix, double fadeInSeconds, double fadeOutStartSeconds)
    {
        var fadeIn = Synth.ToSamples(fadeInSeconds);
        var fadeOutStart = Synth.ToSamples(fadeOutStartSeconds);
        // The floor of 1 keeps the divisor positive when the fade-out starts at or after the end.
        var fadeOutLength = Math.Max(1, mix.Length - fadeOutStart);
        for (var i = 0; i < mix.Length; i++)
        {
            var gain = 1.0;
            if (i < fadeIn)
            {
                // Half a cosine rises from 0 with no corner at either end and passes 0.5 midway. A
                // fade-in of zero samples never gets here, so there is no division by zero.
                gain = 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
            }

            if (i >= fadeOutStart)
            {
                var x = (double)(i - fadeOutStart) / fadeOutLength;
                gain *= 0.5 + 0.5 * Math.Cos(Math.PI * Math.Min(1.0, x));
            }

            mix.Left[i] = (float)(mix.Left[i] * gain);
            mix.Right[i] = (float)(mix.Right[i] * gain);
        }
    }

    /// <summary>Loudness over the parts that are not near silence.</summary>
    private static double Rms(StereoBuffer mix)
    {
        double sum = 0;
        var count = 0;
        for (var i = 0; i < mix.Length; i++)
        {
            var energy = (mix.Left[i] * mix.Left[i] + mix.Right[i] * mix.Right[i]) * 0.5;
            // An energy of 1e-6 is an amplitude of 0.001, or -60 dB. Counting quieter samples
            // would lower the RMS and make the mix louder.
            if (energy > 1e-6)
            {
                sum += energy;
                count++;
            }
        }

        return count == 0 ? 0 : Math.Sqrt(sum / count);
    }

    /// <summary>Gain that eases down ahead of each peak and recovers slowly, so peaks are caught without clicks.</summary>
    private static void Limit(StereoBuffer mix, double ceiling)
    {
        var n = mix.Length;
        var gain = new double[n];
        for (var i = 0; i < n; i++)
        {
            var level = Math.Max(Math.Abs(mix.Left[i]), Math.Abs(mix.Right[i]));
            // The louder channel decides: a level of 1.0 under a ceiling of 0.8 needs a gain of
            // 0.8.
            gain[i] = level > ceiling ? ceiling / level : 1.0;
        }

        var attackCoefficient = 1.0 / Synth.ToSamples(LookAheadSeconds);
        for (var i = n - 2; i >= 0; i--)
        {
            // Running backwards spreads each reduction to the samples before its peak, shrinking
            // it to about 37% per look-ahead time. Ahead of a peak that needs a gain of 0.5, the
            // gain 4 ms earlier is about 0.82.
            gain[i] = Math.Min(gain[i], gain[i + 1] + (1.0 - gain[i + 1]) * attackCoefficient);
        }

        var release = Math.Exp(-1.0 / (ReleaseSeconds * Synth.SampleRate));
        for (var i = 1; i < n; i++)
        {
            // The forward pass does the same after a peak, over 0.12 s. Taking the minimum keeps
            // the dips already set by the backward pass.
            gain[i] = Math.Min(gain[i], 1.0 - (1.0 - gain[i - 1]) * release);
        }

        for (var i = 0; i < n; i++)
        {
            mix.Left[i] = (float)(mix.Left[i] * gain[i]);
            mix.Right[i] = (float)(mix.Right[i] * gain[i]);
        }
    }
}
