namespace Kobu.Engine.Physics;

/// <summary>
/// Sorts packed pair keys (the lower id in the high half, the higher in the low) with a
/// permutation, in linear time: a radix sort of eleven-bit digits over the bits the ids can use.
/// </summary>
internal static class PairSort
{
    private const int DigitBits = 11;
    private const int Buckets = 1 << DigitBits;

    /// <summary>
    /// Sorts keys[0, n) ascending, carrying index along; the sorted run may end up in the scratch
    /// arrays, which are then swapped with the given ones. False when the keys were in order
    /// already, with nothing moved and index left as it was.
    /// </summary>
    public static bool Sort(ref long[] keys, ref int[] index, ref long[] scratchKeys, ref int[] scratchIndex, int[] counts, int n, int idBits)
    {
        var sorted = true;
        for (var k = 1; k < n; k++)
        {
            if (keys[k - 1] > keys[k])
            {
                sorted = false;
                break;
            }
        }
        if (sorted)
        {
            return false;
        }
        for (var k = 0; k < n; k++)
        {
            index[k] = k;
        }
        // Least significant digits first: the higher id's, then the lower id's.
        for (var field = 0; field <= 32; field += 32)
        {
            for (var d = 0; d < idBits; d += DigitBits)
            {
                Pass(keys, index, scratchKeys, scratchIndex, counts, n, field + d);
                (keys, scratchKeys) = (scratchKeys, keys);
                (index, scratchIndex) = (scratchIndex, index);
            }
        }
        return true;
    }

    /// <summary>One stable counting pass by the digit at the given shift.</summary>
    private static void Pass(long[] keys, int[] index, long[] toKeys, int[] toIndex, int[] counts, int n, int shift)
    {
        Array.Clear(counts, 0, Buckets);
        for (var k = 0; k < n; k++)
        {
            counts[(int)(keys[k] >> shift) & (Buckets - 1)]++;
        }
        var sum = 0;
        for (var b = 0; b < Buckets; b++)
        {
            var c = counts[b];
            counts[b] = sum;
            sum += c;
        }
        for (var k = 0; k < n; k++)
        {
            var at = counts[(int)(keys[k] >> shift) & (Buckets - 1)]++;
            toKeys[at] = keys[k];
            toIndex[at] = index[k];
        }
    }

    public static int CountsLength => Buckets;
}
