namespace Kobu.Engine.Desktop.Diagnostics;

using System.Runtime.InteropServices;

/// <summary>
/// CPU time the whole process has used, all threads together (the software rasteriser's worker
/// threads included), in milliseconds. On a shared machine a frame's wall time follows the load;
/// the work it takes does not, so the draw measurement prints both.
/// </summary>
internal static unsafe class ProcessCpuClock
{
    private const int ProcessCpuTimeId = 2;

    private static readonly delegate* unmanaged<int, TimeSpec*, int> ClockGetTime =
        NativeExports.TryFindInC("clock_gettime", out var read) ? (delegate* unmanaged<int, TimeSpec*, int>)read : null;

    /// <summary>The process's CPU time so far; 0 where the system has no such clock (it is Linux's).</summary>
    public static double Milliseconds()
    {
        TimeSpec time;
        if (ClockGetTime == null || ClockGetTime(ProcessCpuTimeId, &time) != 0)
        {
            return 0;
        }
        return (time.Seconds * 1000.0) + (time.Nanoseconds / 1e6);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
