namespace Kobu.Rules;

/// <summary>Plays a replay's inputs against its chart with the run's rules, as the game played them.</summary>
public static class ReplayJudge
{
    /// <summary>A run is judged no longer than this after its last note and its last dash.</summary>
    public const double SlackSeconds = 10;

    /// <summary>
    /// Judges the replay's run on the given chart (the shipped one, or the one it carries); the
    /// judge holds the outcome, or <see cref="RunOutcome.Playing"/> when the run never ends (a chart
    /// without notes). Throws <see cref="ReplayFormatException"/> when the chart is not the replay's.
    /// </summary>
    public static RunJudge Judge(Replay replay, Chart chart)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(chart);
        if (!string.Equals(chart.Identity, replay.ChartIdentity, StringComparison.Ordinal))
        {
            throw new ReplayFormatException("The replay was played on another chart than this one.");
        }
        var judge = new RunJudge(TrackLayout.Draw(chart, new SharedRandom(replay.Seed)), replay.AudioOffsetMs);
        var lastInput = 0.0;
        foreach (var input in replay.Inputs)
        {
            judge.Press(input.Time, input.Left);
            lastInput = input.Time;
        }
        var horizon = Math.Max(lastInput, chart.LengthSeconds + Math.Max(0, replay.AudioOffsetMs) / 1000.0) + SlackSeconds;
        judge.RunToEnd((int)Math.Ceiling(horizon / RunConstants.StepSeconds));
        return judge;
    }

    /// <summary>The chart a replay names: the one it carries, or the shipped one when it carries none.</summary>
    public static Chart ChartOf(Replay replay, Chart? shipped)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Chart is { } carried)
        {
            return new Chart(carried);
        }
        return shipped ?? throw new ReplayFormatException("The replay carries no chart and its song has none here.");
    }
}
