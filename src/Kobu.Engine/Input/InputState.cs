namespace Kobu.Engine.Input;

using System.Numerics;

/// <summary>
/// What the player did this frame: the primary pointer (mouse or first touch) in window pixels
/// from the top-left corner, keys, typed characters and the wheel. Fed by a platform or a script.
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

    /// <summary>Paths of files dropped onto the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _down[(int)key];

    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Clears the per-frame edges; held states stay.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _typed.Clear();
        _dropped.Clear();
        _pointerEvents.Clear();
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

    /// <summary>A press or release as the window reported it; ignored when it would not change whether the pointer is held.</summary>
    public void ReportPointer(PointerEvent e)
    {
        if (e.Down == PointerHeld)
        {
            return;
        }
        PointerHeld = e.Down;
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
        }
        else if (!held && _held[i])
        {
            _up[i] = true;
        }
        _held[i] = held;
    }

    /// <summary>
    /// A press the window reported this frame: a key held since the last frame was released and
    /// pressed again in between, so it goes up and down again in this frame.
    /// </summary>
    public void PressKey(Key key)
    {
        var i = (int)key;
        if (_held[i])
        {
            _up[i] = true;
        }
        _down[i] = true;
        _held[i] = true;
    }

    public void Type(char c) => _typed.Add(c);

    public void DropFile(string path) => _dropped.Add(path);
}
