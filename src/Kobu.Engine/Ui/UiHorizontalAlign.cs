/*
 * Where a label's text sits across its rectangle; Left is zero.
 */
namespace Kobu.Engine.Ui;

public enum UiHorizontalAlign
{
    Left,
    Center,
    Right,
}
