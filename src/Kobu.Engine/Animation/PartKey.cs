namespace Kobu.Engine.Animation;

using System.Numerics;

/// <summary>
/// A keyed pose of a rig part in one state at a normalised time: an offset from the rest position,
/// Euler angles in degrees on top of the rest rotation, and a scale factor of the rest scale.
/// </summary>
public readonly record struct PartKey(string State, float Time, Vector3 Position, Vector3 Euler, Vector3 Scale);
