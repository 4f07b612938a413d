/*
 * Calls widget callbacks from a pooled copy of their list, so a callback can edit that list
 * without disturbing the loop. Both overloads work alike, one passing a value along, and send
 * exceptions to Report. Nothing is kept between calls, so callbacks may nest them.
 */
namespace Kobu.Engine.Ui;

using System.Buffers;
using Kobu.Engine.Diagnostics;

/// <summary>
/// Runs a widget's handlers in the order they were added. A failing handler is logged and ends
/// only itself; handlers added or removed meanwhile take effect from the next call.
/// </summary>
internal static class UiListeners
{
    public static void Invoke(List<Action> listeners, UiWidget owner, string what)
    {
        var count = listeners.Count;
        if (count == 0)
        {
            return;
        }
        // Rent may return a longer array, say 16 slots for 3 handlers, so the loop stops at count,
        // not at the array's length.
        var snapshot = ArrayPool<Action>.Shared.Rent(count);
        listeners.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i]();
                }
                catch (Exception ex)
                {
                    Report(owner, what, ex);
                }
            }
        }
        finally
        {
            // Clearing the used slots keeps the shared pool from holding the handlers, and
            // whatever they capture, alive.
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action>.Shared.Return(snapshot);
        }
    }

    public static void Invoke<T>(List<Action<T>> listeners, T value, UiWidget owner, string what)
    {
        var count = listeners.Count;
        if (count == 0)
        {
            return;
        }
        var snapshot = ArrayPool<Action<T>>.Shared.Rent(count);
        listeners.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    // Each handler gets the value passed in, even if an earlier one has changed
                    // the widget since.
                    snapshot[i](value);
                }
                catch (Exception ex)
                {
                    Report(owner, what, ex);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Action<T>>.Shared.Return(snapshot);
        }
    }

    private static void Report(UiWidget owner, string what, Exception ex) =>
        Debug.LogError($"{owner.GetType().Name} '{owner.Name}' {what} handler failed: {ex}");
}
