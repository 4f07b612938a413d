namespace Kobu.Engine.Rendering;

using System.Numerics;

/// <summary>One live particle as the renderer draws it: world position, size and colour of this frame.</summary>
public struct Particle
{
    public Vector3 Position { get; internal set; }

    public Vector3 Velocity { get; internal set; }

    /// <summary>Diameter in world units.</summary>
    public float Size { get; internal set; }

    /// <summary>RGBA.</summary>
    public Vector4 Color { get; internal set; }

    /// <summary>Seconds since it was born.</summary>
    public float Age { get; internal set; }

    public float Lifetime { get; internal set; }

    internal long BornFrame { get; set; }
}
