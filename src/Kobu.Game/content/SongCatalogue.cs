/*
 * Turns the JSON embedded in the assembly into a SongData. LoadPackaged reads the resource text
 * and hands it to Parse, which builds one SongInfo per array element, using Read for the note
 * lists. Nothing is cached, so PlayerCatalogue can add songs and replace charts in its copy
 * without touching another load.
 */
namespace Kobu.Game.Content;

using System.Text.Json.Nodes;
using Kobu.Engine.Json;
using Kobu.Game.Gameplay;

/// <summary>Reads the packaged song catalogue: titles, performers and note positions of every song.</summary>
public static class SongCatalogue
{
    public const string ResourceName = "Kobu.Game.SongData.json";

    public static SongData LoadPackaged()
    {
        using var stream = typeof(SongCatalogue).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game is missing its packaged song catalogue ({ResourceName}).");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static SongData Parse(string json)
    {
        var data = new SongData();
        // A missing or non-array "songInfos" yields an empty catalogue, not an exception.
        if (JsonTree.Member(JsonTree.Parse(json), "songInfos") is not JsonArray songs)
        {
            return data;
        }
        foreach (var song in songs)
        {
            // Without an "id", a song takes its zero-based position: the third entry gets 2.
            var info = new SongInfo
            {
                id = (int?)song?["id"] ?? data.songInfos.Count,
                songName = JsonTree.Value(JsonTree.Member(song, "songName")),
                author = JsonTree.Value(JsonTree.Member(song, "author")),
            };
            Read(JsonTree.Member(song, "listPosSpawnNote"), info.listPosSpawnNote);
            var charts = JsonTree.Member(song, "charts");
            Read(JsonTree.Member(charts, "easy"), info.listPosEasy);
            Read(JsonTree.Member(charts, "hard"), info.listPosHard);
            info.seconds = (double?)JsonTree.Member(song, "seconds") ?? 0;
            // Identities need the lists filled above, and are taken before PlayerCatalogue can
            // swap in a recorded chart.
            info.shippedChart = new Kobu.Rules.Chart(info.listPosSpawnNote).Identity;
            foreach (var level in Enum.GetValues<Difficulty>())
            {
                info.shippedCharts.Add(new Kobu.Rules.Chart(info.ChartOf(level)).Identity);
            }
            data.songInfos.Add(info);
        }
        return data;
    }

    private static void Read(JsonNode? node, List<float> into)
    {
        if (node is JsonArray positions)
        {
            foreach (var p in positions)
            {
                // A null entry becomes 0, keeping later notes at their index.
                into.Add((float?)p ?? 0f);
            }
        }
    }
}
