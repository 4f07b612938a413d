namespace Kobu.Game.Songs.Analysis;

/// <summary>Runs the whole analysis of a decoded song: onsets, tempo and beats, then the charts.</summary>
public static class SongAnalyzer
{
    /// <summary>Onsets expected per second of a typical song; sets how many count as the strong ones.</summary>
    private const double ExpectedOnsetsPerSecond = 2;

    /// <summary>Analyses mono samples; <paramref name="progress"/> hears the share done, 0 to 1.</summary>
    public static SongAnalysis Analyze(float[] mono, int sampleRate, Action<double>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(mono);
        var seconds = (double)mono.Length / sampleRate;
        var expected = (int)Math.Max(8, seconds * ExpectedOnsetsPerSecond);
        var onsets = AccentOnsetDetector.Detect(mono, sampleRate, expected, 0.1, share => progress?.Invoke(0.9 * share));
        var bpm = TempoEstimator.EstimateBpm(onsets.Where(ChartMaker.IsBeat).ToList());
        var times = ChartMaker.NoteTimes(onsets, bpm, seconds);
        progress?.Invoke(1);
        return new SongAnalysis(onsets, bpm, [], new ChartSet(times, times, times));
    }
}
