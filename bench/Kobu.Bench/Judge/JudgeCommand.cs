namespace Kobu.Bench.Judge;

using System.Diagnostics;
using System.Globalization;
using Kobu.Game.Content;
using Kobu.Rules;

/// <summary>
/// Times what the server does with a close's replay, for a whole run of each shipped song: read the
/// replay file, lay the track from its seed and judge every step. Prints "judge: song=N us=T" per song
/// (the median of many runs, in microseconds) and how long the song's run is.
/// </summary>
public static class JudgeCommand
{
    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 400;
        var charts = ShippedCharts.All;
        for (var song = 0; song < charts.Count; song++)
        {
            var chart = charts[song];
            var bytes = ReplayCodec.Write(BotRun(song, chart));
            var outcome = RunOutcome.Playing;
            for (var i = 0; i < 50; i++)
            {
                outcome = ReplayJudge.Judge(ReplayCodec.Read(bytes), chart).Outcome;
            }
            var times = new double[rounds];
            var clock = new Stopwatch();
            for (var i = 0; i < rounds; i++)
            {
                clock.Restart();
                var judge = ReplayJudge.Judge(ReplayCodec.Read(bytes), chart);
                clock.Stop();
                outcome = judge.Outcome;
                times[i] = clock.Elapsed.TotalMicroseconds;
            }
            Array.Sort(times);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "judge: song={0} us={1:0} (min {2:0}, p90 {3:0}; {4} notes, {5:0.0} s of play, {6})",
                song, times[rounds / 2], times[0], times[rounds * 9 / 10], chart.Count, chart.LengthSeconds, outcome.ToString().ToLowerInvariant()));
        }
        return 0;
    }

    /// <summary>A run that dashes to every note 50 ms before it arrives, as the bot does.</summary>
    private static Replay BotRun(int song, Chart chart)
    {
        var layout = TrackLayout.Draw(chart, new SharedRandom(SharedRandom.StateOfSeed(song)));
        return new Replay
        {
            GameVersion = "bench",
            SongId = song,
            ChartIdentity = chart.Identity,
            Seed = layout.Seed,
            Inputs = [.. Enumerable.Range(0, chart.Count).Select(i => new RunInput(RunConstants.BeatTimeOf(chart.Positions[i]) - 0.05, !layout.Notes[i].Right))],
        };
    }
}
