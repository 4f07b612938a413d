namespace Kobu.Game.Songs.Analysis;

using System.Numerics;
using NWaves.Transforms;
using NWaves.Windows;

/// <summary>
/// Finds onsets by spectral flux: short-time spectra every 10 ms, gathered into bands a semitone wide and
/// compressed logarithmically; each band's rise over the frame two hops earlier (against the largest of its
/// neighbours there, so a wavering pitch is no new note) is summed into the onset strength. Peaks over an
/// adaptive threshold (the local mean plus a share of the song's typical strength) are onsets, and a weaker
/// peak soon after a stronger onset is taken for its echo or ring.
/// </summary>
public static class BandFluxOnsetDetector
{
    public const double FrameSeconds = 0.01;

    /// <summary>The low band ends here (kicks, bass), the middle one at <see cref="MidTop"/> (voices, chords); above is the high band (hats).</summary>
    public const double LowTop = 200;

    public const double MidTop = 4000;

    private const double LowestBand = 30;
    private const double HighestBand = 16000;
    private const double BandsPerOctave = 12;
    private const double Compression = 100;
    private const int Lag = 2;

    private const double PreMaxSeconds = 0.03;
    private const double PostMaxSeconds = 0.03;
    private const double PreMeanSeconds = 0.10;
    private const double PostMeanSeconds = 0.07;

    /// <summary>How far above the local mean a peak must rise, as a share of the song's typical flux.</summary>
    public const double Threshold = 0.35;

    /// <summary>After an onset, a weaker peak this soon is its echo unless it reaches <see cref="EchoShare"/> of it.</summary>
    public const double RefractorySeconds = 0.10;

    public const double EchoShare = 0.8;

    /// <summary>A peak below this summed rise is hiss or a coding artefact, however it compares.</summary>
    public const double MinimumFlux = 0.5;

    /// <summary>Peaks of the onset strength come this long after the sound starts (the window's lead).</summary>
    private const double LatencySeconds = 0.0;

    /// <summary>The analysis frame: the power of two nearest 46 ms at the sample rate.</summary>
    public static int FrameSize(int sampleRate) => (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(256, sampleRate * 0.046 * 0.75));

    public static OnsetFunction Detect(float[] mono, int sampleRate, Action<double>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(mono);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        var size = FrameSize(sampleRate);
        var hop = Math.Max(1, (int)Math.Round(sampleRate * FrameSeconds));
        var frameSeconds = (double)hop / sampleRate;
        var frames = Math.Max(0, (mono.Length + hop - 1) / hop);
        var (bandOf, bands, lowBands, midBands) = Bands(size, sampleRate);
        var window = Window.OfType(WindowType.Hann, size);
        var windowSum = window.Sum();
        var fft = new RealFft(size);
        var input = new float[size];
        var magnitude = new float[size / 2 + 1];

        var spectra = new float[frames][];
        var loudness = new float[frames][];
        var level = new float[frames];
        var step = Math.Max(1, frames / 20);
        for (var f = 0; f < frames; f++)
        {
            var centre = f * hop;
            var start = centre - size / 2;
            double energy = 0;
            for (var n = 0; n < size; n++)
            {
                var i = start + n;
                var x = i >= 0 && i < mono.Length ? mono[i] : 0f;
                input[n] = x * window[n];
            }
            for (var i = Math.Max(0, centre - hop / 2); i < Math.Min(mono.Length, centre + hop / 2); i++)
            {
                energy += mono[i] * mono[i];
            }
            level[f] = (float)Math.Sqrt(energy / hop);
            fft.MagnitudeSpectrum(input, magnitude);
            var band = new float[bands];
            for (var k = 1; k < size / 2; k++)
            {
                var b = bandOf[k];
                if (b >= 0)
                {
                    band[b] += magnitude[k] * 2 / windowSum;
                }
            }
            loudness[f] = band[..lowBands];
            var compressed = new float[bands];
            for (var b = 0; b < bands; b++)
            {
                compressed[b] = MathF.Log10(1 + (float)Compression * band[b]);
            }
            spectra[f] = compressed;
            if (progress is not null && f % step == 0)
            {
                progress(0.8 * f / frames);
            }
        }

        var all = new float[frames];
        var low = new float[frames];
        var mid = new float[frames];
        var high = new float[frames];
        for (var f = Lag; f < frames; f++)
        {
            var now = spectra[f];
            var before = spectra[f - Lag];
            for (var b = 0; b < bands; b++)
            {
                var reference = before[b];
                if (b > 0 && before[b - 1] > reference)
                {
                    reference = before[b - 1];
                }
                if (b + 1 < bands && before[b + 1] > reference)
                {
                    reference = before[b + 1];
                }
                var rise = now[b] - reference;
                if (rise <= 0)
                {
                    continue;
                }
                all[f] += rise;
                if (b < lowBands)
                {
                    continue;
                }
                if (b < midBands)
                {
                    mid[f] += rise;
                }
                else
                {
                    high[f] += rise;
                }
            }
        }
        // The low band's flux is taken on plain magnitudes: its loudest notes, not its newest pitches, mark the beat.
        for (var f = Lag; f < frames; f++)
        {
            var now = loudness[f];
            var before = loudness[f - Lag];
            for (var b = 0; b < lowBands; b++)
            {
                var reference = Math.Max(before[b], Math.Max(b > 0 ? before[b - 1] : 0, b + 1 < lowBands ? before[b + 1] : 0));
                low[f] += Math.Max(0, now[b] - reference);
            }
        }
        progress?.Invoke(0.9);
        var onsets = Peaks(all, level, frameSeconds);
        progress?.Invoke(1);
        return new OnsetFunction { FrameSeconds = frameSeconds, All = all, Low = low, Mid = mid, High = high, Level = level, Onsets = onsets };
    }

