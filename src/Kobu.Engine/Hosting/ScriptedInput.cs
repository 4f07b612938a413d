namespace Kobu.Engine.Hosting;

using System.Numerics;
using Kobu.Engine.Input;

/// <summary>Input a test sets before each frame: pointer position and button, keys, typed text.</summary>
public sealed class ScriptedInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> _held = new();
    private readonly Queue<char> _typed = new();
    private readonly Queue<string> _dropped = new();
    private readonly HashSet<Key> _tapKeys = new();
    private readonly Queue<PointerEvent> _pointerEvents = new();
    private Vector2 _pointer;
    private bool _pointerHeld;
    private float _wheel;
    private bool _anyHeldLastFrame;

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
        _pointerEvents.Enqueue(e);
        _pointer = e.Position;
        _pointerHeld = e.Down;
    }

    public void HoldKey(Key key) => _held.Add(key);

    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>Holds a key for the next frame only.</summary>
    public void TapKey(Key key) => _tapKeys.Add(key);

    public void Type(string text)
    {
        foreach (var c in text)
        {
            _typed.Enqueue(c);
        }
    }

    public void Scroll(float delta) => _wheel += delta;

    /// <summary>Drops a file onto the window in the next frame.</summary>
    public void DropFile(string path) => _dropped.Enqueue(path);

    public void Poll(InputState state)
    {
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
        state.PointerPosition = _pointer;
        while (_pointerEvents.TryDequeue(out var e))
        {
            state.ReportPointer(e);
        }
        state.SetPointer(_pointerHeld);
        state.WheelDelta = _wheel;
        _wheel = 0;
        if (_held.Count > 0 || _tapKeys.Count > 0 || _anyHeldLastFrame)
        {
            foreach (var key in AllKeys)
            {
                if (key == Key.None)
                {
                    continue;
                }
                if (_tapKeys.Contains(key) && !_held.Contains(key))
                {
                    // A tap right after a tap of the same key is a new press, not a longer hold.
                    state.PressKey(key);
                }
                else
                {
                    state.SetKey(key, _held.Contains(key));
                }
            }
        }
        _anyHeldLastFrame = _held.Count > 0 || _tapKeys.Count > 0;
        _tapKeys.Clear();
        while (_typed.Count > 0)
        {
            state.Type(_typed.Dequeue());
        }
        while (_dropped.Count > 0)
        {
            state.DropFile(_dropped.Dequeue());
        }
    }
}
