/*
 * Holds the four tints from which UiSelectable.ApplyState picks one by its current State and
 * writes it to the target graphic.
 */
namespace Kobu.Engine.Ui;

using Kobu.Engine.Rendering;

/// <summary>The tint of a selectable's graphic in each of its states.</summary>
public readonly record struct UiStateColors(Color Normal, Color Hovered, Color Pressed, Color Disabled)
{
    /// <summary>
    /// Disabled repeats Pressed's 0.75 grey; only its fourth component, 0.5, tells them apart.
    /// </summary>
    public static UiStateColors Default => new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.75f, 0.75f, 0.75f),
        new Color(0.75f, 0.75f, 0.75f, 0.5f));

    /// <summary>
    /// Normal and any undefined state value reach the last arm, so no state throws.
    /// </summary>
    public Color For(UiSelectionState state) => state switch
    {
        UiSelectionState.Hovered => Hovered,
        UiSelectionState.Pressed => Pressed,
        UiSelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
