namespace Kobu.Tools.SongGen.Audio;

using System.Diagnostics;

/// <summary>
/// Runs the system's MP3 encoder at a constant 128 kbps. Quality 7 skips noise shaping, so no frame carries
/// scale factors: the game's managed decoder mis-decodes some frames that do (loud clicks at -q 6 and below).
/// </summary>
internal static class LameEncoder
{
    public static void Encode(string lame, string wavPath, string mp3Path, string title, string performer)
    {
        var start = new ProcessStartInfo(lame)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--silent", "-b", "128", "--cbr", "-q", "7", "--tt", title, "--ta", performer, wavPath, mp3Path })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {lame}");
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{lame} failed on {wavPath} (exit {process.ExitCode}): {errors.Result}");
        }
    }
}
