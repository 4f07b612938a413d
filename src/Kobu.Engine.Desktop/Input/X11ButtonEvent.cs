namespace Kobu.Engine.Desktop.Input;

/// <summary>A press (or release) of the left mouse button at a point in the window's pixels.</summary>
internal readonly record struct X11ButtonEvent(bool Down, int X, int Y);
