namespace Kobu.Engine.Ui;

using Kobu.Engine.Rendering;

/// <summary>A widget that draws: its colour, times the tint that a button or toggle gives its state.</summary>
public abstract class UiGraphic : UiWidget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Set by the selectable that uses this graphic to show its state; white otherwise.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The colour to draw with.</summary>
    public Color DrawColor => Color * Tint;
}
