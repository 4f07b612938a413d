namespace Kobu.Engine.Desktop;

using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Raylib_cs;

/// <summary>The real window as the game steers it; fullscreen is a borderless window over the whole monitor.</summary>
internal sealed class RaylibWindow(DesktopHost host) : IWindow
{
    // The size the window comes back to, noted as it goes fullscreen (only ever through SetFullscreen).
    private (int Width, int Height) _windowed;

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public (int Width, int Height) Size => IsFullscreen ? _windowed : Current;

    private static (int Width, int Height) Current => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen)
        {
            return;
        }
        if (on)
        {
            _windowed = Current;
        }
        Raylib.ToggleBorderlessWindowed();
    }

    public QualityLevel Quality => host.Quality;

    public QualityLevel DrawnQuality => host.DrawnQuality;

    public void SetQuality(QualityLevel level)
    {
        if (level != host.Quality)
        {
            host.SetQuality(level);
        }
    }

    public void PrepareGlyphs(string text) => host.PrepareGlyphs(text);

    public void Close() => host.Quit();
}
