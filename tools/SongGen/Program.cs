/*
 * Runs a command-line tool with two modes and returns 0 on success, 1 when a song fails in the
 * parallel stage and 2 on bad arguments. The full build makes each planned song in parallel,
 * derives Easy and Hard charts from the resulting files, then writes the song list and song data
 * and prints a summary per song. The other mode reads the existing song data and audio and
 * rewrites only the song data. In both, a song's index ties its result to its place in the
 * catalogue, and writing the catalogue waits until the parallel stage has succeeded for all songs.
 */
namespace Kobu.Tools.SongGen;

using System.Globalization;
using Kobu.Tools.SongGen.Music;
using Kobu.Tools.SongGen.Output;
using Kobu.Tools.SongGen.Pipeline;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Matches exactly two arguments with the flag first. Any other use of the flag falls
        // through to ParseOptions, which returns null for it, so the usage text is printed.
        if (args is ["--difficulties", var root])
        {
            return DeriveDifficulties(Path.GetFullPath(root));
        }

        var options = ParseOptions(args);
        if (options is null)
        {
            Console.Error.WriteLine("usage: SongGen --repo <repository root> --work <scratch folder> [--lame <path to lame>]");
            Console.Error.WriteLine("       SongGen --difficulties <repository root>   (derives Easy and Hard from the shipped songs as they are)");
            return 2;
        }

        var (repo, work, lame) = options.Value;
        var songsDirectory = Path.Combine(repo, "src", "Kobu.Server", "Songs");
        var contentDirectory = Path.Combine(repo, "src", "Kobu.Game", "content");
        Directory.CreateDirectory(work);
        Directory.CreateDirectory(songsDirectory);
        Directory.CreateDirectory(contentDirectory);

        var plans = Catalogue.Songs;
        // Each parallel iteration fills only its own slot, so no lock is needed and reports keep
        // the order of the plans whichever song finishes first.
        var reports = new SongReport[plans.Count];
        try
        {
            Parallel.For(0, plans.Count, i => reports[i] = SongBuilder.Build(plans[i], i, lame, work, songsDirectory));
        }
        catch (AggregateException failure)
        {
            foreach (var error in failure.InnerExceptions)
            {
                Console.Error.WriteLine($"error: {error.Message}");
            }

            return 1;
        }

        // ToList runs the derivation here, once per song. Left lazy, the query would decode afresh
        // for each writer that enumerates it.
        var shipped = reports.Select(r =>
        {
            var (easy, hard, seconds) = DifficultyStep.Derive(Path.Combine(songsDirectory, r.FileName), r.Chart.Values);
            return new ShippedSong(r.Plan.Title, r.Plan.Performer, r.FileName, r.Chart.Values, easy, hard, seconds);
        }).ToList();
        CatalogueWriter.WriteSongList(Path.Combine(songsDirectory, "songs.json"), shipped);
        CatalogueWriter.WriteSongData(Path.Combine(contentDirectory, "SongData.json"), shipped);
        foreach (var report in reports)
        {
            Console.WriteLine(Summary(report));
        }

        return 0;
    }

    /// <summary>Rewrites the catalogue's Easy and Hard charts from its Normal charts and the shipped audio, leaving both untouched.</summary>
    private static int DeriveDifficulties(string repo)
    {
        var songsDirectory = Path.Combine(repo, "src", "Kobu.Server", "Songs");
        var path = Path.Combine(repo, "src", "Kobu.Game", "content", "SongData.json");
        // The elements in songs read from this document, so it must stay undisposed until the loop
        // ends. The text is loaded in full first, which lets the same path be overwritten later.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var songs = document.RootElement.GetProperty("songInfos").EnumerateArray().ToList();
        var shipped = new ShippedSong[songs.Count];
        try
        {
            Parallel.For(0, songs.Count, i =>
            {
                var song = songs[i];
                var normal = song.GetProperty("listPosSpawnNote").EnumerateArray().Select(p => p.GetSingle()).ToList();
                // The audio is found by position alone: the first entry in songInfos needs
                // song0.mp3, the second song1.mp3. Reordering the entries without renaming the
                // files would pair charts with the wrong audio.
                var file = $"song{i}.mp3";
                var (easy, hard, seconds) = DifficultyStep.Derive(Path.Combine(songsDirectory, file), normal);
                shipped[i] = new ShippedSong(song.GetProperty("songName").GetString() ?? "", song.GetProperty("author").GetString() ?? "", file, normal, easy, hard, seconds);
            });
        }
        catch (AggregateException failure)
        {
            foreach (var error in failure.InnerExceptions)
            {
                Console.Error.WriteLine($"error: {error.Message}");
            }

            return 1;
        }

        CatalogueWriter.WriteSongData(path, shipped);
        foreach (var song in shipped)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{song.FileName}: {song.Seconds:F1} s, easy {song.Easy.Count}, normal {song.Values.Count}, hard {song.Hard.Count} notes"));
        }

        return 0;
    }

    private static string Summary(SongReport report)
    {
        var offsets = report.Chart.OffsetsSeconds.Select(o => o * 1000).OrderBy(o => o).ToList();
        // Takes the upper middle value when the count is even: of four sorted offsets, the third.
        // At least one offset is required.
        var median = offsets[offsets.Count / 2];
        var spread = offsets.Select(o => Math.Abs(o - median)).OrderBy(o => o).ToList();
        // Pairs each note with the next, so notes at 1.0, 1.5 and 2.25 s give gaps of 0.5 and 0.75
        // and a minimum of 0.5. A single note has no pairs, and the default of 0 keeps Min from
        // throwing.
        var gaps = report.Chart.NoteSeconds.Zip(report.Chart.NoteSeconds.Skip(1), (a, b) => b - a).DefaultIfEmpty(0).Min();
        // The p99 index is truncated, so 250 deviations use index 247, and it stays below the
        // count.
        return string.Create(CultureInfo.InvariantCulture,
            $"{report.FileName}: \"{report.Plan.Title}\" by {report.Plan.Performer}, {report.Plan.Bpm} bpm, {report.Plan.Mood}, " +
            $"{report.DecodedSeconds:F1} s, {report.Chart.Values.Count} notes (first {report.Chart.NoteSeconds[0]:F3} s, last {report.Chart.NoteSeconds[^1]:F3} s, min gap {gaps:F3} s), " +
            $"peak {report.DecodedPeak:F3}, {report.Mp3Bytes / 1024} KiB, codec delay {report.CodecDelaySamples} samples, worst decode error {report.WorstDecodeError:F3}; detected minus written: median {median:F2} ms, " +
            $"range {offsets[0]:F2}..{offsets[^1]:F2} ms, |dev| p99 {spread[(int)(spread.Count * 0.99)]:F2} ms max {spread[^1]:F2} ms; weak unmatched onsets {report.Chart.WeakUnmatchedOnsets}");
    }

    /// <summary>
    /// Reads name and value pairs, a later duplicate replacing an earlier one. Returns null for an
    /// unknown name or when repo or work is missing. Those two become absolute paths, while lame is
    /// passed on as typed and defaults to the bare command name.
    /// </summary>
    private static (string Repo, string Work, string Lame)? ParseOptions(string[] args)
    {
        string? repo = null, work = null;
        var lame = "lame";
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--repo":
                    repo = args[i + 1];
                    break;
                case "--work":
                    work = args[i + 1];
                    break;
                case "--lame":
                    lame = args[i + 1];
                    break;
                default:
                    return null;
            }
        }

        return repo is null || work is null ? null : (Path.GetFullPath(repo), Path.GetFullPath(work), lame);
    }
}
