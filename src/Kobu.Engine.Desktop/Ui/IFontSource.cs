namespace Kobu.Engine.Desktop.Ui;

/// <summary>The glyph metrics text of a weight and pixel size is measured with: the window's fonts, or the same files read without one.</summary>
internal interface IFontSource
{
    IGlyphMetrics Metrics(bool bold, float pixelSize);
}
