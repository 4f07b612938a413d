namespace Kobu.Game.Tests.Practice;

using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Practice;
using Kobu.Rules;
using Xunit;

public class PracticePlanTests
{
    // Notes every second from 1 s to 20 s of the song.
    private static readonly float[] Song = [.. Enumerable.Range(1, 20).Select(t => GameTuning.ValueAt(t))];

    [Theory]
    // From early on the lead-in is what there is of the song before the moment.
    [InlineData(1.0, null, 0.0, new[] { 1.0, 2.0, 3.0 })]
    [InlineData(10.0, null, 8.0, new[] { 2.0, 3.0, 4.0 })]
    [InlineData(10.5, null, 8.5, new[] { 2.5, 3.5, 4.5 })]
    // A loop from 10 to 13 s: 10, 11 and 12 s each time round (13 s is where the loop wraps), the next time round 5 s (13 - 8) later.
    [InlineData(10.0, 13.0, 8.0, new[] { 2.0, 3.0, 4.0, 7.0, 8.0, 9.0, 12.0 })]
    public void ThePracticesChartIsTheSongsNotesFromTheMomentOnItsOwnClock(double from, double? loopTo, double start, double[] firstArrivals)
    {
        var plan = new PracticePlan(0, from, 1, loopTo);
        var arrivals = plan.ChartOf(Song).Positions.Select(p => Math.Round(RunConstants.BeatTimeOf(p), 3)).ToArray();

        Assert.Equal(start, plan.StartSeconds);
        Assert.Equal(firstArrivals, arrivals.Take(firstArrivals.Length));
        Assert.Equal(loopTo is null ? Song.Count(p => RunConstants.BeatTimeOf(p) >= from - 0.001) : 3 * plan.Repeats, arrivals.Length);
    }

    [Theory]
    [InlineData(null, 3.0, 11.0)]
    [InlineData(13.0, 3.0, 11.0)]
    // Three seconds into the third time round a loop of 5 s.
    [InlineData(13.0, 13.0, 11.0)]
    public void AMomentOnThePracticesClockIsAMomentOfTheSong(double? loopTo, double runClock, double songTime)
    {
        Assert.Equal(songTime, new PracticePlan(0, 10, 0.75, loopTo).SongTimeAt(runClock), 6);
    }

    [Fact]
    public void ASpeedOutsideTheRangeIsHeldToItAndALoopIsAtLeastASecond()
    {
        Assert.Equal(0.5, new PracticePlan(0, 0, 0.2).Speed);
        Assert.Equal(1.5, new PracticePlan(0, 0, 9).Speed);
        Assert.Equal(11, new PracticePlan(0, 10, 1, 10.2).LoopToSeconds);
        Assert.Equal("Practice · from 1:05 · 75 % · loop to 1:20", new PracticePlan(0, 65, 0.75, 80).Label);
    }
}
