namespace Kobu.Engine.Input;

using System.Numerics;

/// <summary>A press (<see cref="Down"/>) or release of the primary pointer, where it happened in window pixels.</summary>
public readonly record struct PointerEvent(bool Down, Vector2 Position)
{
    /// <summary>
    /// How many of the frame's typed characters came before it: letters typed before a click on
    /// another field still belong to the field that had the focus, the ones after it to the new one.
    /// </summary>
    public int TypedBefore { get; init; }
}
