namespace Kobu.Game.Songs.Analysis;

/// <summary>
/// Finds a song's tempo and beats from its onset strength. The tempo: the autocorrelation of the strength,
/// each beat period scored with its bar-level multiples and a mild preference for moderate tempos; the winner
/// weighed against its 3:2, 2:3, 4:3 and 3:4 relatives by how the bar repeats, then against its double and
/// half by the low band. The beats: dynamic programming
/// through the strength (the low band counting most, so the phase follows kicks and bass), each beat one
/// period after the one before as nearly as the music allows.
/// </summary>
public static class BeatTracker
{
    public const double SlowestBpm = 60;
    public const double FastestBpm = 200;

    /// <summary>The tempo the listener leans to when the music allows two (beats a minute) and how strongly (octaves).</summary>
    private const double PreferredBpm = 110;
    private const double PreferenceOctaves = 1.0;

    /// <summary>The share of onsets with a rise of the low band's own from which its periodicity settles the tempo.</summary>
    private const double LowBandShare = 0.2;

    /// <summary>How strongly a beat keeps to the period against a louder onset a little off it.</summary>
    private const double Tightness = 100;

    /// <summary>The tempo and beat times, or null when there is no pulse to follow.</summary>
    public static (double Bpm, List<double> Beats)? Track(OnsetFunction onsets)
    {
        ArgumentNullException.ThrowIfNull(onsets);
        var strength = BeatStrength(onsets);
        if (strength.Length < 4 || onsets.Onsets.Count < 4)
        {
            return null;
        }
        var period = Period(onsets);
        if (period is not { } p)
        {
            return null;
        }
        // A syncopated kick can pull the low-led beats a quarter off the grid. Beats led by the whole spectrum
        // are the other reading; the one that puts more of every band's onsets on its beats and half-beats
        // than between them is kept.
        var frames = Beats(strength, p);
        var spectral = Beats(SpectrumLed(onsets), p);
        var bands = BandSum(onsets);
        if (GridContrast(bands, spectral) > GridContrast(bands, frames))
        {
            frames = spectral;
        }
        var beats = frames.Select(f => onsets.TimeOf(f)).ToList();
        if (beats.Count < 2)
        {
            return null;
        }
        return (60.0 / MeanPeriod(beats), beats);
    }

    /// <summary>The low, middle and high bands' flux, each scaled to unit spread so each has an equal voice.</summary>
    private static double[] BandSum(OnsetFunction onsets)
    {
        var low = Normalised(onsets.Low);
        var mid = Normalised(onsets.Mid);
        var high = Normalised(onsets.High);
        var sum = new double[low.Length];
        for (var i = 0; i < sum.Length; i++)
        {
            sum[i] = low[i] + mid[i] + high[i];
        }
        return sum;
    }

    /// <summary>How much more strength the beats and half-beats carry than the quarter-beats between them, per beat.</summary>
    private static double GridContrast(double[] strength, List<int> beats)
    {
        double Near(double at)
        {
            var centre = (int)Math.Round(at);
            var best = 0.0;
            for (var f = Math.Max(0, centre - 2); f <= Math.Min(strength.Length - 1, centre + 2); f++)
            {
                best = Math.Max(best, strength[f]);
            }
            return best;
        }
        if (beats.Count < 2)
        {
            return 0;
        }
        var sum = 0.0;
        for (var i = 0; i + 1 < beats.Count; i++)
        {
            var span = beats[i + 1] - beats[i];
            sum += Near(beats[i]) + Near(beats[i] + span / 2.0) - Near(beats[i] + span / 4.0) - Near(beats[i] + 3 * span / 4.0);
        }
        return sum / (beats.Count - 1);
    }

    /// <summary>The beats' period by least squares over their indices: the tempo the whole song keeps.</summary>
    private static double MeanPeriod(List<double> beats)
    {
        var n = beats.Count;
        var meanIndex = (n - 1) / 2.0;
        var meanTime = beats.Average();
        double num = 0, den = 0;
        for (var i = 0; i < n; i++)
        {
            num += (i - meanIndex) * (beats[i] - meanTime);
            den += (i - meanIndex) * (i - meanIndex);
        }
        return num / den;
    }

    /// <summary>The strength the beats follow: the low band's flux with half the whole spectrum's, each scaled to unit spread.</summary>
    public static double[] BeatStrength(OnsetFunction onsets) => Led(onsets.Low, onsets.All);

    /// <summary>The other reading of the beats: the whole spectrum's flux with half the low band's.</summary>
    private static double[] SpectrumLed(OnsetFunction onsets) => Led(onsets.All, onsets.Low);

