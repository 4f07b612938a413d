namespace Kobu.Engine.Desktop;

using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Debug = Kobu.Engine.Diagnostics.Debug;

/// <summary>
/// Gives the memory a finished scene freed back to the system, once, as the next scene loads: the
/// runtime keeps freed heap (a decoded song's tens of megabytes among it) committed for reuse, and
/// the C library keeps what native code freed, so without this a process only ever grows to its peak.
/// </summary>
internal static class MemoryRelease
{
    /// <summary>A blocking, compacting collection of every generation that decommits the free heap, then the native trim.</summary>
    public static void GiveBack(int leftScene)
    {
        var start = Stopwatch.GetTimestamp();
        var before = Environment.WorkingSet;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"Scene {leftScene} left: memory given back in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms, working set {before / 1048576.0:0.0} -> {Environment.WorkingSet / 1048576.0:0.0} MB."));
    }
}
