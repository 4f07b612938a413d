namespace Kobu.Engine.Desktop.Input;

using System.Globalization;
using System.Numerics;
using Kobu.Engine.Input;
using Raylib_cs;

/// <summary>
/// Fills the engine's input from the window each frame: the mouse as the primary pointer (the first
/// touch where there is one), every engine key, typed characters and the wheel, and the window size.
/// A key pressed and released between two frames still counts as pressed for one frame, and so
/// does a click: on X11 every button press and release reaches the frame where it happened.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly bool[] _pressedNow = new bool[AllKeys.Length];
    private readonly PointerEvent[] _buttons = new PointerEvent[16];
    private readonly TextWriter? _echo;

    /// <param name="echo">Where to print each press, release and typed character, or null.</param>
    public RaylibInput(TextWriter? echo = null)
    {
        _echo = echo;
        X11ButtonTap.Install();
    }

    public void Poll(InputState state)
    {
        state.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        state.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());

        Vector2 pointer;
        bool held;
        if (Raylib.GetTouchPointCount() > 0 && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            pointer = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            pointer = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        }
        state.PointerPosition = pointer;
        var tapped = X11ButtonTap.IsInstalled ? X11ButtonTap.Drain(_buttons) : 0;
        if (tapped > 0)
        {
            // Event points are the window's pixels; the pointer is read in its screen units.
            var scale = new Vector2(
                state.ScreenWidth / (float)Math.Max(1, Raylib.GetRenderWidth()),
                state.ScreenHeight / (float)Math.Max(1, Raylib.GetRenderHeight()));
            for (var i = 0; i < tapped; i++)
            {
                state.ReportPointer(_buttons[i] with { Position = _buttons[i].Position * scale });
            }
        }
        else
        {
            // No button event came (or none can be watched): the library's state, which also
            // holds a release it makes up itself when the window loses the focus.
            state.SetPointer(held);
        }
        if (_echo is not null)
        {
            Echo(state.PointerEvents);
        }
        state.WheelDelta = Raylib.GetMouseWheelMove();

        Array.Clear(_pressedNow);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToEngine((KeyboardKey)k);
            if (key != Key.None)
            {
                _pressedNow[(int)key] = true;
                _echo?.WriteLine($"input: key {key}");
            }
        }
        for (var i = 1; i < AllKeys.Length; i++)
        {
            var key = AllKeys[i];
            var alt = KeyMap.AlternateFor(key);
            if (_pressedNow[i])
            {
                // Also when it was held at the last poll: released and pressed again since then.
                state.PressKey(key);
                continue;
            }
            state.SetKey(key, Raylib.IsKeyDown(KeyMap.For(key)) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt)));
        }

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c > 0xFFFF)
            {
                var s = char.ConvertFromUtf32(c);
                state.Type(s[0]);
                state.Type(s[1]);
            }
            else
            {
                state.Type((char)c);
            }
            if (_echo is not null)
            {
                _echo.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: char {c}"));
            }
        }

        // Ctrl+V types the clipboard's text (one line of it) into the focused field.
        if (_pressedNow[(int)Key.V] && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)))
        {
            foreach (var ch in (Raylib.GetClipboardText_() ?? "").Split('\n')[0])
            {
                if (!char.IsControl(ch))
                {
                    state.Type(ch);
                }
            }
        }
        if (Raylib.IsFileDropped())
        {
            DropFiles(state);
        }
    }

    private void Echo(IReadOnlyList<PointerEvent> events)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            _echo!.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: {(e.Down ? "press" : "release")} {e.Position.X:0} {e.Position.Y:0}"));
        }
    }

    private static unsafe void DropFiles(InputState state)
    {
        var files = Raylib.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < files.Count; i++)
            {
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)files.Paths[i]) is { Length: > 0 } path)
                {
                    state.DropFile(path);
                }
            }
        }
        finally
        {
            Raylib.UnloadDroppedFiles(files);
        }
    }
}
