namespace Kobu.Engine.Desktop.Diagnostics;

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kobu.Engine.Diagnostics;
using Raylib_cs;

/// <summary>
/// Routes the library's own warnings and errors into the engine's debug log (its chatty start-up
/// information is dropped). While the window opens they are held back, so a failure can be told in
/// one line of its own.
/// </summary>
internal static class RaylibLog
{
    private static readonly Lock Gate = new();
    private static List<string>? _held;

    public static unsafe void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    public static void Hold()
    {
        lock (Gate)
        {
            _held = new List<string>();
        }
    }

    /// <summary>Stops holding messages back and returns them; logs them too when asked.</summary>
    public static IReadOnlyList<string> Release(bool log)
    {
        List<string> held;
        lock (Gate)
        {
            held = _held ?? new List<string>();
            _held = null;
        }
        if (log)
        {
            foreach (var message in held)
            {
                Debug.LogWarning("raylib: " + message);
            }
        }
        return held;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning)
            {
                return;
            }
            var message = Logging.GetLogMessage((nint)text, (nint)args).TrimEnd();
            lock (Gate)
            {
                if (_held is not null)
                {
                    _held.Add(message);
                    return;
                }
            }
            if (level >= (int)TraceLogLevel.Error)
            {
                Debug.LogError("raylib: " + message);
            }
            else
            {
                Debug.LogWarning("raylib: " + message);
            }
        }
        catch (Exception)
        {
            // A log line that cannot be formatted is dropped; nothing may escape into native code.
        }
    }
}
