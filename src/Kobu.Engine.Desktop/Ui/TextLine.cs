namespace Kobu.Engine.Desktop.Ui;

/// <summary>
/// One laid-out line: a range of the text (without the break that ends it) and its width in pixels;
/// a line cut to fit ends in an ellipsis drawn after the range, its width counted in.
/// </summary>
internal readonly record struct TextLine(int Start, int Length, float Width, bool Ellipsis = false);
