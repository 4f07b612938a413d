namespace Kobu.Engine.Desktop;

using System.Runtime.InteropServices;

/// <summary>
/// Functions of system libraries looked up at run time rather than linked, so a system without the
/// library or the function (another C library, another window system) simply goes without.
/// </summary>
internal static class NativeExports
{
    /// <summary>The address of <paramref name="name"/> in the first of <paramref name="libraries"/> that loads and has it.</summary>
    public static bool TryFind(ReadOnlySpan<string> libraries, string name, out nint address)
    {
        foreach (var library in libraries)
        {
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out address))
            {
                return true;
            }
        }
        address = 0;
        return false;
    }

    /// <summary>A function of the C library (Linux only).</summary>
    public static bool TryFindInC(string name, out nint address)
    {
        address = 0;
        return OperatingSystem.IsLinux() && TryFind(["libc.so.6"], name, out address);
    }
}
