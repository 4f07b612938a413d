/*
 * Runs the song analyser over a folder of mp3 pieces and scores it against truth read from the
 * MIDI file of the same name. Run parses the options, has a script render the set when the audio
 * folder holds no mp3, and passes each piece to Measure, which prints a table line and returns a
 * Row. Report then prints the table again and pools the raw counts of the Rows into totals and
 * goals. Matches and SoundingWithin rely on ordered or merged lists, and Nearest on a sorted one.
 * The goals are only printed and do not change the exit code.
 */
namespace Kobu.Bench.Analysis;

using System.Diagnostics;
using System.Globalization;
using Kobu.Engine.Audio;
using Kobu.Game.Songs.Analysis;

/// <summary>
/// Measures the import analysis on real music with its ground truth (the set make-set.sh renders): onset
/// F-measure at ±50 ms, the tempo, the share of chart notes on a beat or half-beat (its thirds in a compound meter), stretches of playing
/// music without a note, the first note, and the analysis time per minute of audio after decoding.
/// </summary>
public static class AnalysisCommand
{
    /// <summary>
    /// Also the upper limit of the grid tolerance in Measure, so widening it loosens both the onset
    /// score and the grid share at slow tempos.
    /// </summary>
    private const double MatchSeconds = 0.05;
    /// <summary>
    /// Relative to the true tempo: at 120 beats a minute, 115.2 to 124.8 counts as right.
    /// </summary>
    private const double TempoTolerance = 0.04;
    /// <summary>
    /// Compared with the seconds of sounding music between two notes, not the time elapsed.
    /// Report's printed labels spell out the 4 s themselves, so they must change along with this.
    /// </summary>
    private const double LongGapSeconds = 4;

    /// <summary>The goals hold for pieces between these tempos (beats a minute, as their scores count them).</summary>
    private const double SlowestGoalBpm = 64;
    /// <summary>
    /// Both ends are included. A piece outside them still gets its table line and counts in the
    /// total over all pieces, but not in the goals.
    /// </summary>
    private const double FastestGoalBpm = 200;

