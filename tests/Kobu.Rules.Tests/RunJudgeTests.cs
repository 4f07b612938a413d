/*
 * Drives a judge over small charts with dashes at chosen times and checks outcomes, lives, score
 * and combo once the run is over. Most tests hand over all presses first and then call RunToEnd
 * with a cap on steps; one steps the judge by hand to show that both ways agree. Arrival times
 * come from the chart helper, and lanes from the layout drawn for the seed, so a test reads the
 * lane from the judge before it presses.
 */
namespace Kobu.Rules.Tests;

using Xunit;

public class RunJudgeTests
{
    private static readonly Chart TenNotes = Charts.At(2, 2.5, 3, 3.5, 4, 4.5, 5, 5.5, 6, 6.5);

    /// <summary>Dashes to the lane of each note shortly before it arrives, except the notes listed.</summary>
    private static RunJudge Play(Chart chart, IReadOnlySet<int> letPass, double lead = 0.05, int offsetMs = 0, ulong seed = 42)
    {
        // The lead is taken from the arrival with the offset included, so the dashes follow the
        // notes when the offset moves them.
        var judge = Charts.Judge(chart, seed, offsetMs);
        for (var i = 0; i < chart.Count; i++)
        {
            if (!letPass.Contains(i))
            {
                judge.Press(Charts.ArrivalOf(chart, i, offsetMs) - lead, !judge.Layout.Notes[i].Right);
            }
        }
        judge.RunToEnd(100_000);
        return judge;
    }

    [Fact]
    public void EachDashInTimeCollectsItsNoteAndTheRunIsWonWithFullScoreAndCombo()
    {
        var judge = Play(TenNotes, new HashSet<int>());

        Assert.Equal(RunOutcome.Won, judge.Outcome);
        Assert.Equal("CCCCCCCCCC", Charts.Outcomes(judge));
        Assert.Equal(3, judge.Lives);
        Assert.Equal(judge.Layout.Notes.Sum(n => n.Points), judge.Score);
        Assert.Equal(10, judge.BestCombo);
        // Every dash came 50 ms before its note, so that is how early they were, and alike.
        Assert.InRange(judge.EarlyMs, 49, 51);
        Assert.InRange(judge.SpreadMs, 0, 1);
    }

    /// <summary>
    /// With notes 1, 2 and 4 let pass, two misses leave one life, note 3 is collected, and the miss
    /// of note 4 ends the run; the notes after it stay pending. In the last row the run is already
    /// lost at note 2, so note 3 is never judged.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, "CCCMCCCCCC", RunOutcome.Won, 2, 6)]
    [InlineData(new[] { 9 }, "CCCCCCCCCM", RunOutcome.Won, 2, 9)]
    [InlineData(new[] { 1, 2, 4 }, "CMMCM-----", RunOutcome.Lost, 0, 1)]
    [InlineData(new[] { 0, 1, 2, 3 }, "MMM-------", RunOutcome.Lost, 0, 0)]
    public void AMissCostsALifeAndBreaksTheComboAndTheThirdLosesTheRun(int[] letPass, string outcomes, RunOutcome outcome, int lives, int bestCombo)
    {
        var judge = Play(TenNotes, letPass.ToHashSet());

        Assert.Equal(outcomes, Charts.Outcomes(judge));
        Assert.Equal(outcome, judge.Outcome);
        Assert.Equal(lives, judge.Lives);
        Assert.Equal(bestCombo, judge.BestCombo);
        // The letters pick the notes whose points are added up, so the score must come from the
        // collected notes alone.
        Assert.Equal(Enumerable.Range(0, 10).Where(i => outcomes[i] == 'C').Sum(i => judge.Layout.Notes[i].Points), judge.Score);
    }

    [Fact]
    public void AJudgeThatKeepsLivesLetsEveryNotePassAndStillEndsTheRunWon()
    {
        // The helper's judge only supplies its drawn layout; a second judge is built on it because
        // KeepsLives is set at construction.
        var judge = new RunJudge(Charts.Judge(TenNotes).Layout) { KeepsLives = true };
        judge.Press(Charts.ArrivalOf(TenNotes, 5) - 0.05, !judge.Layout.Notes[5].Right);

        judge.RunToEnd(100_000);

        Assert.Equal("MMMMMCMMMM", Charts.Outcomes(judge));
        Assert.Equal(RunOutcome.Won, judge.Outcome);
        Assert.Equal(RunConstants.Lives, judge.Lives);
        Assert.Equal(1, judge.BestCombo);
        // The combo of 1 from note 5 is broken by the misses after it, so the best and the current
        // combo differ at the end.
        Assert.Equal(0, judge.Combo);
    }

