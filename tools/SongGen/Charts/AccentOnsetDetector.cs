namespace Kobu.Tools.SongGen.Charts;

using Kobu.Tools.SongGen.Dsp;

/// <summary>
/// Finds the note accents in decoded audio: the 2.5-6 kHz band (where only the accents are loud) is filtered
/// without phase shift, its short-time envelope is followed, and each sharp rise is timed at its half-height point.
/// </summary>
internal static class AccentOnsetDetector
{
    public const double BandLow = 2500;
    public const double BandHigh = 6000;

    private const int Hop = 44;
    private const int SmoothHalfWidth = 32;
    private const int PeakRadiusFrames = 25;

    /// <summary>Every rise whose strength reaches <paramref name="relativeThreshold"/> of the typical strength of the strongest <paramref name="expected"/> rises.</summary>
    public static List<Onset> Detect(float[] mono, int sampleRate, int expected, double relativeThreshold)
    {
        if (sampleRate != Synth.SampleRate)
        {
            throw new InvalidOperationException($"expected {Synth.SampleRate} Hz audio, got {sampleRate} Hz");
        }

        var envelope = Envelope(BandFilter(mono));
        var frames = envelope.Length / Hop;
        var level = new double[frames];
        for (var k = 0; k < frames; k++)
        {
            double sum = 0;
            for (var i = 0; i < Hop; i++)
            {
                sum += envelope[k * Hop + i];
            }

            level[k] = sum / Hop;
        }

        var rise = new double[frames];
        for (var k = 12; k < frames; k++)
        {
            var before = 0.0;
            for (var j = k - 12; j <= k - 4; j++)
            {
                before = Math.Max(before, level[j]);
            }

            rise[k] = Math.Max(0, level[k] - before);
        }

        var peaks = new List<int>();
        for (var k = 0; k < frames; k++)
        {
            if (rise[k] <= 0)
            {
                continue;
            }

            var isPeak = true;
            for (var j = Math.Max(0, k - PeakRadiusFrames); j <= Math.Min(frames - 1, k + PeakRadiusFrames) && isPeak; j++)
            {
                isPeak = rise[j] < rise[k] || (rise[j] == rise[k] && j >= k);
            }

            if (isPeak)
            {
                peaks.Add(k);
            }
        }

        var strongest = peaks.Select(k => rise[k]).OrderByDescending(v => v).Take(Math.Max(1, expected)).ToList();
        var typical = strongest.Count == 0 ? 0 : strongest[strongest.Count / 2];
        var threshold = typical * relativeThreshold;
        return peaks
            .Where(k => rise[k] >= threshold)
            .Select(k => new Onset(HalfRiseSample(envelope, k * Hop) / sampleRate, rise[k] / typical))
            .ToList();
    }

    /// <summary>The sample (with fraction) at which the envelope, rising to its next maximum, crosses half that maximum.</summary>
    private static double HalfRiseSample(double[] envelope, int around)
    {
        var from = Math.Max(0, around - Synth.ToSamples(0.008));
        var to = Math.Min(envelope.Length - 1, around + Synth.ToSamples(0.012));
        var top = from;
        for (var i = from; i <= to; i++)
        {
            if (envelope[i] > envelope[top])
            {
                top = i;
            }
        }

        var half = envelope[top] * 0.5;
        var n = top;
        while (n > from && envelope[n - 1] >= half)
        {
            n--;
        }

        if (n == from)
        {
            return n;
        }

        var below = envelope[n - 1];
        var above = envelope[n];
        return n - 1 + (half - below) / (above - below);
    }

    private static double[] BandFilter(float[] mono)
    {
        var band = new double[mono.Length];
        for (var i = 0; i < mono.Length; i++)
        {
            band[i] = mono[i];
        }

        // Forward then backward through the same filters: the phase shifts cancel, so onsets are not delayed.
        for (var pass = 0; pass < 2; pass++)
        {
            Biquad[] filters = [Biquad.HighPass(BandLow), Biquad.HighPass(BandLow), Biquad.LowPass(BandHigh), Biquad.LowPass(BandHigh)];
            for (var i = 0; i < band.Length; i++)
            {
                var x = band[i];
                foreach (var filter in filters)
                {
                    x = filter.Process(x);
                }

                band[i] = x;
            }

            Array.Reverse(band);
        }

        return band;
    }

    /// <summary>Root-mean-square over a centred window of about 1.5 ms.</summary>
    private static double[] Envelope(double[] band)
    {
        var squares = new double[band.Length + 1];
        for (var i = 0; i < band.Length; i++)
        {
            squares[i + 1] = squares[i] + band[i] * band[i];
        }

        var envelope = new double[band.Length];
        for (var i = 0; i < band.Length; i++)
        {
            var lo = Math.Max(0, i - SmoothHalfWidth);
            var hi = Math.Min(band.Length, i + SmoothHalfWidth);
            envelope[i] = Math.Sqrt(Math.Max(0, squares[hi] - squares[lo]) / (hi - lo));
        }

        return envelope;
    }
}
