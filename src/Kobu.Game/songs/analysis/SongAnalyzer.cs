namespace Kobu.Game.Songs.Analysis;

/// <summary>Runs the whole analysis of a decoded song: onsets, tempo and beats, then the charts.</summary>
public static class SongAnalyzer
{
    /// <summary>Analyses mono samples; <paramref name="progress"/> hears the share done, 0 to 1.</summary>
    public static SongAnalysis Analyze(float[] mono, int sampleRate, Action<double>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(mono);
        var seconds = (double)mono.Length / sampleRate;
        var onsets = BandFluxOnsetDetector.Detect(mono, sampleRate, share => progress?.Invoke(0.85 * share));
        var tracked = BeatTracker.Track(onsets);
        progress?.Invoke(0.95);
        if (tracked is not { } t)
        {
            progress?.Invoke(1);
            return new SongAnalysis(onsets.Onsets, null, [], new ChartSet([], [], []));
        }
        var charts = ChartMaker.Charts(onsets, t.Bpm, t.Beats, seconds);
        progress?.Invoke(1);
        return new SongAnalysis(onsets.Onsets, t.Bpm, t.Beats, charts);
    }
}
