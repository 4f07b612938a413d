namespace Kobu.Server.Games;

using System.Text.Json;
using Kobu.Rules;

/// <summary>
/// The charts of the shipped songs, by song id, as the game ships them: each song's Normal chart and the Easy
/// and Hard ones beside it, what a replay of a shipped song is judged on.
/// </summary>
internal static class ShippedCharts
{
    private static readonly Lazy<IReadOnlyList<IReadOnlyList<Chart>>> Charts = new(Load);

    /// <summary>Each song's Normal chart.</summary>
    public static IReadOnlyList<Chart> All => Charts.Value.Select(levels => levels[0]).ToArray();

    /// <summary>A song's Normal chart, or none for an unknown song.</summary>
    public static Chart? Of(int song) => song >= 0 && song < Charts.Value.Count ? Charts.Value[song][0] : null;

    /// <summary>Every chart the game ships for a song: Normal first, then Easy and Hard.</summary>
    public static IReadOnlyList<Chart> LevelsOf(int song) => song >= 0 && song < Charts.Value.Count ? Charts.Value[song] : [];

    /// <summary>The chart of a song the game ships under that identity (any of its levels), or none.</summary>
    public static Chart? Of(int song, string identity) =>
        song >= 0 && song < Charts.Value.Count ? Charts.Value[song].FirstOrDefault(c => c.Identity == identity) : null;

    private static IReadOnlyList<IReadOnlyList<Chart>> Load()
    {
        using var stream = typeof(ShippedCharts).Assembly.GetManifestResourceStream("Kobu.Server.Charts.json")
            ?? throw new InvalidOperationException("The server is missing its shipped charts (Kobu.Server.Charts.json).");
        using var document = JsonDocument.Parse(stream);
        return document.RootElement.GetProperty("songInfos").EnumerateArray()
            .Select(song =>
            {
                var levels = new List<Chart> { Read(song.GetProperty("listPosSpawnNote")) };
                if (song.TryGetProperty("charts", out var charts))
                {
                    foreach (var level in new[] { "easy", "hard" })
                    {
                        if (charts.TryGetProperty(level, out var positions) && positions.GetArrayLength() > 0)
                        {
                            levels.Add(Read(positions));
                        }
                    }
                }
                return (IReadOnlyList<Chart>)levels;
            })
            .ToArray();
    }

    private static Chart Read(JsonElement positions) => new(positions.EnumerateArray().Select(p => p.GetSingle()));
}
