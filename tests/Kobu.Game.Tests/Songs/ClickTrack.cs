namespace Kobu.Game.Tests.Songs;

using System.Diagnostics;
using System.Globalization;
using Kobu.Testing;
using Xunit;

/// <summary>
/// A click track made by the test: a bright, short click on every beat at a known tempo over a quiet hum,
/// encoded to MPEG audio with lame (the test is skipped where lame is missing).
/// </summary>
public static class ClickTrack
{
    public const int SampleRate = 44100;

    /// <summary>The times of the clicks, in seconds from the start of the audio.</summary>
    public static List<double> Clicks(double bpm, double first, double seconds)
    {
        var clicks = new List<double>();
        for (var t = first; t < seconds - 0.1; t += 60.0 / bpm)
        {
            clicks.Add(t);
        }
        return clicks;
    }

    /// <summary>Writes the track as an MPEG file at <paramref name="mp3Path"/>, with ID3 title and artist when given.</summary>
    public static void Write(string mp3Path, IReadOnlyList<double> clicks, double seconds, string? title = null, string? artist = null)
    {
        var lame = Programs.FindOnPath("lame");
        Assert.SkipWhen(lame is null, "lame is not on PATH, so no MPEG audio can be made for this test (.ci/run installs it).");
        var wav = mp3Path + ".wav";
        File.WriteAllBytes(wav, Wav(clicks, seconds));
        try
        {
            var args = new List<string> { "--quiet", "-b", "128", "--cbr", "-q", "7" };
            if (title is not null)
            {
                args.AddRange(["--add-id3v2", "--tt", title]);
            }
            if (artist is not null)
            {
                args.AddRange(["--ta", artist]);
            }
            args.AddRange([wav, mp3Path]);
            using var p = Process.Start(new ProcessStartInfo(lame!, args) { RedirectStandardError = true })!;
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"lame failed: {errors}");
        }
        finally
        {
            File.Delete(wav);
        }
    }

    /// <summary>Writes the track as uncompressed 16-bit WAV audio.</summary>
    public static void WriteWav(string path, IReadOnlyList<double> clicks, double seconds) => File.WriteAllBytes(path, Wav(clicks, seconds));

    /// <summary>Writes the track as Ogg Vorbis audio with oggenc (the test is skipped where it is missing).</summary>
    public static void WriteOgg(string path, IReadOnlyList<double> clicks, double seconds, string? title = null, string? artist = null)
    {
        var oggenc = Programs.FindOnPath("oggenc");
        Assert.SkipWhen(oggenc is null, "oggenc is not on PATH, so no Ogg Vorbis audio can be made for this test (.ci/run installs vorbis-tools).");
        var wav = path + ".wav";
        File.WriteAllBytes(wav, Wav(clicks, seconds));
        try
        {
            var args = new List<string> { "--quiet", "-q", "5", "-o", path };
            if (title is not null)
            {
                args.AddRange(["-t", title]);
            }
            if (artist is not null)
            {
                args.AddRange(["-a", artist]);
            }
            args.Add(wav);
            using var p = Process.Start(new ProcessStartInfo(oggenc!, args) { RedirectStandardError = true })!;
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"oggenc failed: {errors}");
        }
        finally
        {
            File.Delete(wav);
        }
    }

    private static byte[] Wav(IReadOnlyList<double> clicks, double seconds)
    {
        var count = (int)(seconds * SampleRate);
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            // A low hum, so the file is music-like and not silent between the clicks.
            samples[i] = 0.05f * MathF.Sin(2 * MathF.PI * 110f * i / SampleRate);
        }
        foreach (var click in clicks)
        {
            var start = (int)Math.Round(click * SampleRate);
            for (var n = 0; n < SampleRate / 25 && start + n < count; n++)
            {
                var t = (double)n / SampleRate;
                var decay = Math.Exp(-t / 0.006);
                samples[start + n] += (float)(0.6 * decay * (Math.Sin(2 * Math.PI * 3800 * t) + 0.5 * Math.Sin(2 * Math.PI * 5100 * t)));
            }
        }
        var pcm = new short[count];
        for (var i = 0; i < count; i++)
        {
            pcm[i] = (short)Math.Clamp(samples[i] * 32767f, -32768f, 32767f);
        }
        return WavFile.Pcm16(SampleRate, 1, pcm);
    }
}
