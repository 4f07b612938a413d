namespace Kobu.Engine.Desktop.Input;

using System.Globalization;
using System.Numerics;
using Kobu.Engine.Input;
using Raylib_cs;

/// <summary>
/// Fills the engine's input from the window each frame: the mouse as the primary pointer (the first
/// touch where there is one), every engine key, typed characters and the wheel, and the window size.
/// A key pressed and released between two frames still counts as pressed for one frame, and so
/// does a click: on X11 every button press and release reaches the frame where it happened, in
/// order with the letters typed around it. The first gamepad found is read too: its buttons (each
/// press the library saw since the last poll, also one already let go) and its left stick.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    // The window library's queue of typed letters holds this many a frame and drops the rest.
    private const int LibraryLettersAFrame = 16;

    // The window library numbers up to four pads.
    private const int MaxPads = 4;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();
    private readonly bool[] _pressedNow = new bool[AllKeys.Length];
    private readonly TappedEvent[] _tapped = new TappedEvent[256];
    private readonly List<int> _chars = new(64);
    private readonly TextWriter? _echo;

    /// <param name="echo">Where to print each press, release and typed character, or null.</param>
    public RaylibInput(TextWriter? echo = null)
    {
        _echo = echo;
        X11EventTap.Install();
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

        _chars.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            _chars.Add(c);
            if (_echo is not null)
            {
                _echo.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: char {c}"));
            }
        }
        var tapped = X11EventTap.IsInstalled ? X11EventTap.Drain(_tapped) : 0;
        var typed = 0;
        if (!X11EventTap.NotesKeys)
        {
            // No order to go by: the letters count as typed before this frame's clicks, the usual case.
            while (typed < _chars.Count)
            {
                Type(state, _chars[typed++]);
            }
        }
        var buttons = 0;
        // Event points are the window's pixels; the pointer is read in its screen units.
        var scale = new Vector2(
            state.ScreenWidth / (float)Math.Max(1, Raylib.GetRenderWidth()),
            state.ScreenHeight / (float)Math.Max(1, Raylib.GetRenderHeight()));
        for (var i = 0; i < tapped; i++)
        {
            if (_tapped[i].IsKey)
            {
                // The letter each key press typed, in order with the clicks around it. The library
                // keeps 16 letters a frame; past them, and only then, the tap's own reading of the
                // press stands in (a letter still to come from the library would be typed twice).
                if (X11EventTap.Types(_tapped[i], out var codepoint))
                {
                    if (typed < _chars.Count)
                    {
                        Type(state, _chars[typed++]);
                    }
                    else if (codepoint != 0 && _chars.Count >= LibraryLettersAFrame)
                    {
                        Type(state, codepoint);
                        _echo?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: char {codepoint}"));
                    }
                }
                continue;
            }
            buttons++;
            state.ReportPointer(_tapped[i].Pointer with { Position = _tapped[i].Pointer.Position * scale });
        }
        // Letters no noted press accounts for come after the frame's clicks rather than not at all.
        while (typed < _chars.Count)
        {
            Type(state, _chars[typed++]);
        }
        if (buttons == 0)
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

        // The library's queue holds every press since the last poll in order, also one already
        // released; it reports no releases, so presses go in first, while the modifiers held at
        // the last poll still count, and each key's state after them.
        Array.Clear(_pressedNow);
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyMap.ToEngine((KeyboardKey)k);
            if (key != Key.None)
            {
                // Also when it was held at the last poll: released and pressed again since then.
                state.PressKey(key);
                _pressedNow[(int)key] = true;
                if (_echo is not null)
                {
                    EchoKey(state.KeyPresses[^1]);
                }
            }
        }
        for (var i = 1; i < AllKeys.Length; i++)
        {
            if (_pressedNow[i])
            {
                // Held for this frame even when already released: the release shows next frame.
                continue;
            }
            var key = AllKeys[i];
            var alt = KeyMap.AlternateFor(key);
            state.SetKey(key, Raylib.IsKeyDown(KeyMap.For(key)) || (alt != KeyboardKey.Null && Raylib.IsKeyDown(alt)));
        }

        // Ctrl+V types the clipboard's text (one line of it) into the focused field.
        if (state.GetKeyDown(Key.V, KeyModifiers.Control))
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
        PollPad(state);
    }

    private void PollPad(InputState state)
    {
        var pad = -1;
        for (var i = 0; i < MaxPads && pad < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                pad = i;
            }
        }
        var wasConnected = state.PadConnected;
        state.SetPadConnected(pad >= 0);
        if (_echo is not null && wasConnected != state.PadConnected)
        {
            _echo.WriteLine(state.PadConnected ? "input: pad connected" : "input: pad disconnected");
        }
        if (pad < 0)
        {
            return;
        }
        state.LeftStick = new Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        for (var i = 1; i < PadButtons.Length; i++)
        {
            var button = PadButtons[i];
            var native = KeyMap.For(button);
            if (Raylib.IsGamepadButtonPressed(pad, native))
            {
                state.PressButton(button);
                _echo?.WriteLine($"input: pad {button}");
            }
            else
            {
                state.SetButton(button, Raylib.IsGamepadButtonDown(pad, native));
            }
        }
    }

    private static void Type(InputState state, int codepoint)
    {
        if (codepoint > 0xFFFF)
        {
            var pair = char.ConvertFromUtf32(codepoint);
            state.Type(pair[0]);
            state.Type(pair[1]);
        }
        else
        {
            state.Type((char)codepoint);
        }
    }

    private void EchoKey(KeyPress press)
    {
        var modifiers = press.Modifiers == KeyModifiers.None ? "" : " " + press.Modifiers.ToString().Replace(", ", "+", StringComparison.Ordinal);
        _echo!.WriteLine($"input: key {press.Key}{modifiers}");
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
