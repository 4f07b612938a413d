namespace Kobu.Game.Songs.Local;

using System.Globalization;
using Kobu.Engine.Audio;
using Kobu.Game.Content;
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
        progress?.Report(new ImportProgress(Texts.Get("import.stage.reading"), 0));
        var data = Read(path, name);
        progress?.Report(new ImportProgress(Texts.Get("import.stage.decoding"), 0.05));
        var format = AudioClip.FormatOf(data);
        var duplicate = LocalSongLibrary.FindSame(dataDir, data);
        if (duplicate is not null)
        {
            throw new ImportException(Texts.Format("import.duplicate", ("file", name), ("title", duplicate.Title)));
        }
        AudioClip clip;
        try
        {
            clip = AudioClip.Decode(data, name);
        }
        catch (AudioDecodeException ex)
        {
            throw new ImportException(Texts.Format("import.notAudio", ("file", name), ("format", FormatName(format))), ex);
        }
        if (clip.Length < MinimumSeconds)
        {
            throw new ImportException(Texts.Format("import.tooShort", ("file", name), ("seconds", clip.Length), ("minimum", MinimumSeconds)));
        }
        var mono = clip.Mono();
        progress?.Report(new ImportProgress(Texts.Get("import.stage.beats"), 0.3));
        var analysis = SongAnalyzer.Analyze(mono, clip.SampleRate, share => progress?.Report(new ImportProgress(share < 0.85 ? Texts.Get("import.stage.beats") : Texts.Get("import.stage.tempo"), Math.Round(0.3 + 0.6 * share, 4))));
        progress?.Report(new ImportProgress(Texts.Get("import.stage.notes"), 0.9));
        var bpm = analysis.Bpm;
        var times = analysis.Charts.Normal;
        if (times.Count < MinimumNotes)
        {
            throw new ImportException(Texts.Format("import.noBeats", ("file", name)));
        }
        progress?.Report(new ImportProgress(Texts.Get("import.stage.saving"), 0.95));
        var tags = AudioTags.ReadOrNone(data);
        string key;
        try
        {
            key = LocalSongLibrary.StoreAudio(dataDir, data, format);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ImportException(Texts.Format("import.saveFailed", ("folder", LocalSongLibrary.FolderOf(dataDir)), ("reason", ex.Message)), ex);
        }
        progress?.Report(new ImportProgress(Texts.Get("import.stage.done"), 1));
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
                throw new ImportException(Texts.Format("import.notFound", ("path", path)));
            }
            if (info.Length > MaxBytes)
            {
                throw new ImportException(Texts.Format("import.tooLarge", ("file", name), ("size", info.Length / 1048576.0), ("maximum", MaxBytes / 1048576)));
            }
            var data = File.ReadAllBytes(path);
            if (data.LongLength > MaxBytes)
            {
                throw new ImportException(Texts.Format("import.grew", ("file", name), ("maximum", MaxBytes / 1048576)));
            }
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ImportException(Texts.Format("import.unreadable", ("file", name), ("reason", ex.Message)), ex);
        }
    }
}
