namespace Kobu.Tools.SongGen.Output;

using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>Writes the server's song list and the game's packaged catalogue, one song per line of note values.</summary>
internal static class CatalogueWriter
{
    // The game's track: a note at position p reaches the runner (0.3 - p) / 10 seconds after the start.
    private const double NoteStart = 0.3;
    private const double UnitsPerSecond = 10;

    public static void WriteSongList(string path, IReadOnlyList<ShippedSong> songs)
    {
        var text = new StringBuilder("[\n");
        for (var i = 0; i < songs.Count; i++)
        {
            var song = songs[i];
            // The server bounds a win by these: no more points than notes allow, no sooner than the last note arrives.
            var lastNote = Math.Floor((NoteStart - song.Values.Min()) / UnitsPerSecond * 10) / 10;
            text.Append(CultureInfo.InvariantCulture,
                $"  {{\"name\": {Quote(song.Title)}, \"singer\": {Quote(song.Performer)}, \"file\": {Quote(song.FileName)}, \"notes\": {song.Values.Count}, \"seconds\": {lastNote:F1}}}");
            text.Append(i < songs.Count - 1 ? ",\n" : "\n");
        }

        text.Append("]\n");
        File.WriteAllText(path, text.ToString());
    }

    public static void WriteSongData(string path, IReadOnlyList<ShippedSong> songs)
    {
        var text = new StringBuilder("{\n  \"songInfos\": [\n");
        for (var i = 0; i < songs.Count; i++)
        {
            var song = songs[i];
            var values = Values(song.Values);
            text.Append(CultureInfo.InvariantCulture, $"    {{\n      \"id\": {i},\n");
            text.Append(CultureInfo.InvariantCulture, $"      \"songName\": {Quote(song.Title)},\n");
            text.Append(CultureInfo.InvariantCulture, $"      \"author\": {Quote(song.Performer)},\n");
            text.Append(CultureInfo.InvariantCulture, $"      \"seconds\": {song.Seconds:0.0##},\n");
            text.Append(CultureInfo.InvariantCulture, $"      \"listPosSpawnNote\": [{values}],\n");
            text.Append(CultureInfo.InvariantCulture, $"      \"charts\": {{\n        \"easy\": [{Values(song.Easy)}],\n        \"hard\": [{Values(song.Hard)}]\n      }}\n    }}");
            text.Append(i < songs.Count - 1 ? ",\n" : "\n");
        }

        text.Append("  ]\n}\n");
        File.WriteAllText(path, text.ToString());
    }

    private static string Values(IEnumerable<float> values) => string.Join(", ", values.Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

    private static string Quote(string value) => JsonSerializer.Serialize(value);
}
