namespace Kobu.Engine.Desktop;

/// <summary>Whether the process has a graphical display to open a window on.</summary>
internal static class DisplayProbe
{
    /// <summary>The display's name (X11 first, then Wayland), or null with the reason there is none.</summary>
    public static string? Find(out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return "desktop";
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x11))
        {
            return x11;
        }
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(wayland))
        {
            return wayland;
        }
        problem = "no DISPLAY is set";
        return null;
    }
}
