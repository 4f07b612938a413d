namespace Kobu.Server.Games;

using System.Text.Json;
using Kobu.Rules;

/// <summary>The charts of the shipped songs, by song id, as the game ships them: what a replay of a shipped song is judged on.</summary>
internal static class ShippedCharts
{
    private static readonly Lazy<IReadOnlyList<Chart>> Charts = new(Load);

    public static IReadOnlyList<Chart> All => Charts.Value;

    public static Chart? Of(int song) => song >= 0 && song < All.Count ? All[song] : null;

    private static IReadOnlyList<Chart> Load()
    {
        using var stream = typeof(ShippedCharts).Assembly.GetManifestResourceStream("Kobu.Server.Charts.json")
            ?? throw new InvalidOperationException("The server is missing its shipped charts (Kobu.Server.Charts.json).");
        using var document = JsonDocument.Parse(stream);
        return document.RootElement.GetProperty("songInfos").EnumerateArray()
            .Select(song => new Chart(song.GetProperty("listPosSpawnNote").EnumerateArray().Select(p => p.GetSingle())))
            .ToArray();
    }
}
