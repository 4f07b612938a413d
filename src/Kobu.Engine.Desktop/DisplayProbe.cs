namespace Kobu.Engine.Desktop;

using System.Runtime.InteropServices;

/// <summary>
/// Whether the process has a display to open a window on. The window library cannot survive a
/// display that does not answer, so on Linux the X server is asked first, through libX11 as the
/// library itself would; its build speaks X11 only (a Wayland session offers that through XWayland).
/// </summary>
internal static class DisplayProbe
{
    // An X server that has just lost its last client resets and drops connections for a moment;
    // a few tries over about a second tell that apart from a server that is not there.
    private const int Attempts = 6;
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// The display's name, or null with the reason there is none. When the X server answers,
    /// <paramref name="hold"/> keeps the probe's connection open: dispose it once the window is open,
    /// so the server never sees its last client leave (and resets) between the probe and the window.
    /// </summary>
    public static string? Find(out string? problem, out IDisposable? hold)
    {
        problem = null;
        hold = null;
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
        problem = Connect(out hold);
        return x11;
    }

    /// <summary>Null when the X server of the display accepts a connection (held open); otherwise why not.</summary>
    private static unsafe string? Connect(out IDisposable? hold)
    {
        hold = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return "libX11 is not installed";
        }
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(lib, "XOpenDisplay");
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            var connection = open(0);
            if (connection != 0)
            {
                hold = new Connection(lib, connection);
                return null;
            }
            if (attempt < Attempts)
            {
                Thread.Sleep(Pause);
            }
        }
        NativeLibrary.Free(lib);
        return "the X server does not answer";
    }

    private sealed unsafe class Connection(nint lib, nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display == 0)
            {
                return;
            }
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(lib, "XCloseDisplay");
            close(_display);
            _display = 0;
            NativeLibrary.Free(lib);
        }
    }
}
