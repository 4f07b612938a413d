namespace Kobu.Engine.Storage;

/// <summary>File operations that never leave a torn file behind and never delete what they cannot read.</summary>
public static class DurableFile
{
    private const string TempMarker = ".tmp-";

    /// <summary>
    /// Replaces the file's content atomically: a temp file in the same folder is written and flushed to disk,
    /// then renamed over the target, so a process killed at any moment leaves the old or the new content.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> content, UnixFileMode? createMode = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = path + TempMarker + Guid.NewGuid().ToString("N")[..12];
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (createMode is { } mode && !OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = mode;
            }
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames a bad file to the first free "name.corrupt-N"; the new path, or null when even that fails.</summary>
    public static string? SetAside(string path)
    {
        for (var n = 1; n < 1000; n++)
        {
            var aside = path + ".corrupt-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (File.Exists(aside))
            {
                continue;
            }
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Another process took this name first; try the next.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>Removes temp files of writes that a killed process never finished.</summary>
    public static void RemoveStaleTemps(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(folder))
            {
                return;
            }
            foreach (var temp in Directory.EnumerateFiles(folder, Path.GetFileName(path) + TempMarker + "*"))
            {
                TryDelete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftover temps only take space; failing to list them is not worth a warning.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Best effort: a temp file that cannot be removed is harmless.
        }
    }
}
