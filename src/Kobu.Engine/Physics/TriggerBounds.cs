namespace Kobu.Engine.Physics;

using System.Numerics;

/// <summary>A volume's world bounds: its enclosing box, its centre, and its radius (negative for a box).</summary>
internal readonly record struct TriggerBounds(Vector3 Min, Vector3 Max, Vector3 Center, float Radius);
