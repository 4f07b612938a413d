namespace Kobu.Engine.Input;

using System.Numerics;

/// <summary>A press (<see cref="Down"/>) or release of the primary pointer, where it happened in window pixels.</summary>
public readonly record struct PointerEvent(bool Down, Vector2 Position);