    [Fact]
    public void ADashInTheWrongLaneOrFarTooEarlyCollectsNothing()
    {
        var chart = Charts.At(2, 3);
        var judge = Charts.Judge(chart);
        // Passing Right without negating it sends the dash to the lane the note is not in. The
        // second dash has the right lane but comes 600 ms ahead, and is over before the note
        // arrives.
        judge.Press(Charts.ArrivalOf(chart, 0) - 0.05, judge.Layout.Notes[0].Right);
        judge.Press(Charts.ArrivalOf(chart, 1) - 0.6, !judge.Layout.Notes[1].Right);
        judge.RunToEnd(100_000);

        Assert.Equal("MM", Charts.Outcomes(judge));
        // Two lives of three are gone for the two missed notes; the two empty dashes cost none.
        Assert.Equal(1, judge.Lives);
    }

    [Fact]
    public void OneDashCollectsOneNoteOnly()
    {
        // Two notes 40 ms apart; the lanes of seed 0x... are found so both lie in one lane.
        var chart = Charts.At(2, 2.04);
        // Lanes depend on the seed, so seeds from 1 up are tried until both notes share a lane.
        // Otherwise the second would be missed for its lane and the test would prove nothing.
        var seed = Enumerable.Range(1, 1000).Select(i => (ulong)i)
            .First(s => TrackLayout.Draw(chart, new SharedRandom(s)).Notes is var n && n[0].Right == n[1].Right);
        var judge = Charts.Judge(chart, seed);
        judge.Press(Charts.ArrivalOf(chart, 0) - 0.05, !judge.Layout.Notes[0].Right);
        judge.RunToEnd(100_000);

        Assert.Equal("CM", Charts.Outcomes(judge));
    }

    [Fact]
    public void TheOutcomeDoesNotDependOnWhenTheDashesReachTheJudgeBetweenItsSteps()
    {
        var chart = Charts.At(Enumerable.Range(0, 40).Select(i => 1.5 + i * 0.31).ToArray());
        var rng = new Random(5);
        var presses = Enumerable.Range(0, 60).Select(_ => (Time: rng.NextDouble() * 14, Left: rng.Next(2) == 0)).OrderBy(p => p.Time).ToArray();

        // All at once before the run, or each handed over at the last step before its time, as frames of any length would.
        var upFront = Charts.Judge(chart);
        foreach (var (time, left) in presses)
        {
            upFront.Press(time, left);
        }
        upFront.RunToEnd(100_000);
        var asTheyCome = Charts.Judge(chart);
        var next = 0;
        while (asTheyCome.Outcome == RunOutcome.Playing && asTheyCome.Steps < 100_000)
        {
            // A press is handed over before the step whose time passes it. Calling Step first
            // would deliver the press after its moment.
            while (next < presses.Length && presses[next].Time < RunJudge.TimeOfStep(asTheyCome.Steps + 1))
            {
                asTheyCome.Press(presses[next].Time, presses[next].Left);
                next++;
            }
            asTheyCome.Step();
        }

        Assert.Equal(Charts.Outcomes(upFront), Charts.Outcomes(asTheyCome));
        Assert.Equal(upFront.Score, asTheyCome.Score);
        Assert.Equal(upFront.Lives, asTheyCome.Lives);
        Assert.Equal(upFront.DashErrors, asTheyCome.DashErrors);
    }

    [Theory]
    [InlineData(120)]
    [InlineData(-80)]
    public void TheAudioOffsetMovesEveryNoteByThatMuch(int offsetMs)
    {
        var onBeat = Play(TenNotes, new HashSet<int>(), offsetMs: offsetMs);
        // The same dashes without the offset are off by it: with 120 ms they come far too early.
        var unshifted = Charts.Judge(TenNotes, 42, offsetMs);
        for (var i = 0; i < TenNotes.Count; i++)
        {
            // This adds 200 ms in the direction that widens the gap. With an offset of 120 the
            // dash comes 50 + 200 + 120 = 370 ms early; with -80 it comes 200 - 50 + 80 = 230 ms
            // late.
            unshifted.Press(Charts.ArrivalOf(TenNotes, i) - 0.05 - (offsetMs > 0 ? 0.2 : -0.2), !unshifted.Layout.Notes[i].Right);
        }
        unshifted.RunToEnd(100_000);

        Assert.Equal(RunOutcome.Won, onBeat.Outcome);
        Assert.Equal(3, onBeat.Lives);
        Assert.Equal(RunOutcome.Lost, unshifted.Outcome);
    }

    [Fact]
    public void NotesPlacedPastTheRunnerByTheOffsetAreMissedRatherThanLeftForEver()
    {
        // An offset of -1500 ms puts the first two arrivals at -1.4 and -1.3 s, before the run
        // starts, while the third lands at 3.5 s.
        var judge = Charts.Judge(Charts.At(0.1, 0.2, 5), offsetMs: -1500);
        judge.RunToEnd(10_000);

        Assert.StartsWith("MM", Charts.Outcomes(judge));
    }

    [Fact]
    public void AChartWithoutNotesNeverEnds()
    {
        var judge = Charts.Judge(new Chart([]));
        // RunToEnd gives false when the cap on steps is reached with the run still playing, and
        // here only that cap ends the call.
        Assert.False(judge.RunToEnd(5_000));
        Assert.Equal(RunOutcome.Playing, judge.Outcome);
    }
}
