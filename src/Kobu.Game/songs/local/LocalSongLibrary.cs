namespace Kobu.Game.Songs.Local;

using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Kobu.Engine.Audio;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Json;
using Kobu.Engine.Storage;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;

/// <summary>
/// The one owner of the player's songs in the data folder: "songs/library.json" lists them in menu order, each
/// song's audio sits beside it, and the charts the player recorded sit in <see cref="ChartStore"/>. It loads the
/// list, adds a song (taking its audio back when the list cannot be written), removes one, and changes charts;
/// the command line's --import and the menu's "+ Add a song" both add through it. Every write replaces the list
/// atomically; a list that cannot be read is set aside.
/// </summary>
public static class LocalSongLibrary
{
    public const string FolderName = "songs";
    public const string ListFileName = "library.json";

    public static string FolderOf(string dataDir) => Path.Combine(dataDir, FolderName);

    public static string ListPath(string dataDir) => Path.Combine(FolderOf(dataDir), ListFileName);

    public static string AudioPath(string dataDir, LocalSong song) => Path.Combine(FolderOf(dataDir), song.AudioFile);

    public static string AudioFileName(string key, AudioFormat format = AudioFormat.Mpeg) => key + format switch
    {
        AudioFormat.OggVorbis => ".ogg",
        AudioFormat.Wav => ".wav",
        _ => ".mp3",
    };

    public static string HashOf(byte[] audio) => Convert.ToHexStringLower(SHA256.HashData(audio));

    /// <summary>The song already imported from these very bytes, or null (older entries without a hash are compared by their stored audio).</summary>
    public static LocalSong? FindSame(string dataDir, byte[] audio)
    {
        var songs = Load(dataDir);
        if (songs.Count == 0)
        {
            return null;
        }
        var hash = HashOf(audio);
        foreach (var song in songs)
        {
            if (song.Sha256 is { } known)
            {
                if (known == hash)
                {
                    return song;
                }
                continue;
            }
            var path = AudioPath(dataDir, song);
            try
            {
                if (File.Exists(path) && new FileInfo(path).Length == audio.LongLength && HashOf(File.ReadAllBytes(path)) == hash)
                {
                    return song;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"{path} could not be read to compare it with a new song ({ex.Message}).");
            }
        }
        return null;
    }

    public static List<LocalSong> Load(string dataDir)
    {
        var path = ListPath(dataDir);
        var songs = new List<LocalSong>();
        // Without a data folder the combined path would be relative to the working directory, so
        // an empty dataDir counts as having no songs.
        if (string.IsNullOrEmpty(dataDir) || !File.Exists(path))
        {
            return songs;
        }
        try
        {
            if (JsonTree.Member(JsonTree.Parse(File.ReadAllText(path)), "songs") is not JsonArray list)
            {
                throw new FormatException("it has no song list");
            }
            foreach (var entry in list)
            {
                // Reading is all or nothing: one invalid entry throws, and the whole list is set
                // aside rather than loaded in part.
                songs.Add(Read(entry));
            }
            return songs;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException or InvalidOperationException)
        {
            // Moving the file matters because Add saves whatever Load returned: after a failed
            // read that is a list of one song, which would otherwise replace the old entries.
            var aside = DurableFile.SetAside(path);
            Debug.LogWarning($"The list of your own songs ({path}) could not be read ({ex.Message}); it was set aside{(aside is null ? "" : " as " + aside)} and the menu shows the server's songs only.");
            return new List<LocalSong>();
        }
    }

    /// <summary>Stores an analysed song's audio under a fresh key; the list is written by <see cref="Save"/>.</summary>
    public static string StoreAudio(string dataDir, byte[] audio, AudioFormat format = AudioFormat.Mpeg)
    {
        var key = Guid.NewGuid().ToString("N")[..12];
        DurableFile.Replace(Path.Combine(FolderOf(dataDir), AudioFileName(key, format)), audio);
        return key;
    }

