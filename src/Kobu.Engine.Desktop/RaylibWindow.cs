namespace Kobu.Engine.Desktop;

using Kobu.Engine.Hosting;
using Raylib_cs;

/// <summary>The real window as the game steers it; fullscreen is a borderless window over the whole monitor.</summary>
internal sealed class RaylibWindow(DesktopHost host) : IWindow
{
    private (int Width, int Height) _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public (int Width, int Height) Size
    {
        get
        {
            if (!IsFullscreen)
            {
                _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            return _windowed;
        }
    }

    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen)
        {
            return;
        }
        if (on)
        {
            // Remembered before the switch: the size the window comes back to.
            _ = Size;
        }
        Raylib.ToggleBorderlessWindowed();
    }

    public void Close() => host.Quit();
}
