namespace Kobu.Engine.Tests.Physics;

using Kobu.Engine.Physics;
using Xunit;

/// <summary>
/// The pair table against a plain set of the step before, through the rebuilds that drop pairs
/// no longer seen and the growth that a rising number of live pairs forces.
/// </summary>
public class PairSetTests
{
    [Theory]
    // Few live pairs drawn from many: rebuilds drop the stale ones again and again.
    [InlineData(8, 5000, 300, 300)]
    // The live pairs rise from a handful to thousands: the table must grow on the way.
    [InlineData(8, 20000, 10, 4000)]
    // Every pair live in every step: nothing may be dropped, nothing reported twice.
    [InlineData(16, 600, 600, 600)]
    public void MarkTellsWhetherThePairOverlappedInTheStepBefore(int capacity, int universe, int liveFirst, int liveLast)
    {
        var set = new PairSet(capacity);
        var rng = new Random(11);
        var before = new HashSet<long>();
        const int steps = 400;
        var firstCapacity = set.Capacity;
        for (var step = 0; step < steps; step++)
        {
            set.BeginStep();
            var live = liveFirst + (liveLast - liveFirst) * step / (steps - 1);
            var now = new HashSet<long>();
            // A window of the universe that slides a little each step, so pairs end, return and newly appear.
            var start = step * 7 % universe;
            for (var k = 0; now.Count < Math.Min(live, universe); k++)
            {
                var n = (start + k * 13 + rng.Next(3)) % universe;
                var key = Pack(n);
                if (!now.Add(key))
                {
                    continue;
                }
                Assert.Equal(before.Contains(key), set.Mark(key));
            }
            before = now;
        }
        if (liveLast > liveFirst * 10)
        {
            Assert.True(set.Capacity > firstCapacity, "the table never grew");
        }
        // Pairs not seen for two steps are dropped, so the table keeps to a small multiple of the live pairs.
        Assert.True(set.Capacity <= 8 * Math.Max(liveFirst, liveLast) + 64, $"the table grew to {set.Capacity} for {Math.Max(liveFirst, liveLast)} live pairs");
    }

    // Two ids from 1 up, the lower first, as the physics world packs them.
    private static long Pack(int n) => ((long)(n / 97 + 1) << 32) | (long)(n % 97 + 1 + n / 97);
}