    public static void Save(string dataDir, IEnumerable<LocalSong> songs)
    {
        var list = new JsonArray();
        foreach (var s in songs)
        {
            var entry = new JsonObject
            {
                ["key"] = s.Key,
                ["title"] = s.Title,
                ["artist"] = s.Artist,
                ["file"] = s.AudioFile,
                ["bpm"] = s.Bpm,
                ["seconds"] = s.Seconds,
                ["listPosSpawnNote"] = Positions(s.Notes),
            };
            if (s.Easy.Count > 0 || s.Hard.Count > 0)
            {
                entry["charts"] = new JsonObject { ["easy"] = Positions(s.Easy), ["hard"] = Positions(s.Hard) };
            }
            if (s.Sha256 is not null)
            {
                entry["sha256"] = s.Sha256;
            }
            list.Add(entry);
        }
        var text = new JsonObject { ["songs"] = list }.ToJsonString();
        DurableFile.Replace(ListPath(dataDir), Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Adds an analysed song (its audio already stored by <see cref="SongImporter.Prepare"/>) at the end of the list.
    /// Its index in the menu is the server's songs, then its place among the player's own. When the list cannot be
    /// written the audio is deleted again and nothing is added.
    /// </summary>
    /// <exception cref="ImportException">The list could not be saved; the message says why.</exception>
    public static ImportedSong Add(string dataDir, LocalSong song, int serverSongs)
    {
        ArgumentNullException.ThrowIfNull(song);
        try
        {
            var songs = Load(dataDir);
            songs.Add(song);
            Save(dataDir, songs);
            return new ImportedSong(song, IndexOf(serverSongs, songs.Count - 1));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(AudioPath(dataDir, song));
            throw new ImportException(Texts.Format("import.listSaveFailed", ("reason", ex.Message)), ex);
        }
    }

    /// <summary>The menu's entry for a song of the player's own at that index.</summary>
    public static SongInfo InfoOf(LocalSong song, int index)
    {
        ArgumentNullException.ThrowIfNull(song);
        return new SongInfo
        {
            id = index,
            songName = song.Title,
            author = song.Artist,
            listPosSpawnNote = song.Notes.ToList(),
            listPosEasy = song.Easy.ToList(),
            listPosHard = song.Hard.ToList(),
            seconds = song.Seconds,
            local = song,
        };
    }

    /// <summary>A song's index in the menu's list: the server's songs come first, then the player's own in list order.</summary>
    public static int IndexOf(int serverSongs, int place) => serverSongs + place;

    /// <summary>
    /// Gives every song added before there were levels its Easy and Hard charts, from its Normal chart and an
    /// analysis of its audio (about a second a song, once: the list keeps them). A song whose audio cannot be
    /// read keeps playing Normal at every level.
    /// </summary>
    public static List<LocalSong> FillLevels(string dataDir, List<LocalSong> songs)
    {
        ArgumentNullException.ThrowIfNull(songs);
        var changed = false;
        for (var i = 0; i < songs.Count; i++)
        {
            var song = songs[i];
            if (song.Notes.Count < 2 || (song.Easy.Count > 0 && song.Hard.Count > 0))
            {
                continue;
            }
            try
            {
                var clip = AudioClip.Decode(File.ReadAllBytes(AudioPath(dataDir, song)), song.AudioFile);
                var onsets = Analysis.BandFluxOnsetDetector.Detect(clip.Mono(), clip.SampleRate);
                var tracked = Analysis.BeatTracker.Track(onsets);
                var (easy, hard) = Analysis.DifficultyCharts.Derive(song.Notes, onsets.Onsets, tracked?.Bpm ?? song.Bpm, tracked?.Beats ?? [], clip.Length);
                songs[i] = song with { Easy = easy, Hard = hard };
                changed = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or AudioDecodeException)
            {
                Debug.LogWarning($"The Easy and Hard charts of \"{song.Title}\" could not be made ({ex.Message}); it plays its Normal chart at every level.");
            }
        }
        if (changed)
        {
            try
            {
                Save(dataDir, songs);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The new charts of your songs could not be kept in {ListPath(dataDir)} ({ex.Message}); they are made again at the next start.");
            }
        }
        return songs;
    }

    /// <summary>Takes a song off the list, then deletes its audio and any chart recorded for it.</summary>
    public static bool Remove(string dataDir, string key)
    {
        var songs = Load(dataDir);
        var song = songs.Find(s => s.Key == key);
        if (song is null)
        {
            return false;
        }
        songs.Remove(song);
        Save(dataDir, songs);
        TryDelete(AudioPath(dataDir, song));
        TryDelete(ChartStore.PathOf(dataDir, ChartStore.LocalName(key)));
        return true;
    }

    /// <summary>The chart the player recorded for a song, or null when none is saved (or it was unreadable and set aside).</summary>
    public static List<float>? LoadChart(string dataDir, int index, SongInfo song) => ChartStore.Load(dataDir, index, song);

    /// <summary>Saves a recorded chart in place of the song's own; returns the file written.</summary>
    public static string SaveChart(string dataDir, int index, SongInfo song, IReadOnlyList<float> positions) => ChartStore.Save(dataDir, index, song, positions);

    /// <summary>Deletes a song's recorded chart, so it plays its own again; true when there was one.</summary>
    public static bool DeleteChart(string dataDir, int index, SongInfo song) => ChartStore.Delete(dataDir, index, song);

    private static LocalSong Read(JsonNode? entry)
    {
        var key = JsonTree.Value(JsonTree.Member(entry, "key"));
        var file = JsonTree.Value(JsonTree.Member(entry, "file"));
        // Only a bare file name: a hand-edited list must not point the game at files elsewhere.
        if (key.Length == 0 || file.Length == 0 || file != Path.GetFileName(file) || key.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || key.Contains('.', StringComparison.Ordinal))
        {
            throw new FormatException("an entry has no valid key or file");
        }
        var charts = JsonTree.Member(entry, "charts");
        var hash = JsonTree.Member(entry, "sha256") is JsonValue h && h.TryGetValue(out string? hex) && hex.Length == 64 ? hex : null;
        var bpm = JsonTree.Member(entry, "bpm");
        return new LocalSong
        {
            Key = key,
            Title = JsonTree.Value(JsonTree.Member(entry, "title")),
            Artist = JsonTree.Value(JsonTree.Member(entry, "artist")),
            AudioFile = file,
            Bpm = bpm is null ? null : (double?)bpm,
            Seconds = (double?)JsonTree.Member(entry, "seconds") ?? 0,
            Notes = ReadPositions(JsonTree.Member(entry, "listPosSpawnNote")),
            Easy = ReadPositions(JsonTree.Member(charts, "easy")),
            Hard = ReadPositions(JsonTree.Member(charts, "hard")),
            Sha256 = hash,
        };
    }

    private static JsonArray Positions(IEnumerable<float> notes)
    {
        var array = new JsonArray();
        foreach (var n in notes)
        {
            array.Add(n);
        }
        return array;
    }

    private static List<float> ReadPositions(JsonNode? node)
    {
        var notes = new List<float>();
        if (node is JsonArray positions)
        {
            foreach (var p in positions)
            {
                notes.Add((float?)p ?? throw new FormatException("a note position is empty"));
            }
        }
        return notes;
    }

    private static void TryDelete(string path)
    {
        try
        {
            // A song without a chart of its own has no file (nor perhaps a charts folder) to delete.
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"{path} could not be deleted ({ex.Message}).");
        }
    }
}
