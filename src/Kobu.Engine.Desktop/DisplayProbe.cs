namespace Kobu.Engine.Desktop;

using System.Runtime.InteropServices;

/// <summary>
/// Whether the process has a display to open a window on. The window library cannot survive a
/// display that does not answer, so on Linux the X server is asked first, through libX11 as the
/// library itself would; its build speaks X11 only (a Wayland session offers that through XWayland).
/// </summary>
internal static class DisplayProbe
{
    /// <summary>The display's name, or null with the reason there is none.</summary>
    public static string? Find(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return "desktop";
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(x11))
        {
            problem = string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no DISPLAY is set"
                : "WAYLAND_DISPLAY is set but DISPLAY is not; the window needs X11 (XWayland)";
            return null;
        }
        problem = Answers(x11);
        return x11;
    }

    /// <summary>Null when the X server of the display accepts a connection; otherwise why not.</summary>
    private static unsafe string? Answers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return "libX11 is not installed";
        }
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            var connection = open(0);
            if (connection == 0)
            {
                return "the X server does not answer";
            }
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
