namespace Kobu.Engine.Desktop.Input;

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobu.Engine.Input;

/// <summary>
/// Every press and release of the left mouse button on the window's X display, in order, with
/// where it happened. The window library only keeps the button's state at each frame's poll, so
/// a click that goes down and up between two polls, or a release and the next press, leaves no
/// trace there. Xlib hands every event it reads through a per-type converter; this tap wraps the
/// converters of the two button events on the display of the window's GL context and notes each
/// one before the library sees it. Where that display cannot be reached (no GLX, another window
/// system) it stays off and the state poll is all there is.
/// </summary>
internal static unsafe class X11ButtonTap
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const uint LeftButton = 1;
    private const int Capacity = 64;

    private static readonly Lock Gate = new();
    private static readonly PointerEvent[] Pending = new PointerEvent[Capacity];
    private static int _count;
    private static delegate* unmanaged<nint, nint, nint, int> _pressConverter;
    private static delegate* unmanaged<nint, nint, nint, int> _releaseConverter;

    /// <summary>True once the tap watches the window's display.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>
    /// Wraps the button converters of the display the current GL context draws on; call it on the
    /// window's thread once the window is open. False when there is no such display to watch.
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
        IsInstalled = _pressConverter is not null && _releaseConverter is not null;
        return IsInstalled;
    }

    /// <summary>
    /// Moves the events noted since the last call into <paramref name="into"/>, oldest first, each
    /// where it happened in the window's pixels; returns how many.
    /// </summary>
    public static int Drain(Span<PointerEvent> into)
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

    [UnmanagedCallersOnly]
    private static int OnPress(nint display, nint xevent, nint wire) => Convert(_pressConverter, display, xevent, wire);

    [UnmanagedCallersOnly]
    private static int OnRelease(nint display, nint xevent, nint wire) => Convert(_releaseConverter, display, xevent, wire);

    private static int Convert(delegate* unmanaged<nint, nint, nint, int> original, nint display, nint xevent, nint wire)
    {
        var converted = original(display, xevent, wire);
        if (converted == 0)
        {
            return converted;
        }
        ref readonly var e = ref Unsafe.AsRef<XButtonEvent>((void*)xevent);
        if (e.button == LeftButton)
        {
            lock (Gate)
            {
                // A frame that takes this many clicks keeps the first ones; the state poll still ends where the button is.
                if (_count < Capacity)
                {
                    Pending[_count++] = new PointerEvent(e.type == ButtonPress, new Vector2(e.x, e.y));
                }
            }
        }
        return converted;
    }
}
