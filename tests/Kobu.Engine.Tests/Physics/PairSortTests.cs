namespace Kobu.Engine.Tests.Physics;

using Kobu.Engine.Physics;
using Xunit;

/// <summary>The pair keys' radix sort against the library sort, for ids of every width it has digits for.</summary>
public class PairSortTests
{
    [Theory]
    // One digit per id, two, and three (the widest ids a packed key holds).
    [InlineData(9, 500)]
    [InlineData(20, 3000)]
    [InlineData(31, 3000)]
    public void SortsPackedPairsAndCarriesWhereEachCameFrom(int idBits, int n)
    {
        var rng = new Random(idBits);
        var keys = new long[n];
        for (var k = 0; k < n; k++)
        {
            var a = rng.NextInt64(1, 1L << idBits);
            var b = rng.NextInt64(1, 1L << idBits);
            // Repeated lower ids, as when one volume meets several.
            if (k % 3 == 1)
            {
                a = keys[k - 1] >> 32;
            }
            keys[k] = (Math.Min(a, b) << 32) | Math.Max(a, b);
        }
        var original = (long[])keys.Clone();
        var index = new int[n];
        var scratchKeys = new long[n];
        var scratchIndex = new int[n];

        var moved = PairSort.Sort(ref keys, ref index, ref scratchKeys, ref scratchIndex, new int[PairSort.CountsLength], n, idBits);

        Assert.True(moved);
        var expected = original.OrderBy(x => x).ToArray();
        Assert.Equal(expected, keys);
        for (var k = 0; k < n; k++)
        {
            Assert.Equal(original[index[k]], keys[k]);
        }
    }

    [Fact]
    public void KeysInOrderAreLeftAsTheyAre()
    {
        long[] keys = [(1L << 32) | 2, (1L << 32) | 5, (3L << 32) | 4];
        var index = new[] { 7, 7, 7 };
        var scratchKeys = new long[3];
        var scratchIndex = new int[3];
        var same = keys;

        Assert.False(PairSort.Sort(ref keys, ref index, ref scratchKeys, ref scratchIndex, new int[PairSort.CountsLength], 3, 3));
        Assert.Same(same, keys);
        Assert.Equal([7, 7, 7], index);
    }
}
