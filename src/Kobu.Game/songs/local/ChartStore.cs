namespace Kobu.Game.Songs.Local;

using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;
using Kobu.Engine.Storage;
using Kobu.Game.Gameplay;

/// <summary>
/// Charts recorded by the player, one file a song under "charts/" in the data folder: a shipped song's by its
/// index, a song of the player's own by its key. A saved chart plays in place of the one the game ships;
/// deleting it brings that one back. Writes are atomic; a file that cannot be read is set aside.
/// </summary>
public static class ChartStore
{
    public const string FolderName = "charts";

    public static string NameOf(int index, SongInfo song) =>
        song.local is { } local ? LocalName(local.Key) : index.ToString(CultureInfo.InvariantCulture);

    public static string LocalName(string key) => "local-" + key;

    public static string PathOf(string dataDir, string name) => Path.Combine(dataDir, FolderName, name + ".json");

    public static string PathOf(string dataDir, int index, SongInfo song) => PathOf(dataDir, NameOf(index, song));

    /// <summary>Writes the chart so that a process killed at any moment leaves the old file or the new one.</summary>
    public static string Save(string dataDir, int index, SongInfo song, IReadOnlyList<float> positions)
    {
        var notes = new JsonArray();
        foreach (var p in positions)
        {
            notes.Add(p);
        }
        var text = new JsonObject
        {
            ["song"] = index,
            ["songName"] = song.songName,
            ["listPosSpawnNote"] = notes,
        }.ToJsonString();
        var path = PathOf(dataDir, index, song);
        DurableFile.Replace(path, Encoding.UTF8.GetBytes(text));
        return path;
    }

    /// <summary>The saved positions of a song, or null when none are saved or the file was unreadable (and set aside).</summary>
    public static List<float>? Load(string dataDir, int index, SongInfo song)
    {
        if (string.IsNullOrEmpty(dataDir))
        {
            return null;
        }
        var path = PathOf(dataDir, index, song);
        DurableFile.RemoveStaleTemps(path);
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            if (JsonTree.Member(JsonTree.Parse(File.ReadAllText(path)), "listPosSpawnNote") is not JsonArray list)
            {
                throw new FormatException("it holds no note positions");
            }
            var positions = new List<float>(list.Count);
            foreach (var p in list)
            {
                var value = (float?)p ?? throw new FormatException("a note position is empty");
                if (!float.IsFinite(value))
                {
                    throw new FormatException("a note position is not a number");
                }
                positions.Add(value);
            }
            return positions;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            var aside = DurableFile.SetAside(path);
            Debug.LogWarning($"The recorded chart of \"{song.songName}\" ({path}) could not be read ({ex.Message}); it was set aside{(aside is null ? "" : " as " + aside)} and the game's own chart plays.");
            return null;
        }
    }

    /// <summary>Deletes a song's saved chart; true when there was one.</summary>
    public static bool Delete(string dataDir, int index, SongInfo song)
    {
        var path = PathOf(dataDir, index, song);
        if (!File.Exists(path))
        {
            return false;
        }
        File.Delete(path);
        return true;
    }
}
