namespace Kobu.Engine.Desktop.Ui;

/// <summary>One laid-out line: a range of the text (without the break that ends it) and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
