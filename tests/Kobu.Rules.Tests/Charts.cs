namespace Kobu.Rules.Tests;

/// <summary>Small charts for the rules' tests: notes by the second at which they reach the runner.</summary>
internal static class Charts
{
    public static Chart At(params double[] seconds) => new(seconds.Select(t => (float)(0.3 - RunConstants.UnitsPerSecond * t)));

    /// <summary>A judge for a chart, lanes drawn from a seed; the dash to meet note i is at its arrival less 50 ms.</summary>
    public static RunJudge Judge(Chart chart, ulong seed = 42, int offsetMs = 0) =>
        new(TrackLayout.Draw(chart, new SharedRandom(seed)), offsetMs);

    public static double ArrivalOf(Chart chart, int note, int offsetMs = 0) => RunConstants.BeatTimeOf(chart.Positions[note]) + offsetMs / 1000.0;

    /// <summary>The outcome of every note as one letter each: C collected, M missed, - pending.</summary>
    public static string Outcomes(RunJudge judge) => string.Concat(Enumerable.Range(0, judge.Layout.Chart.Count).Select(i => judge.OutcomeOf(i) switch
    {
        NoteOutcome.Collected => 'C',
        NoteOutcome.Missed => 'M',
        _ => '-',
    }));
}
