namespace Kobu.Server.Songs;

using System.Text.Json;

/// <summary>
/// The song folder: songs.json in catalogue order and the MP3 files beside it. The list is read
/// again when the file changes, so songs can be added while the server runs.
/// </summary>
internal sealed class SongLibrary(string folder, ILogger<SongLibrary> logger)
{
    public const string ListFile = "songs.json";

    private static readonly JsonSerializerOptions ListJson = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string _root = Path.GetFullPath(folder);
    private readonly Lock _gate = new();
    private (DateTime Stamp, IReadOnlyList<SongFile> Songs)? _cached;

    public IReadOnlyList<SongFile> List()
    {
        var path = Path.Combine(_root, ListFile);
        var stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        lock (_gate)
        {
            if (_cached is { } hit && hit.Stamp == stamp)
            {
                return hit.Songs;
            }

            var songs = stamp == DateTime.MinValue ? [] : Read(path);
            _cached = (stamp, songs);
            return songs;
        }
    }

    /// <summary>The bounds of a win over the served songs; none when the list cannot be read.</summary>
    public SongBounds Bounds()
    {
        try
        {
            return SongBounds.Of(List());
        }
        catch (SongListUnreadableException)
        {
            return new SongBounds(null, null);
        }
    }

    /// <summary>The full path of a servable audio file, or null: plain ".mp3" names in the folder only.</summary>
    public string? AudioPath(string? fileName)
    {
        if (!IsServableName(fileName))
        {
            return null;
        }

        var path = Path.GetFullPath(Path.Combine(_root, fileName!));
        // A link could lead anywhere on the machine, so only plain files are served.
        return Path.GetDirectoryName(path) == _root.TrimEnd(Path.DirectorySeparatorChar) && File.Exists(path)
            && new FileInfo(path).LinkTarget is null
            ? path
            : null;
    }

    /// <summary>
    /// The audio file of a listed song, opened as a plain file of the folder (no link of either kind),
    /// or null. Only names the song list gives are served, so a file dropped beside them is not.
    /// </summary>
    public FileStream? OpenAudio(string? fileName)
    {
        IReadOnlyList<SongFile> songs;
        try
        {
            songs = List();
        }
        catch (SongListUnreadableException)
        {
            return null;
        }

        return songs.Any(song => song.File == fileName) && AudioPath(fileName) is { } path ? PlainFile.OpenRead(path) : null;
    }

    public static bool IsServableName(string? fileName) =>
        !string.IsNullOrEmpty(fileName)
        && fileName.Length <= 200
        && !fileName.StartsWith('.')
        && fileName.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase)
        && fileName.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ');

    private List<SongFile> Read(string path)
    {
        List<SongFile> songs;
        try
        {
            using var stream = File.OpenRead(path);
            songs = JsonSerializer.Deserialize<List<SongFile>>(stream, ListJson) ?? [];
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new SongListUnreadableException($"The song list {path} cannot be read: {ex.Message}", ex);
        }

        foreach (var song in songs.Where(song => AudioPath(song.File) is null))
        {
            logger.LogWarning("The song \"{Name}\" names the audio file \"{File}\", which is not a servable file in {Folder}.",
                song.Name, song.File, _root);
        }

        return songs;
    }
}
