namespace Kobu.Engine.Desktop.Input;

using System.Runtime.InteropServices;

/// <summary>Xlib's XButtonEvent as it lies in memory (long and pointers are native-sized).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct XButtonEvent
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
    public uint button;
    public int same_screen;
}
