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

    /// <summary>
    /// Called, while the window opens, when the window library reports that it could not start.
    /// The library then goes on into drawing set-up without a context and crashes the process, so
    /// this must end the process itself; it gets what the library said.
    /// </summary>
    public static Action<IReadOnlyList<string>>? PlatformFailed;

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
            bool held;
            List<string>? failure = null;
            lock (Gate)
            {
                held = _held is not null;
                if (held)
                {
                    _held!.Add(message);
                    if (message.StartsWith("GLFW: Failed to initialize GLFW", StringComparison.Ordinal))
                    {
                        failure = [.. _held];
                    }
                }
            }
            if (failure is not null)
            {
                PlatformFailed?.Invoke(failure);
            }
            if (held)
            {
                return;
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