    /// <summary>
    /// Returns 0 once a report is printed, whether or not the goals are met, 1 when rendering fails
    /// or no piece is left to measure, and 2 for a bad option.
    /// </summary>
    public static int Run(string[] args)
    {
        var cache = Path.Combine(Path.GetTempPath(), "kobu-analysis-set");
        var seconds = 75.0;
        string? only = null;
        var showNotes = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard asks for a value after the option. A trailing --cache without one
                // falls through to the default case and ends the run with 2.
                case "--cache" when i + 1 < args.Length:
                    cache = args[++i];
                    break;
                case "--seconds" when i + 1 < args.Length:
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--only" when i + 1 < args.Length:
                    only = args[++i];
                    break;
                case "--notes":
                    showNotes = true;
                    break;
                default:
                    Console.Error.WriteLine($"analysis: unknown option {args[i]} (use --cache DIR, --seconds N, --only TEXT, --notes)");
                    return 2;
            }
        }
        var audio = Path.Combine(cache, "audio");
        // A single mp3 is enough to count as a rendered set, so changing --seconds alone does not
        // render it again.
        if (!Directory.Exists(audio) || Directory.GetFiles(audio, "*.mp3").Length == 0)
        {
            var script = Path.Combine(AppContext.BaseDirectory, "Analysis", "make-set.sh");
            Console.WriteLine($"analysis: rendering the set into {cache} with {script}");
            // The arguments go as a list, so a path with spaces stays one argument, and the
            // invariant culture writes 7.5 with a point whatever the machine's locale.
            using var make = Process.Start(new ProcessStartInfo("bash", [script, cache, seconds.ToString(CultureInfo.InvariantCulture)]))!;
            make.WaitForExit();
            if (make.ExitCode != 0)
            {
                Console.Error.WriteLine($"analysis: make-set.sh failed ({make.ExitCode})");
                return 1;
            }
        }

        var rows = new List<Row>();
        // Ordinal order keeps the table's rows in the same sequence on every machine, so two runs
        // can be compared line by line.
        foreach (var mp3 in Directory.GetFiles(audio, "*.mp3").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(mp3);
            if (only is not null && !name.Contains(only, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            var clip = AudioClip.FromMp3(File.ReadAllBytes(mp3), name);
            // The truth stops at the clip's end if that comes first, so notes that were never
            // rendered are not counted as missed.
            var truth = MidiTruth.Read(Path.Combine(cache, "midi", name + ".mid"), Math.Min(seconds, clip.Length));
            rows.Add(Measure(name, clip, truth, showNotes));
            Console.Out.Flush();
        }
        if (rows.Count == 0)
        {
            Console.Error.WriteLine("analysis: no pieces to measure");
            return 1;
        }
        Report(rows);
        return 0;
    }

    /// <summary>
    /// Keeps counts rather than ratios, because the pooled figures add hits and totals over pieces
    /// before dividing. Bpm is null when the analysis gives no tempo, and FirstNote is NaN when the
    /// chart has no notes.
    /// </summary>
    private sealed record Row(string Name, MidiTruth Truth, double? Bpm, int Hits, int Detected, int Truths, int Notes, int OnGrid,
        double LongestGap, int LongGaps, double FirstNote, double AnalysisSeconds, double AudioSeconds)
    {
        public double Precision => Detected == 0 ? 0 : (double)Hits / Detected;

        public double Recall => Truths == 0 ? 0 : (double)Hits / Truths;

        /// <summary>
        /// The harmonic mean, which leans to the weaker side: precision 0.9 and recall 0.6 give
        /// 1.08 / 1.5 = 0.72. Two zeros give 0 instead of NaN.
        /// </summary>
        public double F => Precision + Recall == 0 ? 0 : 2 * Precision * Recall / (Precision + Recall);

        public bool TempoRight => Bpm is { } b && Math.Abs(b / Truth.Bpm - 1) <= TempoTolerance;

        /// <summary>
        /// The tolerance scales with the multiple: for a true 90, the double is accepted from 172.8
        /// to 187.2. The factor 1 is included, so a piece with TempoRight set passes here too.
        /// </summary>
        public bool TempoOctave => Bpm is { } b && new[] { 1.0, 2.0, 0.5 }.Any(k => Math.Abs(b / (Truth.Bpm * k) - 1) <= TempoTolerance);

        /// <summary>
        /// Negative when the chart starts before the music. NaN from an empty chart passes through,
        /// and Total and Report turn it into infinity.
        /// </summary>
        public double FirstNoteAfterMusic => FirstNote - Truth.MusicStart;
    }

    private static Row Measure(string name, AudioClip clip, MidiTruth truth, bool showNotes)
    {
        // Mixed down before the clock starts, so only the analysis itself is timed.
        var mono = clip.Mono();
        // Warm-up on the first piece only matters once; every piece is timed after its decoding.
        var clock = Stopwatch.StartNew();
        var analysis = SongAnalyzer.Analyze(mono, clip.SampleRate);
        clock.Stop();

        var detected = analysis.Onsets.Select(o => o.Seconds).Order().ToList();
        var hits = Matches(detected, truth.Onsets, MatchSeconds);
        // Used as seconds in ascending order: the gaps below are taken between neighbours and the
        // first entry is taken as the first note.
        var notes = analysis.Charts.Normal;
        // With fewer than two true beats Bpm is 0, and half a second stands in to avoid dividing
        // by zero.
        var period = truth.Bpm > 0 ? 60.0 / truth.Bpm : 0.5;
        // At most a quarter of a grid step to each side, so the accepted windows cover no more
        // than about half the time and a stray note can still miss. At 120 beats a minute with two
        // parts, 0.5 / 8 = 0.0625 is capped to 0.05; at 200 it is 0.3 / 8 = 0.0375.
        var gridTolerance = Math.Min(MatchSeconds, period / (4.0 * truth.PartsOfBeat));
        // A beat and its parts: halves, or in a compound meter the thirds (its eighths), where a half is no place a note falls.
        var grid = new List<double>();
        for (var i = 0; i < truth.Beats.Count; i++)
        {
            // The last beat has no successor, so its length is the median period.
            var next = i + 1 < truth.Beats.Count ? truth.Beats[i + 1] : truth.Beats[i] + period;
            for (var k = 0; k < truth.PartsOfBeat; k++)
            {
                // Divides the actual distance to the next beat, so the grid follows tempo changes.
                // Beats at 1.0 and 1.5 give 1.0 and 1.25 with two parts, or 1.0, 1.167 and 1.333
                // with three.
                grid.Add(truth.Beats[i] + k * (next - truth.Beats[i]) / truth.PartsOfBeat);
            }
        }
        // Nearest does a binary search, which needs ascending order.
        grid.Sort();
        var onGrid = notes.Count(n => Nearest(grid, n) <= gridTolerance);

        var end = Math.Min(clip.Length, truth.Sounding.Count == 0 ? clip.Length : truth.Sounding[^1].End);
        var longest = 0.0;
        var longGaps = 0;
        // The end of the music closes the list, so a chart that stops early shows a gap after its
        // last note. Time before the first note is left to FirstNoteAfterMusic, and an empty chart
        // yields no stretch here at all.
        var marks = notes.Append(end).ToList();
        for (var i = 1; i < marks.Count; i++)
        {
            // Rests do not count against the chart: 6 s between two notes with 3 s of silence in
            // them is a stretch of 3 s.
            var playing = SoundingWithin(truth.Sounding, marks[i - 1], marks[i]);
            longest = Math.Max(longest, playing);
            if (playing > LongGapSeconds)
            {
                longGaps++;
            }
        }
        var row = new Row(name, truth, analysis.Bpm, hits, detected.Count, truth.Onsets.Count, notes.Count, onGrid,
            longest, longGaps, notes.Count == 0 ? double.NaN : notes[0], clock.Elapsed.TotalSeconds, clip.Length);
        Console.WriteLine(Line(row));
        if (showNotes)
        {
            static string Times(IEnumerable<double> times) => string.Join(" ", times.Take(24).Select(t => t.ToString("0.000", CultureInfo.InvariantCulture)));
            // Passes over the first two seconds of beats and onsets, while the chart notes are
            // listed from their start.
            Console.WriteLine($"  true beats:    {Times(truth.Beats.SkipWhile(b => b < 2))}");
            Console.WriteLine($"  tracked beats: {Times(analysis.Beats.SkipWhile(b => b < 2))}");
            Console.WriteLine($"  true onsets:   {Times(truth.Onsets.SkipWhile(b => b < 2))}");
            Console.WriteLine($"  chart notes:   {Times(notes)}");
        }
        return row;
    }

    /// <summary>
    /// The columns must keep the widths of Report's header and of Total. A missing tempo prints as
    /// 0.0, and the last figure is scaled to a minute: 0.3 s for 75 s of audio shows as 0.240.
    /// </summary>
    private static string Line(Row r) => string.Format(CultureInfo.InvariantCulture,
        "| {0,-34} | {1,-7} | {2,-5} | {3,6:0.0} | {4,6:0.0} | {5,-5} | {6,5:0.000} | {7,5:0.000} | {8,5:0.000} | {9,5:0.0%} | {10,5} | {11,5:0.0} | {12,5:0.00} | {13,6:0.000} |",
        r.Name, r.Truth.Meter, r.Truth.HasDrums ? "drums" : "", r.Truth.Bpm, r.Bpm ?? 0,
        r.TempoRight ? "yes" : r.TempoOctave ? "x2/.5" : "NO",
        r.F, r.Precision, r.Recall, r.Notes == 0 ? 0 : (double)r.OnGrid / r.Notes, r.Notes, r.LongestGap, r.FirstNoteAfterMusic,
        r.AnalysisSeconds / (r.AudioSeconds / 60));

    private static void Report(List<Row> all)
    {
        Console.WriteLine();
        Console.WriteLine("| piece                              | meter   | drums | bpm    | found  | tempo | F     | P     | R     | grid  | notes | gap s | 1st s | s/min  |");
        Console.WriteLine("|------------------------------------|---------|-------|--------|--------|-------|-------|-------|-------|-------|-------|-------|-------|--------|");
        foreach (var r in all)
        {
            Console.WriteLine(Line(r));
        }
        // Chosen by the true tempo, so a wrong tempo from the analysis cannot move a piece out of
        // the goals.
        var rows = all.Where(r => r.Truth.Bpm is >= SlowestGoalBpm and <= FastestGoalBpm).ToList();
        Console.WriteLine(Total($"total ({rows.Count} pieces at {SlowestGoalBpm:0}-{FastestGoalBpm:0} bpm)", rows));
        if (rows.Count < all.Count)
        {
            Console.WriteLine(Total($"total (all {all.Count} pieces)", all));
        }
        Console.WriteLine();
        var outside = all.Except(rows).Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.Name} ({r.Truth.Bpm:0.0} bpm)")).ToList();
        if (outside.Count > 0)
        {
            Console.WriteLine($"goals over the {rows.Count} pieces at {SlowestGoalBpm:0} to {FastestGoalBpm:0} beats a minute; outside: {string.Join(", ", outside)}");
        }
        // Average, Max and Min throw on an empty list, so the figures and goals are skipped when
        // no piece lies in the range.
        if (rows.Count == 0)
        {
            return;
        }
        // Pooled over the set, so a piece with many onsets weighs more than a sparse one; meanF
        // gives each piece the same weight.
        var hits = rows.Sum(r => r.Hits);
        var precision = (double)hits / Math.Max(1, rows.Sum(r => r.Detected));
        var recall = (double)hits / Math.Max(1, rows.Sum(r => r.Truths));
        var f = precision + recall == 0 ? 0 : 2 * precision * recall / (precision + recall);
        var meanF = rows.Average(r => r.F);
        var tempoRight = rows.Count(r => r.TempoRight);
        var tempoOctave = rows.Count(r => r.TempoOctave);
        var grid = (double)rows.Sum(r => r.OnGrid) / Math.Max(1, rows.Sum(r => r.Notes));
        var longGaps = rows.Sum(r => r.LongGaps);
        var longest = rows.Max(r => r.LongestGap);
        // Max ranks NaN below every number, so a piece without notes would go unnoticed. Infinity
        // makes the first-note goal fail instead.
        var latestFirst = rows.Max(r => double.IsNaN(r.FirstNoteAfterMusic) ? double.PositiveInfinity : r.FirstNoteAfterMusic);
        // Counted from the start of the clip, unlike the figure above, which counts from the start
        // of the music.
        var earliestFirst = rows.Min(r => r.FirstNote);
        var perMinute = rows.Sum(r => r.AnalysisSeconds) / (rows.Sum(r => r.AudioSeconds) / 60);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "onset F-measure over the set: {0:0.000} pooled, {1:0.000} mean per piece (precision {2:0.000}, recall {3:0.000})", f, meanF, precision, recall));
        Console.WriteLine($"tempo within 4 %: {tempoRight} of {rows.Count}; within 4 % of the tempo, its double or half: {tempoOctave} of {rows.Count}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "chart notes on a beat or half-beat: {0:0.0%}; stretches over 4 s of music without a note: {1} (longest {2:0.0} s)", grid, longGaps, longest));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "first note: at most {0:0.00} s after the music starts, never before {1:0.00} s", latestFirst, earliestFirst));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "analysis: {0:0.000} s per minute of audio after decoding", perMinute));
        Console.WriteLine();
        // Goals judge the unrounded values, so an F of 0.9196 prints as 0.920 and is still not
        // met.
        Goal("onset F-measure >= 0.92", f >= 0.92);
        Goal("tempo within 4 % for >= 90 % of pieces", tempoRight >= 0.9 * rows.Count);
        Goal("tempo, double or half within 4 % for all", tempoOctave == rows.Count);
        Goal(">= 95 % of chart notes on a beat or half-beat", grid >= 0.95);
        Goal("no stretch over 4 s of music without a note", longGaps == 0);
        Goal("first note within 4 s of the music's start", latestFirst <= 4);
        Goal("analysis under 0.5 s per minute of audio", perMinute < 0.5);
    }

    /// <summary>
    /// Report calls this before its own check for an empty list, so each figure here has to survive
    /// zero rows: the divisors have a floor and the maxima fall back to 0.
    /// </summary>
    private static string Total(string label, List<Row> rows)
    {
        var hits = rows.Sum(r => r.Hits);
        var precision = (double)hits / Math.Max(1, rows.Sum(r => r.Detected));
        var recall = (double)hits / Math.Max(1, rows.Sum(r => r.Truths));
        var f = precision + recall == 0 ? 0 : 2 * precision * recall / (precision + recall);
        var grid = (double)rows.Sum(r => r.OnGrid) / Math.Max(1, rows.Sum(r => r.Notes));
        var latestFirst = rows.Count == 0 ? 0 : rows.Max(r => double.IsNaN(r.FirstNoteAfterMusic) ? double.PositiveInfinity : r.FirstNoteAfterMusic);
        var perMinute = rows.Sum(r => r.AnalysisSeconds) / Math.Max(1e-9, rows.Sum(r => r.AudioSeconds) / 60);
        return string.Format(CultureInfo.InvariantCulture,
            "| {0,-34} | {1,-7} | {2,-5} | {3,6} | {4,6} | {5,-5} | {6,5:0.000} | {7,5:0.000} | {8,5:0.000} | {9,5:0.0%} | {10,5} | {11,5:0.0} | {12,5:0.00} | {13,6:0.000} |",
            label, "", "", "", "", $"{rows.Count(r => r.TempoRight)}/{rows.Count}", f, precision, recall, grid, rows.Sum(r => r.Notes),
            rows.Count == 0 ? 0 : rows.Max(r => r.LongestGap), latestFirst, perMinute);
    }

    private static void Goal(string goal, bool met) => Console.WriteLine($"goal: {goal}: {(met ? "met" : "NOT met")}");

    /// <summary>One-to-one matches within the window, both lists in order (the usual onset-evaluation count).</summary>
    private static int Matches(IReadOnlyList<double> detected, IReadOnlyList<double> truth, double window)
    {
        var hits = 0;
        var j = 0;
        foreach (var d in detected)
        {
            // Skips truths too early for this detection. Detections ascend, so no later one could
            // reach them either.
            while (j < truth.Count && truth[j] < d - window)
            {
                j++;
            }
            if (j < truth.Count && Math.Abs(truth[j] - d) <= window)
            {
                hits++;
                // Uses the truth up. With a truth at 1.00 and detections at 0.98 and 1.03, the
                // first is a hit and the second only lowers precision.
                j++;
            }
        }
        return hits;
    }

    /// <summary>
    /// Distance from a time to the closest entry, or infinity for an empty list, which leaves a
    /// note off the grid.
    /// </summary>
    private static double Nearest(List<double> sorted, double t)
    {
        var at = sorted.BinarySearch(t);
        if (at >= 0)
        {
            return 0;
        }
        // A failed BinarySearch returns the complement of the insertion index, so the candidates
        // are that entry and the one before. For 1.1 between 1.0 and 1.25 the answer is 0.1.
        at = ~at;
        var best = double.PositiveInfinity;
        if (at < sorted.Count)
        {
            best = sorted[at] - t;
        }
        if (at > 0)
        {
            best = Math.Min(best, t - sorted[at - 1]);
        }
        return best;
    }

    /// <summary>
    /// The plain sum is right only because the stretches are merged and do not overlap.
    /// </summary>
    private static double SoundingWithin(IReadOnlyList<(double Start, double End)> sounding, double from, double to)
    {
        var total = 0.0;
        foreach (var (start, end) in sounding)
        {
            // The overlap of two intervals, with 0 when they are apart: a stretch from 2 to 5
            // within 4 to 9 adds 5 - 4 = 1.
            total += Math.Max(0, Math.Min(end, to) - Math.Max(start, from));
        }
        return total;
    }
}
