namespace Kobu.Engine.Hosting;

/// <summary>The game's window as the game may steer it: fullscreen, its size, closing it.</summary>
public interface IWindow
{
    bool IsFullscreen { get; }

    /// <summary>The window's size in pixels while not fullscreen.</summary>
    (int Width, int Height) Size { get; }

    void SetFullscreen(bool on);

    /// <summary>Asks the host to close the window and end the game after this frame.</summary>
    void Close();
}
