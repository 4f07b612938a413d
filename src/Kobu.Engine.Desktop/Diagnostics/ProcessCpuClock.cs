namespace Kobu.Engine.Desktop.Diagnostics;

using System.Runtime.InteropServices;

/// <summary>
/// CPU time the whole process has used, all threads together (the software rasteriser's worker
/// threads included), in milliseconds. On a shared machine a frame's wall time follows the load;
/// the work it takes does not, so the draw measurement prints both.
/// </summary>
internal static partial class ProcessCpuClock
{
    private const int ProcessCpuTimeId = 2;

    /// <summary>Whether this system has the clock (Linux); elsewhere <see cref="Milliseconds"/> reads 0.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && TryRead(out _);

    public static double Milliseconds() => Available && TryRead(out var ms) ? ms : 0;

    private static bool TryRead(out double milliseconds)
    {
        milliseconds = 0;
        try
        {
            if (ClockGetTime(ProcessCpuTimeId, out var time) != 0)
            {
                return false;
            }
            milliseconds = (time.Seconds * 1000.0) + (time.Nanoseconds / 1e6);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
