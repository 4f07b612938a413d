/*
 * Draws tracks from charts and seeds and checks the pattern of special and normal notes, their
 * points and lanes. It also checks that equal seeds give equal tracks and that a chart's identity
 * depends on its positions and their order.
 */
namespace Kobu.Rules.Tests;

using Xunit;

public class TrackLayoutTests
{
    [Theory]
    [InlineData(1UL)]
    [InlineData(77UL)]
    [InlineData(0xDEADBEEFUL)]
    public void TheFirstNoteIsSpecialAndRunsOfEightToSeventeenEndInASpecialWhileNormalsShareOneTemplate(ulong seed)
    {
        var layout = TrackLayout.Draw(new Chart(Enumerable.Range(0, 300).Select(i => -10f - i)), new SharedRandom(seed));
        var notes = layout.Notes;

        Assert.True(notes[0].Special);
        Assert.Equal(0, notes[0].Template);
        var specials = Enumerable.Range(0, notes.Count).Where(i => notes[i].Special).ToList();
        // Each special is paired with the next one, so the gap is measured between neighbours; the
        // notes after the last special form an unfinished run and are not checked.
        Assert.All(specials.Zip(specials.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 8, 17));
        Assert.Single(notes.Where(n => !n.Special).Select(n => n.Template).Distinct());
        Assert.All(notes, n => Assert.Equal(n.Special ? RunConstants.SpecialPoints : RunConstants.NormalPoints, n.Points));
        // Lanes are drawn half and half.
        Assert.InRange(notes.Count(n => n.Right), 110, 190);
        Assert.Equal(seed, layout.Seed);
    }

    [Fact]
    public void TheSameSeedLaysTheSameTrackAndTheChartsIdentityFollowsEveryBit()
    {
        var chart = new Chart([-20f, -30.5f, -41f]);
        var a = TrackLayout.Draw(chart, new SharedRandom(9));
        var b = TrackLayout.Draw(chart, new SharedRandom(9));
        Assert.Equal(a.Notes, b.Notes);

        Assert.Equal(chart.Identity, new Chart([-20f, -30.5f, -41f]).Identity);
        // Adding one to the bit pattern of -41 gives the neighbouring float, the smallest change a
        // position can have.
        Assert.NotEqual(chart.Identity, new Chart([-20f, -30.5f, BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(-41f) + 1)]).Identity);
        Assert.NotEqual(chart.Identity, new Chart([-30.5f, -20f, -41f]).Identity);
        Assert.Matches("^[0-9a-f]{64}$", chart.Identity);
    }
}