    /// <summary>Each FFT bin's band (or -1 below the lowest), the number of bands, and where the middle and high bands begin.</summary>
    private static (int[] BandOf, int Bands, int LowBands, int MidBands) Bands(int size, int sampleRate)
    {
        var bandOf = new int[size / 2];
        var top = Math.Min(HighestBand, sampleRate / 2.0);
        var last = -1;
        var lowBands = 0;
        var midBands = 0;
        var edgeBand = -1;
        for (var k = 0; k < size / 2; k++)
        {
            var hz = (double)k * sampleRate / size;
            if (hz < LowestBand || hz > top)
            {
                bandOf[k] = -1;
                continue;
            }
            var index = (int)Math.Floor(BandsPerOctave * Math.Log2(hz / LowestBand));
            // Bins below a semitone's width share one band per bin; above, several bins make a band.
            if (index != edgeBand)
            {
                edgeBand = index;
                last++;
            }
            bandOf[k] = last;
            if (hz < LowTop)
            {
                lowBands = last + 1;
            }
            if (hz < MidTop)
            {
                midBands = last + 1;
            }
        }
        return (bandOf, last + 1, lowBands, midBands);
    }

    private static List<Onset> Peaks(float[] flux, float[] level, double frameSeconds)
    {
        var frames = flux.Length;
        var onsets = new List<Onset>();
        if (frames == 0)
        {
            return onsets;
        }
        var preMax = (int)Math.Round(PreMaxSeconds / frameSeconds);
        var postMax = (int)Math.Round(PostMaxSeconds / frameSeconds);
        var preMean = (int)Math.Round(PreMeanSeconds / frameSeconds);
        var postMean = (int)Math.Round(PostMeanSeconds / frameSeconds);
        var typical = Typical(flux);
        if (typical <= 0)
        {
            return onsets;
        }
        var prefix = new double[frames + 1];
        for (var f = 0; f < frames; f++)
        {
            prefix[f + 1] = prefix[f] + flux[f];
        }
        var refractory = (int)Math.Round(RefractorySeconds / frameSeconds);
        var lastFrame = int.MinValue;
        var lastHeight = 0f;
        for (var f = 1; f < frames - 1; f++)
        {
            var h = flux[f];
            if (h <= 0)
            {
                continue;
            }
            var isMax = true;
            for (var j = Math.Max(0, f - preMax); j <= Math.Min(frames - 1, f + postMax) && isMax; j++)
            {
                isMax = flux[j] < h || (flux[j] == h && j >= f);
            }
            if (!isMax)
            {
                continue;
            }
            var lo = Math.Max(0, f - preMean);
            var hi = Math.Min(frames, f + postMean + 1);
            var mean = (prefix[hi] - prefix[lo]) / (hi - lo);
            if (h < mean + Threshold * typical || h < MinimumFlux)
            {
                continue;
            }
            if (f - lastFrame <= refractory && h < EchoShare * lastHeight)
            {
                continue;
            }
            // The peak's centre between its neighbours, for a time finer than one frame.
            var l = flux[f - 1];
            var r = flux[f + 1];
            var curve = l - 2 * h + r;
            var shift = curve < 0 ? Math.Clamp(0.5 * (l - r) / curve, -0.5, 0.5) : 0;
            onsets.Add(new Onset((f + shift) * frameSeconds - LatencySeconds, h / typical, h));
            lastFrame = f;
            lastHeight = h;
        }
        return onsets;
    }

    /// <summary>The song's typical onset strength: the mean of the upper half of its non-zero frames' flux.</summary>
    private static double Typical(float[] flux)
    {
        var positive = flux.Where(v => v > 1e-4f).ToArray();
        if (positive.Length == 0)
        {
            return 0;
        }
        Array.Sort(positive);
        return positive.Skip(positive.Length / 2).Average();
    }
}
