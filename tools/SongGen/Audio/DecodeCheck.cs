namespace Kobu.Tools.SongGen.Audio;

using Kobu.Tools.SongGen.Dsp;

/// <summary>Compares decoded audio with the source it was encoded from, block by block, to catch decoder glitches.</summary>
internal static class DecodeCheck
{
    private const int Block = 1152;

    /// <summary>The largest difference of any sample, and where, once the decoded audio is shifted back by the codec delay.</summary>
    public static (double WorstError, double AtSeconds, int Lag) Compare(StereoBuffer source, float[] decoded, double delaySeconds)
    {
        var mono = new float[source.Length];
        for (var i = 0; i < mono.Length; i++)
        {
            mono[i] = (source.Left[i] + source.Right[i]) * 0.5f;
        }

        var lag = BestLag(mono, decoded, Synth.ToSamples(delaySeconds));
        double worst = 0;
        var worstAt = 0;
        for (var i = 0; i < mono.Length && i + lag < decoded.Length; i++)
        {
            var error = Math.Abs(decoded[i + lag] - mono[i]);
            if (error > worst)
            {
                worst = error;
                worstAt = i;
            }
        }

        return (worst, (double)worstAt / Synth.SampleRate, lag);
    }

    private static int BestLag(float[] source, float[] decoded, int guess)
    {
        var from = Math.Min(source.Length / 4, source.Length - Synth.SampleRate * 10);
        var length = Synth.SampleRate * 5;
        var best = guess;
        var bestScore = double.NegativeInfinity;
        for (var lag = Math.Max(0, guess - Block); lag <= guess + Block; lag++)
        {
            double score = 0;
            for (var i = from; i < from + length && i + lag < decoded.Length; i++)
            {
                score += source[i] * decoded[i + lag];
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }

        return best;
    }
}
