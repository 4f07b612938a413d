namespace Kobu.Engine.Input;

using System.Numerics;

/// <summary>
/// What the player did this frame: the primary pointer (mouse or first touch) in window pixels
/// from the top-left corner, keys, typed characters and the wheel. Fed by a platform or a script.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly List<char> _typed = new(16);
    private readonly List<string> _dropped = new();

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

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
        PointerPressed = false;
        PointerReleased = false;
        WheelDelta = 0;
    }

    public void SetPointer(bool held)
    {
        if (held && !PointerHeld)
        {
            PointerPressed = true;
        }
        else if (!held && PointerHeld)
        {
            PointerReleased = true;
        }
        PointerHeld = held;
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

    public void Type(char c) => _typed.Add(c);

    public void DropFile(string path) => _dropped.Add(path);
}
