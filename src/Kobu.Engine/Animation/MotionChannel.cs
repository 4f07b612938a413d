namespace Kobu.Engine.Animation;

/// <summary>What a procedural motion of a rig part moves.</summary>
public enum MotionChannel
{
    /// <summary>Turns the part about its local axis by the amount in degrees.</summary>
    Rotation,

    /// <summary>Moves the part along its local axis by the amount in units.</summary>
    Position,

    /// <summary>Scales the part along the axis by 1 plus the amount (axis (1, 1, 1) for a uniform pulse).</summary>
    Scale,
}
