namespace Kobu.Engine.Hosting;

using System.Numerics;
using Kobu.Engine.Input;

/// <summary>Input a test sets before each frame: pointer position and button, keys, typed text, a simulated gamepad.</summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> _held = new();
    private readonly Queue<string> _dropped = new();
    private readonly List<Key> _tapKeys = new();
    // Typed characters and queued presses and releases, in the order the script gave them.
    private readonly Queue<(PointerEvent? Pointer, char Typed)> _events = new();
    private Vector2 _pointer;
    private bool _pointerHeld;
    private float _wheel;
    private bool _anyHeldLastFrame;
    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>();
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly List<PadButton> _padTaps = new();
    private bool _padConnected;
    private Vector2 _stick;

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    public void MovePointer(Vector2 position) => _pointer = position;

    public void PointerDown(Vector2 position)
    {
        _pointer = position;
        _pointerHeld = true;
    }

    public void PointerUp() => _pointerHeld = false;

    /// <summary>
    /// A press that comes before the next frame, in order with the other queued presses and
    /// releases; several in one frame are what a window sees of a click quicker than a frame.
    /// </summary>
    public void QueuePress(Vector2 position) => Queue(new PointerEvent(true, position));

    /// <summary>A release that comes before the next frame, in order with the queued presses.</summary>
    public void QueueRelease(Vector2 position) => Queue(new PointerEvent(false, position));

    private void Queue(PointerEvent e)
    {
        _events.Enqueue((e, '\0'));
        _pointer = e.Position;
        _pointerHeld = e.Down;
    }

    public void HoldKey(Key key) => _held.Add(key);

    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>
    /// Presses a key for the next frame only, in order with the frame's other taps; released within
    /// the frame, as a press quicker than a frame is. Keys released for the same frame count as
    /// released after it (Ctrl held, then S tapped as Ctrl is let go, is Ctrl+S).
    /// </summary>
    public void TapKey(Key key)
    {
        if (!_tapKeys.Contains(key))
        {
            _tapKeys.Add(key);
        }
    }

    /// <summary>Types text before the next frame, in order with the queued presses and releases.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            _events.Enqueue((null, c));
        }
    }

    public void Scroll(float delta) => _wheel += delta;

    /// <summary>Plugs the simulated pad in or pulls it out, from the next frame on.</summary>
    public void ConnectPad(bool connected = true)
    {
        _padConnected = connected;
        if (!connected)
        {
            _padHeld.Clear();
            _padTaps.Clear();
            _stick = default;
        }
    }

    public void HoldButton(PadButton button) => _padHeld.Add(button);

    public void ReleaseButton(PadButton button) => _padHeld.Remove(button);

    /// <summary>Presses a pad button for the next frame only, released within it (a tap quicker than a frame).</summary>
    public void TapButton(PadButton button)
    {
        if (!_padTaps.Contains(button))
        {
            _padTaps.Add(button);
        }
    }

    /// <summary>Holds the left stick at a position (each axis -1 to 1, y downwards) until moved again.</summary>
    public void SetStick(Vector2 position) => _stick = position;

    /// <summary>Drops a file onto the window in the next frame.</summary>
    public void DropFile(string path) => _dropped.Enqueue(path);

    public void Poll(InputState state)
    {
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
        state.PointerPosition = _pointer;
        while (_events.TryDequeue(out var e))
        {
            if (e.Pointer is { } pointer)
            {
                state.ReportPointer(pointer);
            }
            else
            {
                state.Type(e.Typed);
            }
        }
        state.SetPointer(_pointerHeld);
        state.WheelDelta = _wheel;
        _wheel = 0;
        if (_held.Count > 0 || _tapKeys.Count > 0 || _anyHeldLastFrame)
        {
            // Presses first, as a window reports them, so the modifiers held at each are still down.
            foreach (var key in _tapKeys)
            {
                if (!_held.Contains(key))
                {
                    // A tap right after a tap of the same key is a new press, not a longer hold.
                    state.PressKey(key);
                }
            }
            foreach (var key in AllKeys)
            {
                if (key != Key.None && (_held.Contains(key) || !_tapKeys.Contains(key)))
                {
                    state.SetKey(key, _held.Contains(key));
                }
            }
        }
        _anyHeldLastFrame = _held.Count > 0 || _tapKeys.Count > 0;
        _tapKeys.Clear();
        PollPad(state);
        while (_dropped.Count > 0)
        {
            state.DropFile(_dropped.Dequeue());
        }
    }

    private void PollPad(InputState state)
    {
        state.SetPadConnected(_padConnected);
        if (!_padConnected)
        {
            return;
        }
        state.LeftStick = _stick;
        foreach (var button in _padTaps)
        {
            if (!_padHeld.Contains(button))
            {
                state.PressButton(button);
            }
        }
        foreach (var button in AllButtons)
        {
            if (button != PadButton.None && (_padHeld.Contains(button) || !_padTaps.Contains(button)))
            {
                state.SetButton(button, _padHeld.Contains(button));
            }
        }
        _padTaps.Clear();
    }
}
