namespace Kobu.Server.Data.Sqlite;

/// <summary>The data folder and database file, made readable by the server's user only.</summary>
internal static class SqliteFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The database file's path, with the folder and an empty file in place; a failure names the path and the cause.</summary>
    public static string Prepare(string dataDir, string fileName)
    {
        var file = Path.Combine(dataDir, fileName);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(dataDir);
                return file;
            }

            Directory.CreateDirectory(dataDir, FolderMode);
            File.SetUnixFileMode(dataDir, FolderMode);
            if (!File.Exists(file))
            {
                // SQLite copies the file's mode to its journal files, so they start private too.
                using var created = new FileStream(file, new FileStreamOptions
                {
                    Mode = System.IO.FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = FileMode,
                });
            }

            File.SetUnixFileMode(file, FileMode);
            return file;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"The database {file} cannot be set up: {ex.Message}", ex);
        }
    }
}
