namespace Kobu.Game.Gameplay;

/// <summary>
/// A chart's difficulty number, from how densely its notes come and how many follow each other fast: a note a
/// second with time to breathe is about 2.5, two a second with most of them quick about 10. One decimal, so the
/// levels of one song tell apart even where Hard adds only a few notes.
/// </summary>
public static class ChartRating
{
    /// <summary>Notes closer than this to the one before are quick ones.</summary>
    public const double QuickGapSeconds = 0.45;

    public static double Of(IReadOnlyList<float> chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        if (chart.Count < 2)
        {
            return chart.Count == 0 ? 0 : 1;
        }
        var times = chart.Select(GameTuning.BeatTimeOf).Order().ToArray();
        var span = Math.Max(1, times[^1] - times[0]);
        var quick = 0;
        for (var i = 1; i < times.Length; i++)
        {
            if (times[i] - times[i - 1] < QuickGapSeconds)
            {
                quick++;
            }
        }
        var rating = 2.5 * times.Length / span + 6.0 * quick / (times.Length - 1);
        return Math.Round(Math.Clamp(rating, 1, 99), 1);
    }
}
