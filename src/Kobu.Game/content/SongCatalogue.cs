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
        if (JsonTree.Member(JsonTree.Parse(json), "songInfos") is not JsonArray songs)
        {
            return data;
        }
        foreach (var song in songs)
        {
            var info = new SongInfo
            {
                id = (int?)song?["id"] ?? data.songInfos.Count,
                songName = JsonTree.Value(JsonTree.Member(song, "songName")),
                author = JsonTree.Value(JsonTree.Member(song, "author")),
            };
            if (JsonTree.Member(song, "listPosSpawnNote") is JsonArray positions)
            {
                foreach (var p in positions)
                {
                    info.listPosSpawnNote.Add((float?)p ?? 0f);
                }
            }
            info.shippedChart = new Kobu.Rules.Chart(info.listPosSpawnNote).Identity;
            data.songInfos.Add(info);
        }
        return data;
    }
}
