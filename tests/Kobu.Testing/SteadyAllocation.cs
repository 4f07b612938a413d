namespace Kobu.Testing;

/// <summary>Bytes a steady stretch of frames allocates on the calling thread.</summary>
public static class SteadyAllocation
{
    /// <summary>
    /// Bytes this thread allocates over one run of <paramref name="frames"/>. A collection during the
    /// frames (set off by another thread) counts the unused rest of this thread's allocation buffer as
    /// allocated, up to a few kilobytes that no frame asked for, so such a window is measured again;
    /// a frame that really allocates does so in every window.
    /// </summary>
    public static long Measure(Action frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        var fewest = long.MaxValue;
        for (var window = 0; window < 5; window++)
        {
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            frames();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections)
            {
                return allocated;
            }
            fewest = Math.Min(fewest, allocated);
        }
        return fewest;
    }
}
