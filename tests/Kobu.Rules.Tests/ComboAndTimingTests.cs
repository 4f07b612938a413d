/*
 * Plays short charts through a judge to see what dashes that meet nothing do to the combo, then
 * checks how dash errors are counted and turned into a suggested audio offset. Errors are in
 * seconds, negative when early, while offers are in whole milliseconds. The last test joins the
 * two by feeding a run's own errors to the offer and playing again with it.
 */
namespace Kobu.Rules.Tests;

using Xunit;

public class ComboAndTimingTests
{
    private static readonly Chart TenNotes = Charts.At(2, 2.5, 3, 3.5, 4, 4.5, 5, 5.5, 6, 6.5);

    /// <summary>Every note met 50 ms early, plus the extra dashes given (time, whether to the note's own lane).</summary>
    private static RunJudge Play(params (double Time, bool Left)[] extra)
    {
        var judge = Charts.Judge(TenNotes);
        // A press says whether it goes left, so negating Right aims at the note's own lane.
        // Sorting puts the extra dashes in their place in time among the others.
        var presses = Enumerable.Range(0, TenNotes.Count)
            .Select(i => (Time: Charts.ArrivalOf(TenNotes, i) - 0.05, Left: !judge.Layout.Notes[i].Right))
            .Concat(extra).OrderBy(p => p.Time).ToList();
        foreach (var (time, left) in presses)
        {
            judge.Press(time, left);
        }
        judge.RunToEnd(100_000);
        return judge;
    }

    /// <summary>
    /// Notes come every half second from 2 s, so a dash at 4.25 s falls after five collected notes
    /// and before the other five: the best combo is 5, not 10.
    /// </summary>
    public static TheoryData<string, (double, bool)[], int> EmptyDashes() => new()
    {
        // Between notes 4 and 5, a dash that comes back without meeting anything.
        { "a dash between notes", [(4.25, true)], 5 },
        // Four dashes a few steps apart before note 5: each takes over from the last, none meets a note.
        { "mashing before a note", [(4.2, true), (4.26, false), (4.32, true), (4.38, false)], 5 },
        // Before the first note: nothing to break yet, so the whole run is one combo.
        { "a dash before the first note", [(1.0, true)], 10 },
    };

    [Theory]
    [MemberData(nameof(EmptyDashes))]
    public void ADashThatMeetsNoNoteBreaksTheComboButCostsNoLifeAndNoScore(string why, (double, bool)[] extra, int bestCombo)
    {
        var clean = Play();
        var judge = Play(extra);

        Assert.True(judge.EmptyDashes > 0, why);
        Assert.Equal("CCCCCCCCCC", Charts.Outcomes(judge));
        Assert.Equal(bestCombo, judge.BestCombo);
        Assert.Equal((clean.Lives, clean.Score, RunOutcome.Won), (judge.Lives, judge.Score, judge.Outcome));
        Assert.Equal(0, clean.EmptyDashes);
        Assert.Equal(10, clean.BestCombo);
    }

    [Fact]
    public void TheBreakdownCountsDashesByHowFarFromTheirNoteTheyCame()
    {
        // Within 34.9 ms lie -10, 20, 34.9 and 0; then come -50 and 79, and furthest out 120 and
        // -200. Zero is neither early nor late, so 3 and 4 add up to seven of the eight.
        double[] errorsMs = [-10, 20, 34.9, -50, 79, 120, -200, 0];
        var breakdown = TimingStats.Breakdown(errorsMs.Select(ms => ms / 1000).ToList());

        Assert.Equal(new TimingBreakdown(Tight: 4, Near: 2, Beyond: 2, Early: 3, Late: 4), breakdown);
    }

    /// <summary>
    /// The first row averages (12 x 28 + 6 x 22 + 6 x 34) / 24 = 28 ms. The last averages (600 - 24
    /// x 5) / 25 = 19.2 ms and still gets no offer, so the mean alone must not decide.
    /// </summary>
    public static TheoryData<string, double[], int?> Offers() => new()
    {
        { "28 ms late on 24 dashes", Enumerable.Repeat(0.028, 12).Concat(Enumerable.Repeat(0.022, 6)).Concat(Enumerable.Repeat(0.034, 6)).ToArray(), 28 },
        { "15 ms early on 20 dashes", Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? -0.010 : -0.020).ToArray(), -15 },
        { "centred on 40 dashes", Enumerable.Range(0, 40).Select(i => i % 2 == 0 ? -0.030 : 0.030).ToArray(), null },
        { "8 ms late: within the 10 ms that needs no offer", Enumerable.Repeat(0.008, 30).ToArray(), null },
        { "40 ms late but only 19 dashes", Enumerable.Repeat(0.040, 19).ToArray(), null },
        { "late on average by one wild dash, most of them early", Enumerable.Repeat(-0.005, 24).Append(0.600).ToArray(), null },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void AnOffsetIsOfferedOnlyWhenEnoughDashesLeanTheSameWay(string why, double[] errors, int? offer)
    {
        Assert.True(offer == TimingStats.OffsetOfferMs(errors), why);
    }

    [Fact]
    public void DashesPlayedLateGetTheOfferThatCentresThemWhenItIsApplied()
    {
        var chart = Charts.At(Enumerable.Range(0, 24).Select(i => 2 + i * 0.5).ToArray());
        RunJudge PlayLate(int offsetMs)
        {
            var judge = Charts.Judge(chart, offsetMs: offsetMs);
            for (var i = 0; i < chart.Count; i++)
            {
                // A player who hears every note 18 ms after the music's own time (the track allows little later).
                judge.Press(Charts.ArrivalOf(chart, i) + 0.018, !judge.Layout.Notes[i].Right);
            }
            judge.RunToEnd(100_000);
            return judge;
        }

        var first = PlayLate(0);
        var offer = TimingStats.OffsetOfferMs(first.DashErrors);
        Assert.Equal(24, first.Collected);
        Assert.NotNull(offer);
        Assert.Equal(18, offer.Value);

        // The dashes keep their times, 18 ms after the unshifted arrivals, but the notes now come
        // 18 ms later too, so the errors shrink to about zero.
        var again = PlayLate(offer.Value);
        Assert.Equal(24, again.Collected);
        Assert.Null(TimingStats.OffsetOfferMs(again.DashErrors));
    }
}
