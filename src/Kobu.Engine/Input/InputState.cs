namespace Kobu.Engine.Input;

using System.Numerics;

/// <summary>
/// What the player did this frame: the primary pointer (mouse or first touch) in window pixels
/// from the top-left corner, keys, typed characters, the wheel and the gamepad. Fed by a platform or a script.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>The current world's input, which the world sets as it becomes current, so <see cref="Input"/> names no world.</summary>
    internal static InputState? Current { get; set; }
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly List<char> _typed = new(16);
    private readonly List<string> _dropped = new();
    private readonly List<PointerEvent> _pointerEvents = new(4);
    private readonly List<KeyPress> _keyPresses = new(8);
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private readonly List<PadButton> _padPresses = new(8);

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }

    /// <summary>A press began this frame (it may have ended in the same frame too).</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>A press ended this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>
    /// This frame's presses and releases in the order they came, each where it happened: a click
    /// quicker than a frame shows as both, and a release and the next press as two.
    /// </summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;

    public float WheelDelta { get; set; }

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>
    /// This frame's key presses in the order they came, each with the modifiers held as it went
    /// down: a press released within the frame is one too, and so is Ctrl+S when Ctrl was let go
    /// in the same frame. A modifier held when the frame began counts as held for all of them
    /// (windows report the order of presses, not of releases).
    /// </summary>
    public IReadOnlyList<KeyPress> KeyPresses => _keyPresses;

    /// <summary>The modifier keys held now.</summary>
    public KeyModifiers Modifiers =>
        (GetKey(Key.LeftShift) || GetKey(Key.RightShift) ? KeyModifiers.Shift : KeyModifiers.None)
        | (GetKey(Key.LeftControl) || GetKey(Key.RightControl) ? KeyModifiers.Control : KeyModifiers.None)
        | (GetKey(Key.LeftAlt) || GetKey(Key.RightAlt) ? KeyModifiers.Alt : KeyModifiers.None);

    /// <summary>Paths of files dropped onto the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    /// <summary>Whether a gamepad is plugged in (the first one the platform finds).</summary>
    public bool PadConnected { get; private set; }

    /// <summary>A pad was plugged in or pulled out this frame.</summary>
    public bool PadConnectionChanged { get; private set; }

    /// <summary>The pad's left stick, each axis from -1 to 1, x to the right and y downwards.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>
    /// This frame's pad button presses in the order they came; a press released within the frame
    /// is one too, so a quick tap is never lost.
    /// </summary>
    public IReadOnlyList<PadButton> PadPresses => _padPresses;

    public bool GetButton(PadButton button) => _padHeld[(int)button];

    public bool GetButtonDown(PadButton button) => _padDown[(int)button];

    public bool GetButtonUp(PadButton button) => _padUp[(int)button];

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _down[(int)key];

    /// <summary>True when the key went down this frame with at least these modifiers held (Ctrl+S).</summary>
    public bool GetKeyDown(Key key, KeyModifiers modifiers)
    {
        for (var i = 0; i < _keyPresses.Count; i++)
        {
            if (_keyPresses[i].Key == key && (_keyPresses[i].Modifiers & modifiers) == modifiers)
            {
                return true;
            }
        }
        return false;
    }

    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Clears the per-frame edges; held states stay.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _typed.Clear();
        _dropped.Clear();
        _pointerEvents.Clear();
        _keyPresses.Clear();
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        _padPresses.Clear();
        PadConnectionChanged = false;
        PointerPressed = false;
        PointerReleased = false;
        WheelDelta = 0;
    }

    /// <summary>Sets whether the pointer is held now; a change is a press or release at <see cref="PointerPosition"/>.</summary>
    public void SetPointer(bool held) => ReportPointer(new PointerEvent(held, PointerPosition));

    /// <summary>A press at a point; ignored while the pointer is held already.</summary>
    public void PressPointer(Vector2 at) => ReportPointer(new PointerEvent(true, at));

    /// <summary>A release at a point; ignored while the pointer is not held.</summary>
    public void ReleasePointer(Vector2 at) => ReportPointer(new PointerEvent(false, at));

    /// <summary>
    /// A press or release as the window reported it, in order with <see cref="Type"/>; ignored when
    /// it would not change whether the pointer is held.
    /// </summary>
    public void ReportPointer(PointerEvent e)
    {
        if (e.Down == PointerHeld)
        {
            return;
        }
        PointerHeld = e.Down;
        // Reported in order with the typing: what was typed so far came before it.
        e = e with { TypedBefore = _typed.Count };
        if (e.Down)
        {
            PointerPressed = true;
        }
        else
        {
            PointerReleased = true;
        }
        _pointerEvents.Add(e);
    }

    public void SetKey(Key key, bool held)
    {
        var i = (int)key;
        if (held && !_held[i])
        {
            _down[i] = true;
            _keyPresses.Add(new KeyPress(key, Modifiers));
        }
        else if (!held && _held[i])
        {
            _up[i] = true;
        }
        _held[i] = held;
    }

    /// <summary>
    /// A press the window reported this frame, in order with the others: a key held since the last
    /// frame was released and pressed again in between, so it goes up and down again in this frame.
    /// Report a frame's presses before its releases, so the modifiers still held at each are known.
    /// </summary>
    public void PressKey(Key key)
    {
        var i = (int)key;
        _keyPresses.Add(new KeyPress(key, Modifiers));
        if (_held[i])
        {
            _up[i] = true;
        }
        _down[i] = true;
        _held[i] = true;
    }

    public void Type(char c) => _typed.Add(c);

    public void DropFile(string path) => _dropped.Add(path);

    /// <summary>Whether a pad is plugged in now; a change is reported for this frame, and pulling one out lets go of its buttons.</summary>
    public void SetPadConnected(bool connected)
    {
        if (connected == PadConnected)
        {
            return;
        }
        PadConnected = connected;
        PadConnectionChanged = true;
        if (!connected)
        {
            for (var i = 1; i < PadButtonCount; i++)
            {
                SetButton((PadButton)i, false);
            }
            LeftStick = default;
        }
    }

    /// <summary>Sets whether a pad button is held now; going down is a press.</summary>
    public void SetButton(PadButton button, bool held)
    {
        var i = (int)button;
        if (held && !_padHeld[i])
        {
            _padDown[i] = true;
            _padPresses.Add(button);
        }
        else if (!held && _padHeld[i])
        {
            _padUp[i] = true;
        }
        _padHeld[i] = held;
    }

    /// <summary>
    /// A press the platform saw this frame: held for this frame even when it was already let go,
    /// and again after a release and press in between (as <see cref="PressKey"/> does for keys).
    /// </summary>
    public void PressButton(PadButton button)
    {
        var i = (int)button;
        _padPresses.Add(button);
        if (_padHeld[i])
        {
            _padUp[i] = true;
        }
        _padDown[i] = true;
        _padHeld[i] = true;
    }

    /// <summary>
    /// Takes this frame's press of a key away from everything that reads input after the caller (the
    /// widgets acted on it: an Enter that pressed a button must not also answer the screen behind it).
    /// </summary>
    public void Consume(Key key)
    {
        _down[(int)key] = false;
        for (var i = _keyPresses.Count - 1; i >= 0; i--)
        {
            if (_keyPresses[i].Key == key)
            {
                _keyPresses.RemoveAt(i);
            }
        }
    }

    /// <summary>Takes this frame's press of a pad button away from what reads input later.</summary>
    public void Consume(PadButton button)
    {
        _padDown[(int)button] = false;
        while (_padPresses.Remove(button))
        {
        }
    }
}
