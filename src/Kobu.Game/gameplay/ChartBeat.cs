namespace Kobu.Game.Gameplay;

/// <summary>
/// A chart's beat: the middle spacing of its notes brought into 0.35 to 0.9 s (about 67 to 171 beats a
/// minute). The one tempo the game says of a song, whether its notes came with it or from its audio.
/// </summary>
public static class ChartBeat
{
    public const double DefaultSeconds = 0.5;

    /// <summary>The beat in seconds; half a second for a chart with too few notes to tell.</summary>
    public static double Seconds(IReadOnlyList<float>? notes)
    {
        if (notes is null || notes.Count < 3)
        {
            return DefaultSeconds;
        }
        var gaps = new List<double>(notes.Count);
        for (var i = 1; i < notes.Count; i++)
        {
            var gap = Math.Abs(notes[i] - notes[i - 1]) / GameTuning.UnitsPerSecond;
            if (gap > 0.05)
            {
                gaps.Add(gap);
            }
        }
        if (gaps.Count == 0)
        {
            return DefaultSeconds;
        }
        gaps.Sort();
        var beat = gaps[gaps.Count / 2];
        while (beat < 0.35)
        {
            beat *= 2;
        }
        while (beat > 0.9)
        {
            beat /= 2;
        }
        return beat;
    }

    /// <summary>Beats a minute of the chart, or null when it has too few notes to tell.</summary>
    public static double? Bpm(IReadOnlyList<float>? notes) => notes is { Count: >= 3 } ? 60.0 / Seconds(notes) : null;
}
