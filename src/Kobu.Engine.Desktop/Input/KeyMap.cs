/*
 * Translates keys between the engine's numbering and the window library's, and pad buttons from
 * the engine's to the library's. Build fills two arrays once, when the type is initialised, both
 * indexed by the engine key's number. For and AlternateFor read them directly, while ToEngine
 * searches them the other way round. RaylibInput uses ToEngine for queued presses and the two
 * lookups to ask whether a key is held.
 */
namespace Kobu.Engine.Desktop.Input;

using Kobu.Engine.Input;
using Raylib_cs;

/// <summary>The window's key for every engine key (two where the keypad has a twin), and its button for every pad button.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Build also assigns Alternates through its out argument. Alternates must stay without an
    /// initializer: one would run after this line and overwrite the filled array.
    /// </summary>
    private static readonly KeyboardKey[] Primary = Build(out Alternates);
    private static readonly KeyboardKey[] Alternates;

    public static KeyboardKey For(Key key) => Primary[(int)key];

    /// <summary>
    /// Null where the key has no twin, so callers test for that before asking the window about it.
    /// </summary>
    public static KeyboardKey AlternateFor(Key key) => Alternates[(int)key];

    /// <summary>
    /// A button without an arm gives Unknown rather than an exception, unlike a key missing from
    /// Build.
    /// </summary>
    public static GamepadButton For(PadButton button) => button switch
    {
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        PadButton.Y => GamepadButton.RightFaceUp,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.LeftTrigger => GamepadButton.LeftTrigger2,
        PadButton.RightTrigger => GamepadButton.RightTrigger2,
        PadButton.DPadUp => GamepadButton.LeftFaceUp,
        PadButton.DPadDown => GamepadButton.LeftFaceDown,
        PadButton.DPadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DPadRight => GamepadButton.LeftFaceRight,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.Back => GamepadButton.MiddleLeft,
        PadButton.LeftStick => GamepadButton.LeftThumb,
        PadButton.RightStick => GamepadButton.RightThumb,
        _ => GamepadButton.Unknown,
    };

    /// <summary>The engine key of a window key, or <see cref="Key.None"/>.</summary>
    public static Key ToEngine(KeyboardKey key)
    {
        // Most slots of Alternates hold Null, so without this check the search would return the
        // first key that has no twin.
        if (key == KeyboardKey.Null)
        {
            return Key.None;
        }
        // Starts past slot 0, which stands for Key.None.
        for (var i = 1; i < Primary.Length; i++)
        {
            if (Primary[i] == key || Alternates[i] == key)
            {
                return (Key)i;
            }
        }
        return Key.None;
    }

    private static KeyboardKey[] Build(out KeyboardKey[] alternates)
    {
        // The count serves as the array size, so the key values must run from 0 without gaps.
        var count = Enum.GetValues<Key>().Length;
        var map = new KeyboardKey[count];
        alternates = new KeyboardKey[count];
        foreach (var key in Enum.GetValues<Key>())
        {
            // The ranges rely on both enums listing their letters, digits and function keys in the
            // same unbroken order: Key.C is 2 past Key.A and so gives KeyboardKey.A + 2. A key
            // added to the enum without an arm here throws as soon as this class is first used.
            map[(int)key] = key switch
            {
                Key.None => KeyboardKey.Null,
                Key.Space => KeyboardKey.Space,
                Key.Enter => KeyboardKey.Enter,
                Key.Escape => KeyboardKey.Escape,
                Key.Tab => KeyboardKey.Tab,
                Key.Backspace => KeyboardKey.Backspace,
                Key.Delete => KeyboardKey.Delete,
                Key.Left => KeyboardKey.Left,
                Key.Right => KeyboardKey.Right,
                Key.Up => KeyboardKey.Up,
                Key.Down => KeyboardKey.Down,
                Key.Home => KeyboardKey.Home,
                Key.End => KeyboardKey.End,
                Key.LeftShift => KeyboardKey.LeftShift,
                Key.RightShift => KeyboardKey.RightShift,
                Key.LeftControl => KeyboardKey.LeftControl,
                Key.RightControl => KeyboardKey.RightControl,
                Key.LeftAlt => KeyboardKey.LeftAlt,
                Key.RightAlt => KeyboardKey.RightAlt,
                >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
                >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
                _ => throw new InvalidOperationException($"{nameof(KeyMap)} has no window key for {key}."),
            };
            // Digit7 gives Kp0 + 7, the keypad's 7.
            alternates[(int)key] = key switch
            {
                Key.Enter => KeyboardKey.KpEnter,
                >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Kp0 + (key - Key.Digit0),
                _ => KeyboardKey.Null,
            };
        }
        return map;
    }
}
