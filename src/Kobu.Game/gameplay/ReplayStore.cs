namespace Kobu.Game.Gameplay;

using System.Globalization;
using System.Security.Cryptography;
using Kobu.Engine.Diagnostics;
using Kobu.Rules;

/// <summary>Keeps every run's replay in the data folder's "replays" folder, written whole or not at all.</summary>
public static class ReplayStore
{
    public const string FolderName = "replays";

    /// <summary>Writes a replay; its path, or none (with the reason logged) when the folder cannot be written.</summary>
    public static string? Save(string dataDir, Replay replay)
    {
        if (string.IsNullOrEmpty(dataDir))
        {
            return null;
        }
        var bytes = ReplayCodec.Write(replay);
        // Named by what it holds: two runs never share a name, and the same run written twice is one file.
        var hash = Convert.ToHexString(SHA256.HashData(bytes).AsSpan(0, 6)).ToLowerInvariant();
        var name = string.Create(CultureInfo.InvariantCulture, $"song{replay.SongId}-{hash}{ReplayCodec.Extension}");
        var folder = Path.Combine(dataDir, FolderName);
        var path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The run's replay could not be kept in {folder}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Reads a replay file; throws <see cref="ReplayFormatException"/> with a message a player can read.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"The replay {path} cannot be read: {ex.Message}", ex);
        }
        return ReplayCodec.Read(bytes);
    }
}
