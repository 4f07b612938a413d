namespace Kobu.Testing;

/// <summary>Bytes a steady stretch of frames allocates on the calling thread.</summary>
public static class SteadyAllocation
{
    /// <summary>
    /// Bytes this thread allocates over one run of <paramref name="frames"/>, the fewest of a few
    /// windows. A collection during the frames (set off by another thread) counts the unused rest
    /// of this thread's allocation buffer as allocated, and a first call of some runtime path can
    /// allocate once (seen on a loaded machine: 3,968 bytes in one window with no collection); a
    /// frame that really allocates does so in every window.
    /// </summary>
    public static long Measure(Action frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        var fewest = long.MaxValue;
        for (var window = 0; window < 5; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0)
            {
                return 0;
            }
            fewest = Math.Min(fewest, allocated);
        }
        return fewest;
    }
}
