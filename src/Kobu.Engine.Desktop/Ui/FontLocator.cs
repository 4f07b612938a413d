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
            using var regular = Start("fc-match", "-f", "%{file}", "sans-serif");
            using var bold = Start("fc-match", "-f", "%{file}", "sans-serif:bold");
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
            // Has 中 and あ.
            using var list = Start("fc-list", ":charset=4e2d 3042", "file");
            var text = Output(list);
            if (text is null)
            {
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

    private static Process Start(string program, params ReadOnlySpan<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        return Process.Start(info) ?? throw new InvalidOperationException(program + " did not start");
    }

    /// <summary>All the tool printed, or null when it did not finish in time (it is stopped then).</summary>
    private static string? Output(Process process)
    {
        var text = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(5000))
        {
            process.Kill();
            return null;
        }
        return text;
    }

    private static string? Read(Process process)
    {
        var path = Output(process)?.Trim();
        if (path is null || process.ExitCode != 0 || path.Length == 0 || !File.Exists(path))
        {
            return null;
        }
        var extension = Path.GetExtension(path).ToUpperInvariant();
        return extension is ".TTF" or ".OTF" or ".TTC" ? path : null;
    }
}
