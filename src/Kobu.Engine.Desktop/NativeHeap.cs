namespace Kobu.Engine.Desktop;

using System.Runtime.InteropServices;

/// <summary>
/// The C library's allocator, which keeps memory that native code (the GL driver, the window and
/// audio libraries, the runtime itself) freed, in case it is asked for again.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged<nuint, int> Trimmer = FindTrimmer();

    /// <summary>Hands the free pages of every arena back to the system; false where it cannot or had none.</summary>
    public static bool Trim() => Trimmer != null && Trimmer(0) != 0;

    private static delegate* unmanaged<nuint, int> FindTrimmer()
    {
        // Looked up rather than linked, so a C library without it (musl, or none: not Linux) simply skips the trim.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return null;
        }
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim) ? (delegate* unmanaged<nuint, int>)trim : null;
    }
}
