namespace Kobu.Engine.Hosting;

/// <summary>The window of a host without one: it keeps what the game asked, so tests can read it back.</summary>
public sealed class HeadlessWindow : IWindow
{
    public bool IsFullscreen { get; private set; }

    public (int Width, int Height) Size { get; set; } = (540, 960);

    /// <summary>Whether the game asked to close.</summary>
    public bool CloseRequested { get; private set; }

    public void SetFullscreen(bool on) => IsFullscreen = on;

    public void Close() => CloseRequested = true;
}
