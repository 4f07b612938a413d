namespace Kobu.Server.Older;

using System.Text;

/// <summary>The made API key of a server on SQLite, kept beside its database, readable by this user only.</summary>
internal static class OlderApiKeyFile
{
    public const string FileName = "older-api-key";

    public static string LoadOrKeep(string dataDir, string made)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: > 0 } kept)
            {
                // A key left readable by others (copied in, or from an older server) is closed up before it is used.
                if (!OperatingSystem.IsWindows()
                    && (File.GetUnixFileMode(path) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != UnixFileMode.None)
                {
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }

                return kept;
            }

            Directory.CreateDirectory(dataDir);
            var temp = path + ".tmp";
            var file = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                file.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temp, file))
            {
                stream.Write(Encoding.UTF8.GetBytes(made));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return made;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException(
                $"The older service's API key in {path} cannot be read or made ({ex.Message}); set {OlderServiceOptions.ApiKeySetting} instead.", ex);
        }
    }
}
