namespace Kobu.Engine.Physics;

using System.Numerics;

/// <summary>A volume's enclosing box in world space: all that the sweep reads of a volume that meets no other.</summary>
internal readonly record struct TriggerBox(Vector3 Min, Vector3 Max);
