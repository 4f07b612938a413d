namespace Kobu.Engine.Desktop.Input;

using System.Runtime.InteropServices;

/// <summary>
/// Xlib's XButtonEvent and XKeyEvent as they lie in memory (long and pointers are native-sized):
/// the two share every field, the last but one being the button or the key code.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct XInputEvent
{
    public int type;
    public nuint serial;
    public int send_event;
    public nint display;
    public nuint window;
    public nuint root;
    public nuint subwindow;
    public nuint time;
    public int x;
    public int y;
    public int x_root;
    public int y_root;
    public uint state;
    public uint detail;
    public int same_screen;
}
