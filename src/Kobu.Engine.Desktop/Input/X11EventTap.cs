namespace Kobu.Engine.Desktop.Input;

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobu.Engine.Input;

/// <summary>
/// Every press and release of the left mouse button and every key press on the window's X display,
/// in the order they came, buttons with where they happened. The window library only keeps the
/// button's state at each frame's poll, so a click that goes down and up between two polls, or a
/// release and the next press, leaves no trace there; and it queues typed letters apart from
/// clicks, so a click on a field and the letters typed after it cannot be told apart from letters
/// typed before it. Xlib hands every event it reads through a per-type converter; this tap wraps
/// the converters of those three events on the display of the window's GL context and notes each
/// one before the library sees it. Where that display cannot be reached (no GLX, another window
/// system) it stays off and the state poll is all there is.
/// </summary>
internal static unsafe class X11EventTap
{
    private const int KeyPress = 2;
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const uint LeftButton = 1;
    private const uint ControlMask = 4;
    private const uint Mod1Mask = 8;
    private const int Capacity = 256;

    private static readonly Lock Gate = new();
    private static readonly TappedEvent[] Pending = new TappedEvent[Capacity];
    private static int _count;
    private static delegate* unmanaged<nint, nint, nint, int> _pressConverter;
    private static delegate* unmanaged<nint, nint, nint, int> _releaseConverter;
    private static delegate* unmanaged<nint, nint, nint, int> _keyConverter;
    private static delegate* unmanaged<XInputEvent*, byte*, int, nuint*, nint, int> _lookupString;

    /// <summary>True once the tap watches the window's display.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>True when key presses are noted too, so letters can be placed among the clicks.</summary>
    public static bool NotesKeys => IsInstalled && _keyConverter is not null;

    /// <summary>
    /// Wraps the converters of the display the current GL context draws on; call it on the
    /// window's thread once the window is open. False when there is no such display to watch.
    /// Key presses are noted only where Xlib can also say what each one types.
    /// </summary>
    public static bool Install()
    {
        if (IsInstalled)
        {
            return true;
        }
        if (!OperatingSystem.IsLinux() || !NativeExports.TryFind(["libGLX.so.0", "libGL.so.1"], "glXGetCurrentDisplay", out var currentDisplay)
            || !NativeExports.TryFind(["libX11.so.6"], "XESetWireToEvent", out var setConverter))
        {
            return false;
        }
        var display = ((delegate* unmanaged<nint>)currentDisplay)();
        if (display == 0)
        {
            return false;
        }
        var set = (delegate* unmanaged<nint, int, nint, nint>)setConverter;
        delegate* unmanaged<nint, nint, nint, int> onPress = &OnPress;
        delegate* unmanaged<nint, nint, nint, int> onRelease = &OnRelease;
        _pressConverter = (delegate* unmanaged<nint, nint, nint, int>)set(display, ButtonPress, (nint)onPress);
        _releaseConverter = (delegate* unmanaged<nint, nint, nint, int>)set(display, ButtonRelease, (nint)onRelease);
        if (NativeExports.TryFind(["libX11.so.6"], "XLookupString", out var lookup))
        {
            _lookupString = (delegate* unmanaged<XInputEvent*, byte*, int, nuint*, nint, int>)lookup;
            delegate* unmanaged<nint, nint, nint, int> onKey = &OnKey;
            _keyConverter = (delegate* unmanaged<nint, nint, nint, int>)set(display, KeyPress, (nint)onKey);
        }
        IsInstalled = _pressConverter is not null && _releaseConverter is not null;
        return IsInstalled;
    }

    /// <summary>Moves the events noted since the last call into <paramref name="into"/>, oldest first; returns how many.</summary>
    public static int Drain(Span<TappedEvent> into)
    {
        lock (Gate)
        {
            var n = Math.Min(_count, into.Length);
            Pending.AsSpan(0, n).CopyTo(into);
            Pending.AsSpan(n, _count - n).CopyTo(Pending);
            _count -= n;
            return n;
        }
    }

    /// <summary>
    /// Whether a noted key press types a letter, as the window library counts them (none with Ctrl
    /// or Alt held, none for control characters), and which one where Xlib can name it (Latin-1 and
    /// Unicode key symbols; 0 otherwise). Call it on the window's thread.
    /// </summary>
    public static bool Types(in TappedEvent key, out int codepoint)
    {
        codepoint = 0;
        if (!key.IsKey || _lookupString is null || (key.Key.state & (ControlMask | Mod1Mask)) != 0)
        {
            return false;
        }
        var copy = key.Key;
        var text = stackalloc byte[16];
        nuint keysym = 0;
        var length = _lookupString(&copy, text, 16, &keysym, 0);
        if (length > 0)
        {
            // Latin-1, whose bytes are their own code points.
            var first = text[0];
            codepoint = first;
            return first >= 0x20 && first != 0x7F && (first < 0x80 || first >= 0xA0);
        }
        if ((keysym & 0xFF000000) == 0x01000000)
        {
            codepoint = (int)(keysym & 0x00FFFFFF);
            return codepoint >= 0x20;
        }
        // Other letters outside Latin-1 come back as their key symbol alone; the window library types those too.
        return keysym is > 0x20 and < 0xFE00;
    }

    [UnmanagedCallersOnly]
    private static int OnPress(nint display, nint xevent, nint wire) => Convert(_pressConverter, display, xevent, wire);

    [UnmanagedCallersOnly]
    private static int OnRelease(nint display, nint xevent, nint wire) => Convert(_releaseConverter, display, xevent, wire);

    [UnmanagedCallersOnly]
    private static int OnKey(nint display, nint xevent, nint wire) => Convert(_keyConverter, display, xevent, wire);

    private static int Convert(delegate* unmanaged<nint, nint, nint, int> original, nint display, nint xevent, nint wire)
    {
        var converted = original(display, xevent, wire);
        if (converted == 0)
        {
            return converted;
        }
        ref readonly var e = ref Unsafe.AsRef<XInputEvent>((void*)xevent);
        var noted = e.type == KeyPress
            ? new TappedEvent(true, default, e)
            : e.detail == LeftButton ? new TappedEvent(false, new PointerEvent(e.type == ButtonPress, new Vector2(e.x, e.y)), default) : (TappedEvent?)null;
        if (noted is { } tapped)
        {
            lock (Gate)
            {
                // A frame that takes this many events keeps the first ones; letters past them still
                // arrive (after the clicks), and the state poll still ends where the button is.
                if (_count < Capacity)
                {
                    Pending[_count++] = tapped;
                }
            }
        }
        return converted;
    }
}
