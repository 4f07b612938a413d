namespace Kobu.Game.Tests.Songs;

/// <summary>
/// A plain spectral-flux onset detector restricted to the 2.5-6 kHz band, where the songs' note accents are
/// the only loud sound: short Hann-windowed frames, the rise of each bin's magnitude over the frame one window
/// earlier, summed over the band; onsets are the local maxima of that sum.
/// </summary>
internal static class BandFluxOnsetDetector
{
    private const int FrameSize = 256;
    private const int Hop = 64;
    private const int Lag = FrameSize / Hop;
    private const double BandLow = 2500;
    private const double BandHigh = 6000;

    /// <summary>Onset times (frame centres, seconds) with their flux, local maxima within <paramref name="radiusSeconds"/>.</summary>
    public static List<(double Seconds, double Flux)> Detect(float[] mono, int sampleRate, double radiusSeconds)
    {
        var firstBin = (int)Math.Ceiling(BandLow * FrameSize / sampleRate);
        var lastBin = (int)Math.Floor(BandHigh * FrameSize / sampleRate);
        var bins = lastBin - firstBin + 1;
        var cos = new double[bins, FrameSize];
        var sin = new double[bins, FrameSize];
        for (var b = 0; b < bins; b++)
        {
            for (var n = 0; n < FrameSize; n++)
            {
                var window = 0.5 - 0.5 * Math.Cos(2 * Math.PI * n / FrameSize);
                var angle = 2 * Math.PI * (firstBin + b) * n / FrameSize;
                cos[b, n] = window * Math.Cos(angle);
                sin[b, n] = window * Math.Sin(angle);
            }
        }

        var frames = Math.Max(0, (mono.Length - FrameSize) / Hop + 1);
        var magnitude = new double[frames, bins];
        Parallel.For(0, frames, k =>
        {
            var offset = k * Hop;
            for (var b = 0; b < bins; b++)
            {
                double re = 0, im = 0;
                for (var n = 0; n < FrameSize; n++)
                {
                    re += mono[offset + n] * cos[b, n];
                    im += mono[offset + n] * sin[b, n];
                }

                magnitude[k, b] = Math.Sqrt(re * re + im * im);
            }
        });

        var flux = new double[frames];
        for (var k = Lag; k < frames; k++)
        {
            for (var b = 0; b < bins; b++)
            {
                flux[k] += Math.Max(0, magnitude[k, b] - magnitude[k - Lag, b]);
            }
        }

        var radius = (int)Math.Round(radiusSeconds * sampleRate / Hop);
        var peaks = new List<(double Seconds, double Flux)>();
        for (var k = 0; k < frames; k++)
        {
            if (flux[k] <= 0 || !IsLocalMaximum(flux, k, radius))
            {
                continue;
            }

            peaks.Add(((k * Hop + FrameSize / 2.0) / sampleRate, flux[k]));
        }

        return peaks;
    }

    private static bool IsLocalMaximum(double[] flux, int k, int radius)
    {
        for (var j = Math.Max(0, k - radius); j <= Math.Min(flux.Length - 1, k + radius); j++)
        {
            if (flux[j] > flux[k] || (flux[j] == flux[k] && j < k))
            {
                return false;
            }
        }

        return true;
    }
}
