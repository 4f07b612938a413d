namespace Kobu.Engine.Desktop;

/// <summary>
/// The C library's allocator, which keeps memory that native code (the GL driver, the window and
/// audio libraries, the runtime itself) freed, in case it is asked for again.
/// </summary>
internal static unsafe class NativeHeap
{
    // Skipped where the C library has no trim (musl, or not Linux).
    private static readonly delegate* unmanaged<nuint, int> Trimmer =
        NativeExports.TryFindInC("malloc_trim", out var trim) ? (delegate* unmanaged<nuint, int>)trim : null;

    /// <summary>Hands the free pages of every arena back to the system; false where it cannot or had none.</summary>
    public static bool Trim() => Trimmer != null && Trimmer(0) != 0;
}
