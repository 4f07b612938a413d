/*
 * Sets a UiText's vertical placement, which starts as Middle although the enum's zero value is
 * Top.
 */
namespace Kobu.Engine.Ui;

public enum UiVerticalAlign
{
    Top,
    Middle,
    Bottom,
}
