namespace Kobu.Game.Songs.Local;

using System.Globalization;
using Kobu.Engine.Audio;
using Kobu.Game.Songs.Analysis;

/// <summary>
/// Makes a playable song of an MPEG audio file from the player's disk: decodes it, finds its onsets and
/// tempo, charts the notes, and stores its audio in the data folder. The analysis runs on any thread; it
/// touches no scene and reports its stages through <see cref="IProgress{T}"/>.
/// </summary>
public static class SongImporter
{
    public const long MaxBytes = 50L * 1024 * 1024;
    public const double MinimumSeconds = 20;

    /// <summary>Onsets expected per second of a typical song; sets how many count as the strong ones.</summary>
    private const double ExpectedOnsetsPerSecond = 2;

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
        AudioClip clip;
        try
        {
            clip = AudioClip.FromMp3(data, name);
        }
        catch (AudioDecodeException ex)
        {
            throw new ImportException($"{name} is not MPEG audio the game can play.", ex);
        }
        if (clip.Length < MinimumSeconds)
        {
            throw new ImportException(string.Format(CultureInfo.InvariantCulture, "{0} is too short: {1:0.#} s of music, and a song needs at least {2:0} s.", name, clip.Length, MinimumSeconds));
        }
        var mono = Mono(clip);
        progress?.Report(new ImportProgress("Finding the beats", 0.3));
        var expected = (int)Math.Max(8, clip.Length * ExpectedOnsetsPerSecond);
        var onsets = AccentOnsetDetector.Detect(mono, clip.SampleRate, expected, 0.1, share => progress?.Report(new ImportProgress("Finding the beats", Math.Round(0.3 + 0.55 * share, 4))));
        progress?.Report(new ImportProgress("Finding the tempo", 0.85));
        var bpm = TempoEstimator.EstimateBpm(onsets.Where(ChartMaker.IsBeat).ToList());
        progress?.Report(new ImportProgress("Placing the notes", 0.9));
        var times = ChartMaker.NoteTimes(onsets, bpm, clip.Length);
        if (times.Count < MinimumNotes)
        {
            throw new ImportException($"No clear beats were found in {name}, so no notes could be placed.");
        }
        progress?.Report(new ImportProgress("Saving the song", 0.95));
        var tags = AudioTags.ReadOrNone(data);
        string key;
        try
        {
            key = LocalSongLibrary.StoreAudio(dataDir, data);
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
            AudioFile = LocalSongLibrary.AudioFileName(key),
            Bpm = bpm is { } b ? Math.Round(b, 2) : null,
            Seconds = Math.Round(clip.Length, 3),
            Notes = ChartMaker.Positions(times),
        };
    }

    /// <summary>Prepares the file and adds it to the end of the player's list through <see cref="LocalSongLibrary.Add"/>.</summary>
    public static ImportedSong Import(string path, string dataDir, int serverSongs, IProgress<ImportProgress>? progress = null) =>
        LocalSongLibrary.Add(dataDir, Prepare(path, dataDir, progress), serverSongs);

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

    private static float[] Mono(AudioClip clip)
    {
        var channels = clip.Channels;
        var samples = clip.Data.Span;
        var mono = new float[clip.Samples];
        for (var i = 0; i < mono.Length; i++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                sum += samples[i * channels + c];
            }
            mono[i] = sum / channels;
        }
        return mono;
    }
}