    /// <summary>One flux with half another, each scaled to unit spread.</summary>
    private static double[] Led(float[] lead, float[] second)
    {
        var first = Normalised(lead);
        var other = Normalised(second);
        var mixed = new double[first.Length];
        for (var i = 0; i < mixed.Length; i++)
        {
            mixed[i] = first[i] + 0.5 * other[i];
        }
        return mixed;
    }

    /// <summary>The beat period in frames (fractional), or null when the strength has no periodicity in range.</summary>
    public static double? Period(OnsetFunction onsets)
    {
        var all = Normalised(onsets.All);
        var low = Normalised(onsets.Low);
        var signal = new double[all.Length];
        for (var i = 0; i < signal.Length; i++)
        {
            signal[i] = all[i] + low[i];
        }
        var shortest = 60.0 / FastestBpm / onsets.FrameSeconds;
        var longest = 60.0 / SlowestBpm / onsets.FrameSeconds;
        var maxLag = (int)Math.Ceiling(longest * 8) + 10;
        var acAll = Autocorrelation(signal, maxLag);
        if (acAll is null)
        {
            return null;
        }
        // The low band decides between relatives when it carries a bass line or kicks of its own.
        var lowShare = LowShare(onsets);
        var acLow = lowShare >= LowBandShare ? Autocorrelation(low, maxLag) : null;

        double Score(double[] ac, double lag) =>
            (Peak(ac, lag) + 0.5 * Math.Max(Peak(ac, 2 * lag), Peak(ac, 3 * lag)) + 0.25 * Math.Max(Peak(ac, 4 * lag), Peak(ac, 6 * lag))) * Preference(lag * onsets.FrameSeconds);

        var bestLag = 0.0;
        var bestScore = double.NegativeInfinity;
        for (var lag = shortest; lag <= longest; lag += 0.25)
        {
            var s = Score(acAll, lag);
            if (s > bestScore)
            {
                bestScore = s;
                bestLag = lag;
            }
        }
        if (bestScore <= 0)
        {
            return null;
        }
        bestLag = Refine(bestLag, l => Score(acAll, l));
        // A 3:2 or 4:3 slip follows a syncopated figure (a tresillo, a habanera) that does not repeat at the
        // bar; the true beat's double, triple or quadruple does, so the whole spectrum's bar-level repetition
        // chooses among those relatives.
        double Metre(double l) => (Peak(acAll, l) + Math.Max(Peak(acAll, 2 * l), Math.Max(Peak(acAll, 3 * l), Peak(acAll, 4 * l)))) * Preference(l * onsets.FrameSeconds);
        var metrical = Best(bestLag, [1.5, 2.0 / 3.0, 4.0 / 3.0, 0.75], Metre, shortest, longest);
        // Between the beat and its double or half, the low band judges where it has a life of its own.
        double Judge(double l) => Score(acLow ?? acAll, l);
        var chosen = Best(metrical, [2.0, 0.5], Judge, shortest, longest);
        return Precise(acAll, Refine(chosen, l => Score(acAll, l) + Judge(l)));
    }

    /// <summary>The lag or the one of its relatives (its multiples by <paramref name="ratios"/>) that scores best.</summary>
    private static double Best(double lag, double[] ratios, Func<double, double> score, double shortest, double longest)
    {
        var chosen = lag;
        var chosenScore = score(lag);
        foreach (var k in ratios)
        {
            var relative = lag * k;
            if (relative < shortest || relative > longest)
            {
                continue;
            }
            var refined = Refine(relative, score);
            var s = score(refined);
            if (s > chosenScore)
            {
                chosenScore = s;
                chosen = refined;
            }
        }
        return chosen;
    }

    /// <summary>
    /// The period to a fraction of a frame: the autocorrelation's peak near eight (or four) periods, divided
    /// back, since a frame's error shrinks with the multiple; a beat a few milliseconds off drifts a bar a minute.
    /// </summary>
    private static double Precise(double[] ac, double lag)
    {
        foreach (var multiple in new[] { 8, 4, 2 })
        {
            var centre = lag * multiple;
            var from = (int)Math.Floor(centre - multiple / 2.0);
            var to = (int)Math.Ceiling(centre + multiple / 2.0);
            if (from < 1 || to >= ac.Length - 1)
            {
                continue;
            }
            var best = from;
            for (var i = from; i <= to; i++)
            {
                if (ac[i] > ac[best])
                {
                    best = i;
                }
            }
            if (best == from || best == to || ac[best] <= 0)
            {
                continue;
            }
            var l = ac[best - 1];
            var c = ac[best];
            var r = ac[best + 1];
            var curve = l - 2 * c + r;
            var shift = curve < 0 ? Math.Clamp(0.5 * (l - r) / curve, -0.5, 0.5) : 0;
            return (best + shift) / multiple;
        }
        return lag;
    }

