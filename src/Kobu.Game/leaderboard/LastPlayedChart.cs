namespace Kobu.Game.Leaderboard;

/// <summary>The chart of the run the server last recorded: the scoreboard's "This song" page shows its board.</summary>
public static class LastPlayedChart
{
    public static string? Chart { get; private set; }

    public static string SongName { get; private set; } = "";

    /// <summary>Whether the chart is one the player recorded rather than the song's own.</summary>
    public static bool OwnChart { get; private set; }

    public static void Set(string chart, string songName, bool ownChart)
    {
        Chart = chart;
        SongName = songName;
        OwnChart = ownChart;
    }

    public static void Reset()
    {
        Chart = null;
        SongName = "";
        OwnChart = false;
    }
}
