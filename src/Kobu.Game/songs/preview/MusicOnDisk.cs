namespace Kobu.Game.Songs.Preview;

using Kobu.Game.Gameplay;
using Kobu.Game.Songs.Local;

/// <summary>
/// Where a song's music already lies on this machine, so it can be heard without a download: a song of the
/// player's own in the data folder, a listed song whose file sits in the folder the embedded server serves, or
/// one whose music a run downloaded before (<see cref="MusicCache"/>).
/// </summary>
public static class MusicOnDisk
{
    /// <summary>The file to read the song's music from, or null when it is not on disk (yet).</summary>
    /// <param name="listUrl">The address the song list gives for the song's audio, if the list has arrived.</param>
    /// <param name="musicFolder">The embedded server's song folder; empty when the game talks to another server.</param>
    public static string? PathOf(SongInfo song, string? listUrl, string dataDir, string musicFolder)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (song.local is { } local)
        {
            var path = LocalSongLibrary.AudioPath(dataDir, local);
            return File.Exists(path) ? path : null;
        }
        if (!Uri.TryCreate(listUrl, UriKind.Absolute, out var url))
        {
            return null;
        }
        if (musicFolder.Length > 0 && ServedFile(musicFolder, url) is { } served)
        {
            return served;
        }
        var kept = dataDir.Length > 0 ? MusicCache.PathOf(dataDir, listUrl!) : null;
        return kept is not null && File.Exists(kept) ? kept : null;
    }

    private static string? ServedFile(string musicFolder, Uri url)
    {
        // Only a plain file name from the address's last segment: a list entry must not point at files elsewhere.
        var name = Uri.UnescapeDataString(url.Segments[^1]);
        if (name.Length == 0 || name != Path.GetFileName(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name is "." or "..")
        {
            return null;
        }
        var file = Path.Combine(musicFolder, name);
        return File.Exists(file) ? file : null;
    }

    /// <summary>What tells one song's music from another's, whichever index it has now.</summary>
    public static string KeyOf(SongInfo song, string path) => song.local is { } local ? "local:" + local.Key : path;
}
