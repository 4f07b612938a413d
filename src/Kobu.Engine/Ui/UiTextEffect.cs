namespace Kobu.Engine.Ui;

/// <summary>A second copy of the text drawn behind it for readability on busy backgrounds.</summary>
public enum UiTextEffect
{
    None,

    /// <summary>Offset down and right by a tenth of the font size.</summary>
    Shadow,

    /// <summary>Around every glyph, a tenth of the font size wide.</summary>
    Outline,
}
