namespace Kobu.Engine.Desktop.Ui;

using System.ComponentModel;
using System.Diagnostics;

/// <summary>Finds the system's sans-serif TrueType files, regular and bold, through fontconfig.</summary>
internal static class FontLocator
{
    /// <summary>The font files, or nulls (with the reason) where fontconfig is missing or names no usable file.</summary>
    public static (string? Regular, string? Bold, string? Problem) Find()
    {
        try
        {
            using var regular = Start("sans-serif");
            using var bold = Start("sans-serif:bold");
            var regularPath = Read(regular);
            var boldPath = Read(bold);
            if (regularPath is null)
            {
                return (null, null, "fontconfig names no TrueType sans-serif font");
            }
            return (regularPath, boldPath, null);
        }
        catch (Win32Exception)
        {
            return (null, null, "fontconfig (fc-match) is not installed");
        }
        catch (InvalidOperationException ex)
        {
            return (null, null, "fontconfig failed: " + ex.Message);
        }
    }

    /// <summary>
    /// A TrueType file with Chinese and Japanese letters, for the characters the sans-serif face lacks;
    /// null when fontconfig knows none (a collection file is skipped: the rasteriser reads single fonts).
    /// </summary>
    public static string? FindFallback()
    {
        try
        {
            var info = new ProcessStartInfo("fc-list")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Has 中 and あ.
            info.ArgumentList.Add(":charset=4e2d 3042");
            info.ArgumentList.Add("file");
            using var list = Process.Start(info) ?? throw new InvalidOperationException("fc-list did not start");
            var text = list.StandardOutput.ReadToEnd();
            if (!list.WaitForExit(5000))
            {
                list.Kill();
                return null;
            }
            var files = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(static l => l.TrimEnd(':').Trim())
                .Where(static f => Path.GetExtension(f).ToUpperInvariant() is ".TTF" or ".OTF" && File.Exists(f))
                .Order(StringComparer.Ordinal)
                .ToList();
            return files.Count > 0 ? files[0] : null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static Process Start(string pattern)
    {
        var info = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("-f");
        info.ArgumentList.Add("%{file}");
        info.ArgumentList.Add(pattern);
        return Process.Start(info) ?? throw new InvalidOperationException("fc-match did not start");
    }

    private static string? Read(Process process)
    {
        var path = process.StandardOutput.ReadToEnd().Trim();
        if (!process.WaitForExit(5000))
        {
            process.Kill();
            return null;
        }
        if (process.ExitCode != 0 || path.Length == 0 || !File.Exists(path))
        {
            return null;
        }
        var extension = Path.GetExtension(path).ToUpperInvariant();
        return extension is ".TTF" or ".OTF" or ".TTC" ? path : null;
    }
}
