namespace Kobu.Engine.Ui;

using Kobu.Engine.Rendering;

/// <summary>A label: text drawn inside the rectangle with an alignment, wrapped at its width when asked.</summary>
public sealed class UiText : UiGraphic
{
    private string _text = string.Empty;

    public UiText() => Color = new Color(0.2f, 0.2f, 0.2f);

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Font size in reference units (the height of a line).</summary>
    public float FontSize { get; set; } = 40f;

    public UiHorizontalAlign HorizontalAlign { get; set; } = UiHorizontalAlign.Center;

    public UiVerticalAlign VerticalAlign { get; set; } = UiVerticalAlign.Middle;

    public bool Bold { get; set; }

    /// <summary>Break lines at the rectangle's width; otherwise one line per line break.</summary>
    public bool Wrap { get; set; } = true;

    public UiTextEffect Effect { get; set; }

    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
}
