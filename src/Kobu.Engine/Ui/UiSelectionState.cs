namespace Kobu.Engine.Ui;

/// <summary>How a button, toggle or input field looks, as the pointer routing leaves it.</summary>
public enum UiSelectionState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}
