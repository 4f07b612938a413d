namespace Kobu.Tools.SongGen.Charts;

using Kobu.Game.Songs.Analysis;

/// <summary>
/// Finds the generated songs' accent chimes in their decoded audio: the 2.5-6 kHz band (where clicks, hats, claps and the shipped songs' accent
/// chimes are loud and sustained notes are not) is filtered without phase shift, its short-time envelope is
/// followed, and each sharp rise is timed at its half-height point.
/// </summary>
internal static class AccentOnsetDetector
{
    public const double BandLow = 2500;
    public const double BandHigh = 6000;

    private const double HopSeconds = 0.001;
    private const double SmoothHalfWidthSeconds = 0.000725;
    private const int PeakRadiusFrames = 25;

    /// <summary>
    /// Every rise whose strength reaches <paramref name="relativeThreshold"/> of the typical strength of the
    /// strongest <paramref name="expected"/> rises. <paramref name="progress"/> hears the share done, 0 to 1.
    /// </summary>
    public static List<Onset> Detect(float[] mono, int sampleRate, int expected, double relativeThreshold, Action<double>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(mono);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        var hop = Math.Max(1, (int)Math.Round(sampleRate * HopSeconds));
        var envelope = Envelope(BandFilter(mono, sampleRate, progress), (int)Math.Round(sampleRate * SmoothHalfWidthSeconds));
        progress?.Invoke(0.9);
        var frames = envelope.Length / hop;
        var level = new double[frames];
        for (var k = 0; k < frames; k++)
        {
            double sum = 0;
            for (var i = 0; i < hop; i++)
            {
                sum += envelope[k * hop + i];
            }
            level[k] = sum / hop;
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
        var onsets = peaks
            .Where(k => typical > 0 && rise[k] >= threshold)
            .Select(k => new Onset(HalfRiseSample(envelope, k * hop, sampleRate) / sampleRate, rise[k] / typical, rise[k]))
            .ToList();
        progress?.Invoke(1.0);
        return onsets;
    }

    /// <summary>The sample (with fraction) at which the envelope, rising to its next maximum, crosses half that maximum.</summary>
    private static double HalfRiseSample(double[] envelope, int around, int sampleRate)
    {
        var from = Math.Max(0, around - (int)Math.Round(sampleRate * 0.008));
        var to = Math.Min(envelope.Length - 1, around + (int)Math.Round(sampleRate * 0.012));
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

    private static double[] BandFilter(float[] mono, int sampleRate, Action<double>? progress)
    {
        var band = new double[mono.Length];
        for (var i = 0; i < mono.Length; i++)
        {
            band[i] = mono[i];
        }
        var step = Math.Max(1, band.Length / 20);
        // Forward then backward through the same filters: the phase shifts cancel, so onsets are not delayed.
        for (var pass = 0; pass < 2; pass++)
        {
            var high1 = BandPass.HighPass(BandLow, sampleRate);
            var high2 = BandPass.HighPass(BandLow, sampleRate);
            var low1 = BandPass.LowPass(BandHigh, sampleRate);
            var low2 = BandPass.LowPass(BandHigh, sampleRate);
            for (var i = 0; i < band.Length; i++)
            {
                band[i] = low2.Process(low1.Process(high2.Process(high1.Process(band[i]))));
                if (progress is not null && i % step == 0)
                {
                    progress((pass + (double)i / band.Length) * 0.4);
                }
            }
            Array.Reverse(band);
        }
        return band;
    }

    /// <summary>Root-mean-square over a centred window of about 1.5 ms.</summary>
    private static double[] Envelope(double[] band, int halfWidth)
    {
        var squares = new double[band.Length + 1];
        for (var i = 0; i < band.Length; i++)
        {
            squares[i + 1] = squares[i] + band[i] * band[i];
        }
        // The band is not needed once its squares are summed: the envelope takes its place.
        var envelope = band;
        for (var i = 0; i < band.Length; i++)
        {
            var lo = Math.Max(0, i - halfWidth);
            var hi = Math.Min(band.Length, i + halfWidth);
            envelope[i] = Math.Sqrt(Math.Max(0, squares[hi] - squares[lo]) / (hi - lo));
        }
        return envelope;
    }
}
