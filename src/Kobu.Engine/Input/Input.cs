namespace Kobu.Engine.Input;

using System.Numerics;

/// <summary>Shortcut to the current world's input state.</summary>
public static class Input
{
    private static InputState State => InputState.Current ?? throw new InvalidOperationException("No world is running: start a host first.");

    public static Vector2 PointerPosition => State.PointerPosition;

    public static bool PointerPressed => State.PointerPressed;

    public static bool PointerHeld => State.PointerHeld;

    public static bool PointerReleased => State.PointerReleased;

    public static int ScreenWidth => State.ScreenWidth;

    public static int ScreenHeight => State.ScreenHeight;

    public static IReadOnlyList<string> DroppedFiles => State.DroppedFiles;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>True when the key went down this frame with at least these modifiers held (Ctrl+S).</summary>
    public static bool GetKeyDown(Key key, KeyModifiers modifiers) => State.GetKeyDown(key, modifiers);

    public static IReadOnlyList<KeyPress> KeyPresses => State.KeyPresses;

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool PadConnected => State.PadConnected;

    /// <summary>A pad was plugged in or pulled out this frame.</summary>
    public static bool PadConnectionChanged => State.PadConnectionChanged;

    public static Vector2 LeftStick => State.LeftStick;

    public static IReadOnlyList<PadButton> PadPresses => State.PadPresses;

    public static bool GetButton(PadButton button) => State.GetButton(button);

    public static bool GetButtonDown(PadButton button) => State.GetButtonDown(button);
}
