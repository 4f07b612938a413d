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
