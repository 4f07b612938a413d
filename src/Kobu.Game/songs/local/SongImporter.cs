namespace Kobu.Game.Songs.Local;

using System.Globalization;
using Kobu.Engine.Audio;
using Kobu.Game.Songs.Analysis;

/// <summary>
/// Makes a playable song of an MPEG, Ogg Vorbis or WAV file from the player's disk: decodes it, finds its
/// onsets, tempo and beats, charts the notes at three difficulties, and stores its audio in the data folder. The analysis runs on any thread; it
/// touches no scene and reports its stages through <see cref="IProgress{T}"/>.
/// </summary>
public static class SongImporter
{
    public const long MaxBytes = 50L * 1024 * 1024;
    public const double MinimumSeconds = 20;

    private const int MinimumNotes = 4;

    /// <summary>Analyses the file and stores its audio under a new key; the song is not on the list yet.</summary>
    /// <exception cref="ImportException">The file cannot become a song; the message says why.</exception>
    public static LocalSong Prepare(string path, string dataDir, IProgress<ImportProgress>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = Path.GetFileName(path);
        progress?.Report(new ImportProgress("Reading the file", 0));
        var data = Read(path, name);
        progress?.Report(new ImportProgress("Decoding the audio", 0.05));
        var format = AudioClip.FormatOf(data);
        var duplicate = LocalSongLibrary.FindSame(dataDir, data);
        if (duplicate is not null)
        {
            throw new ImportException($"{name} is already in your songs as \"{duplicate.Title}\"; it was not added again.");
        }
        AudioClip clip;
        try
        {
            clip = AudioClip.Decode(data, name);
        }
        catch (AudioDecodeException ex)
        {
            throw new ImportException($"{name} is not {FormatName(format)} audio the game can play.", ex);
        }
        if (clip.Length < MinimumSeconds)
        {
            throw new ImportException(string.Format(CultureInfo.InvariantCulture, "{0} is too short: {1:0.#} s of music, and a song needs at least {2:0} s.", name, clip.Length, MinimumSeconds));
        }
        var mono = clip.Mono();
        progress?.Report(new ImportProgress("Finding the beats", 0.3));
        var analysis = SongAnalyzer.Analyze(mono, clip.SampleRate, share => progress?.Report(new ImportProgress(share < 0.85 ? "Finding the beats" : "Finding the tempo", Math.Round(0.3 + 0.6 * share, 4))));
        progress?.Report(new ImportProgress("Placing the notes", 0.9));
        var bpm = analysis.Bpm;
        var times = analysis.Charts.Normal;
        if (times.Count < MinimumNotes)
        {
            throw new ImportException($"No clear beats were found in {name}, so no notes could be placed.");
        }
        progress?.Report(new ImportProgress("Saving the song", 0.95));
        var tags = AudioTags.ReadOrNone(data);
        string key;
        try
        {
            key = LocalSongLibrary.StoreAudio(dataDir, data, format);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"The song could not be saved in {LocalSongLibrary.FolderOf(dataDir)}: {ex.Message}", ex);
        }
        progress?.Report(new ImportProgress("Done", 1));
        return new LocalSong
        {
            Key = key,
            Title = tags.Title ?? Path.GetFileNameWithoutExtension(path),
            Artist = tags.Artist ?? "",
            AudioFile = LocalSongLibrary.AudioFileName(key, format),
            Bpm = bpm is { } b ? Math.Round(b, 2) : null,
            Seconds = Math.Round(clip.Length, 3),
            Notes = ChartMaker.Positions(times),
            Easy = ChartMaker.Positions(analysis.Charts.Easy),
            Hard = ChartMaker.Positions(analysis.Charts.Hard),
            Sha256 = LocalSongLibrary.HashOf(data),
        };
    }

    /// <summary>Prepares the file and adds it to the end of the player's list through <see cref="LocalSongLibrary.Add"/>.</summary>
    public static ImportedSong Import(string path, string dataDir, int serverSongs, IProgress<ImportProgress>? progress = null) =>
        LocalSongLibrary.Add(dataDir, Prepare(path, dataDir, progress), serverSongs);

    private static string FormatName(AudioFormat format) => format switch
    {
        AudioFormat.OggVorbis => "Ogg Vorbis",
        AudioFormat.Wav => "WAV",
        _ => "MPEG",
    };

    private static byte[] Read(string path, string name)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ImportException($"{path} was not found.");
            }
            if (info.Length > MaxBytes)
            {
                throw new ImportException(string.Format(CultureInfo.InvariantCulture, "{0} is too large: {1:0.#} MB, and a song may take at most {2} MB.", name, info.Length / 1048576.0, MaxBytes / 1048576));
            }
            var data = File.ReadAllBytes(path);
            if (data.LongLength > MaxBytes)
            {
                throw new ImportException($"{name} grew past {MaxBytes / 1048576} MB while it was read.");
            }
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ImportException($"{name} could not be read: {ex.Message}", ex);
        }
    }
}
