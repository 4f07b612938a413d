namespace Kobu.Engine.Ui;

using System.Numerics;

/// <summary>
/// One widget to draw, in the order to draw it: its rectangle in screen pixels, the clip
/// rectangle of the scroll lists around it (when <see cref="IsClipped"/>), and the screen pixels
/// per reference unit at its place (canvas scale times transform scales), for font sizes, corner
/// radii and outline widths. Widgets that draw over their children (the caret of an input field,
/// a list's scroll bar) come after those children, with <see cref="AfterChildren"/> set.
/// </summary>
public readonly record struct UiDrawItem(UiWidget Widget, UiRect Rect, UiRect Clip, bool IsClipped, Vector2 Scale, bool AfterChildren);
