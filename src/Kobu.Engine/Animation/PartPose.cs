/*
 * Holds a part's offset, rotation and scale against its rest pose, and mixes two such poses.
 */
namespace Kobu.Engine.Animation;

using System.Numerics;

/// <summary>A part's pose relative to its rest pose.</summary>
internal struct PartPose
{
    public Vector3 Offset;
    public Quaternion Rotation;
    public Vector3 Scale;

    /// <summary>
    /// Start from this, not default, whose zero scale would flatten the part.
    /// </summary>
    public static PartPose Rest => new() { Rotation = Quaternion.Identity, Scale = Vector3.One };

    /// <summary>
    /// Weight 0 gives from, 1 gives to; Slerp turns the shorter way.
    /// </summary>
    public static PartPose Blend(in PartPose from, in PartPose to, float weight) => new()
    {
        Offset = Vector3.Lerp(from.Offset, to.Offset, weight),
        Rotation = Quaternion.Slerp(from.Rotation, to.Rotation, weight),
        Scale = Vector3.Lerp(from.Scale, to.Scale, weight),
    };
}
