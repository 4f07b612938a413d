namespace Kobu.Game.Songs.Preview;

using System.Security.Cryptography;
using System.Text;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Storage;

/// <summary>
/// The music a run downloaded, kept in the data folder by its address, so the menu can preview the song
/// afterwards without downloading it again. A run still downloads its song every time.
/// </summary>
public static class MusicCache
{
    public const string FolderName = "music";

    /// <summary>Where the music downloaded from an address is kept (the address itself names no file).</summary>
    public static string PathOf(string dataDir, string url) =>
        Path.Combine(dataDir, FolderName, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..32] + ".audio");

    /// <summary>Keeps downloaded music; a write that fails leaves only the preview without it.</summary>
    public static void Keep(string dataDir, string url, byte[] audio)
    {
        if (dataDir.Length == 0 || url.Length == 0)
        {
            return;
        }
        var path = PathOf(dataDir, url);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DurableFile.Replace(path, audio);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The downloaded music could not be kept for the menu's preview at {path} ({ex.Message}).");
        }
    }
}
