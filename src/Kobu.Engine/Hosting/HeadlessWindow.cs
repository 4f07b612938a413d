namespace Kobu.Engine.Hosting;

using Kobu.Engine.Rendering;

/// <summary>The window of a host without one: it keeps what the game asked, so tests can read it back.</summary>
public sealed class HeadlessWindow : IWindow
{
    public bool IsFullscreen { get; private set; }

    public (int Width, int Height) Size { get; set; } = (540, 960);

    /// <summary>Whether the game asked to close.</summary>
    public bool CloseRequested { get; private set; }

    public void SetFullscreen(bool on) => IsFullscreen = on;

    public QualityLevel Quality { get; private set; } = QualityLevel.Auto;

    /// <summary>Without a window nothing is drawn: Auto reads as High.</summary>
    public QualityLevel DrawnQuality => Quality == QualityLevel.Auto ? QualityLevel.High : Quality;

    public void SetQuality(QualityLevel level) => Quality = level;

    /// <summary>The characters the game asked the fonts to hold, last.</summary>
    public string PreparedGlyphs { get; private set; } = "";

    public void PrepareGlyphs(string text) => PreparedGlyphs = text;

    public void Close() => CloseRequested = true;
}
