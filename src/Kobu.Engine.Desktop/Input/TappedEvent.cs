namespace Kobu.Engine.Desktop.Input;

using Kobu.Engine.Input;

/// <summary>One event the X11 tap noted: a left-button press or release, or a key press (kept whole, to be read later).</summary>
internal readonly record struct TappedEvent(bool IsKey, PointerEvent Pointer, XInputEvent Key);
