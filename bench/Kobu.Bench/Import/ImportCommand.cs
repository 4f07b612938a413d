namespace Kobu.Bench.Import;

using System.Diagnostics;
using System.Globalization;
using Kobu.Engine.Audio;
using Kobu.Game.Songs;
using Kobu.Game.Songs.Local;

/// <summary>
/// Times the import of a player's song (decoding, onsets, tempo, notes, storing): a given MPEG file, or a
/// four-minute one made from the shipped songs and encoded with lame. Prints one line per run and a summary.
/// </summary>
public static class ImportCommand
{
    private const double GeneratedSeconds = 240;

    public static int Run(string[] args)
    {
        var runs = 5;
        string? file = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length)
            {
                runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                file = args[i];
            }
        }
        var work = Directory.CreateTempSubdirectory("kobu-import-bench-").FullName;
        try
        {
            file ??= FourMinuteSong(work);
            if (file is null)
            {
                return 1;
            }
            var times = new List<double>();
            LocalSong? song = null;
            for (var r = 0; r <= runs; r++)
            {
                var dataDir = Path.Combine(work, "data" + r.ToString(CultureInfo.InvariantCulture));
                var clock = Stopwatch.StartNew();
                song = SongImporter.Prepare(file, dataDir);
                clock.Stop();
                // The first run warms the code up and is not counted.
                if (r > 0)
                {
                    times.Add(clock.Elapsed.TotalSeconds);
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "import run {0}: {1:0.000} s", r, clock.Elapsed.TotalSeconds));
                }
            }
            times.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "import of {0:0.0} s of music ({1:0.0} MB): median {2:0.000} s, min {3:0.000} s, max {4:0.000} s over {5} runs; {6} notes at {7:0.#} bpm",
                song!.Seconds, new FileInfo(file).Length / 1048576.0, times[times.Count / 2], times[0], times[^1], times.Count, song.Notes.Count, song.Bpm ?? 0));
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>The shipped songs one after another until four minutes are filled, encoded as a player's file would be.</summary>
    private static string? FourMinuteSong(string work)
    {
        var songs = Path.Combine(AppContext.BaseDirectory, "Songs");
        var sources = Directory.Exists(songs) ? Directory.GetFiles(songs, "song*.mp3").Order().ToArray() : [];
        var lame = Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator).Select(d => Path.Combine(d, "lame")).FirstOrDefault(File.Exists);
        if (sources.Length == 0 || lame is null)
        {
            Console.Error.WriteLine("import: give an MPEG file, or install lame so a four-minute one can be made from the shipped songs.");
            return null;
        }
        const int rate = 44100;
        var total = (int)(GeneratedSeconds * rate);
        var pcm = new short[total * 2];
        var filled = 0;
        while (filled < total)
        {
            foreach (var source in sources)
            {
                var clip = AudioClip.FromMp3(File.ReadAllBytes(source), source);
                var data = clip.Data.Span;
                for (var i = 0; i < clip.Samples && filled < total; i++, filled++)
                {
                    for (var c = 0; c < 2; c++)
                    {
                        pcm[filled * 2 + c] = (short)Math.Clamp(data[i * clip.Channels + Math.Min(c, clip.Channels - 1)] * 32767f, -32768f, 32767f);
                    }
                }
            }
        }
        var wav = Path.Combine(work, "song.wav");
        using (var writer = new BinaryWriter(File.Create(wav)))
        {
            var bytes = pcm.Length * 2;
            writer.Write("RIFF"u8);
            writer.Write(36 + bytes);
            writer.Write("WAVEfmt "u8);
            writer.Write(16);
            writer.Write((short)1);
            writer.Write((short)2);
            writer.Write(rate);
            writer.Write(rate * 4);
            writer.Write((short)4);
            writer.Write((short)16);
            writer.Write("data"u8);
            writer.Write(bytes);
            writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pcm.AsSpan()));
        }
        var mp3 = Path.Combine(work, "four-minutes.mp3");
        using var p = Process.Start(new ProcessStartInfo(lame, ["--quiet", "-b", "192", wav, mp3]))!;
        p.WaitForExit();
        return p.ExitCode == 0 ? mp3 : null;
    }
}