    /// <summary>The share of onset frames where the low band's flux stands out (a bass line or kicks of its own).</summary>
    private static double LowShare(OnsetFunction onsets)
    {
        if (onsets.Onsets.Count == 0)
        {
            return 0;
        }
        var typical = onsets.Low.Where(v => v > 0).DefaultIfEmpty(0).Average();
        if (typical <= 0)
        {
            return 0;
        }
        var strong = onsets.Onsets.Count(o =>
        {
            var f = (int)Math.Round(o.Seconds / onsets.FrameSeconds);
            var best = 0f;
            for (var i = Math.Max(0, f - 2); i <= Math.Min(onsets.Frames - 1, f + 2); i++)
            {
                best = Math.Max(best, onsets.Low[i]);
            }
            return best > 2 * typical;
        });
        return (double)strong / onsets.Onsets.Count;
    }

    private static double Ac(double[] ac, double lag)
    {
        if (lag < 1 || lag >= ac.Length - 1)
        {
            return 0;
        }
        var i = (int)lag;
        var frac = lag - i;
        return ac[i] * (1 - frac) + ac[i + 1] * frac;
    }

    /// <summary>The best of the lag's neighbourhood (a beat period is never exactly a whole number of frames).</summary>
    private static double Peak(double[] ac, double lag)
    {
        var best = double.NegativeInfinity;
        for (var d = -1.0; d <= 1.0; d += 0.25)
        {
            best = Math.Max(best, Ac(ac, lag + d));
        }
        return best;
    }

    private static double Refine(double lag, Func<double, double> score)
    {
        var best = lag;
        for (var d = -1.0; d <= 1.0; d += 0.05)
        {
            if (score(lag + d) > score(best))
            {
                best = lag + d;
            }
        }
        return best;
    }

    /// <summary>A broad log-normal weight over the beat period: halving or doubling a tempo is never free.</summary>
    private static double Preference(double periodSeconds)
    {
        var octaves = Math.Log2(60.0 / periodSeconds / PreferredBpm);
        return Math.Exp(-0.5 * octaves * octaves / (PreferenceOctaves * PreferenceOctaves));
    }

    /// <summary>Beat frames by dynamic programming: each frame's best chain of beats ending there.</summary>
    public static List<int> Beats(double[] strength, double period)
    {
        var frames = strength.Length;
        var score = new double[frames];
        var from = new int[frames];
        var lo = (int)Math.Round(period / 2);
        var hi = (int)Math.Round(period * 2);
        var penalties = new double[hi + 1];
        for (var d = 1; d <= hi; d++)
        {
            var x = Math.Log(d / period);
            penalties[d] = -Tightness * x * x;
        }
        for (var t = 0; t < frames; t++)
        {
            var best = 0.0;
            var arg = -1;
            for (var d = lo; d <= hi && t - d >= 0; d++)
            {
                var s = score[t - d] + penalties[d];
                if (arg < 0 || s > best)
                {
                    best = s;
                    arg = t - d;
                }
            }
            score[t] = strength[t] + (arg >= 0 ? Math.Max(0, best) : 0);
            from[t] = arg >= 0 && best > 0 ? arg : -1;
        }
        // The chain ends on the best-scoring frame within the last period.
        var end = frames - 1;
        for (var t = Math.Max(0, frames - (int)Math.Ceiling(period)); t < frames; t++)
        {
            if (score[t] > score[end])
            {
                end = t;
            }
        }
        var beats = new List<int>();
        for (var t = end; t >= 0; t = from[t])
        {
            beats.Add(t);
        }
        beats.Reverse();
        // Before the chain starts (an intro the strength does not reach), the beat carries on backwards.
        while (beats.Count > 0 && beats[0] - period >= 0)
        {
            beats.Insert(0, (int)Math.Round(beats[0] - period));
        }
        return beats;
    }

    private static double[]? Autocorrelation(double[] x, int maxLag)
    {
        var n = x.Length;
        var mean = x.Average();
        var centred = x.Select(v => v - mean).ToArray();
        var zero = centred.Sum(v => v * v);
        if (zero <= 0)
        {
            return null;
        }
        var ac = new double[Math.Min(maxLag + 1, n)];
        for (var lag = 0; lag < ac.Length; lag++)
        {
            double sum = 0;
            for (var i = lag; i < n; i++)
            {
                sum += centred[i] * centred[i - lag];
            }
            ac[lag] = sum / zero;
        }
        return ac;
    }

    private static double[] Normalised(float[] values)
    {
        var result = new double[values.Length];
        if (values.Length == 0)
        {
            return result;
        }
        var mean = values.Average(v => (double)v);
        var spread = Math.Sqrt(values.Average(v => (v - mean) * (v - mean)));
        if (spread <= 0)
        {
            return result;
        }
        for (var i = 0; i < values.Length; i++)
        {
            result[i] = values[i] / spread;
        }
        return result;
    }
}
