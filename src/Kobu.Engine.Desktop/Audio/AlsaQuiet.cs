namespace Kobu.Engine.Desktop.Audio;

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// Keeps ALSA's own error printing off standard error while the device is probed: a machine without
/// a sound card would otherwise print a screen of library errors before the one warning that matters.
/// </summary>
internal static class AlsaQuiet
{
    /// <summary>Runs the probe with ALSA's error output silenced (where ALSA is present).</summary>
    public static unsafe T While<T>(Func<T> probe)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib))
        {
            return probe();
        }
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export))
            {
                return probe();
            }
            var setHandler = (delegate* unmanaged<nint, int>)export;
            setHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
            try
            {
                return probe();
            }
            finally
            {
                // Null puts ALSA's default handler back.
                setHandler(0);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    // ALSA's handler takes a format and variable arguments; the fixed ones are all it needs to ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
