namespace Kobu.Engine.Hosting;

using Kobu.Engine.Rendering;

/// <summary>The game's window as the game may steer it: fullscreen, its size, closing it.</summary>
public interface IWindow
{
    bool IsFullscreen { get; }

    /// <summary>The window's size in pixels while not fullscreen.</summary>
    (int Width, int Height) Size { get; }

    void SetFullscreen(bool on);

    /// <summary>The picture quality the player chose (Auto lets the window pick).</summary>
    QualityLevel Quality { get; }

    /// <summary>The level the frames are drawn at now: the chosen one, or Auto's pick.</summary>
    QualityLevel DrawnQuality { get; }

    void SetQuality(QualityLevel level);

    /// <summary>
    /// Readies the window's fonts for every character of a text (a language's whole table), so letters
    /// the main font lacks are drawn from the first frame that shows them, not after a re-rasterising.
    /// </summary>
    void PrepareGlyphs(string text);

    /// <summary>Asks the host to close the window and end the game after this frame.</summary>
    void Close();
}
