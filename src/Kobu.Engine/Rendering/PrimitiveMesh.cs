namespace Kobu.Engine.Rendering;

/// <summary>
/// The unit shapes a renderer draws, centred on the object's origin and sized 1 across, so the
/// object's scale gives their size. Round shapes stand along the local Y axis.
/// </summary>
public enum PrimitiveMesh
{
    /// <summary>A cube 1 on each side.</summary>
    Box,

    /// <summary>A sphere 1 across (radius 0.5).</summary>
    Sphere,

    /// <summary>A cylinder 1 across and 1 high, from y -0.5 to 0.5.</summary>
    Cylinder,

    /// <summary>A cone with a base 1 across at y -0.5 and its tip at y 0.5.</summary>
    Cone,

    /// <summary>A flat square 1 on each side in the XZ plane, facing up (+Y).</summary>
    Plane,

    /// <summary>A capsule 0.5 across and 1 high overall, from y -0.5 to 0.5.</summary>
    Capsule,

    /// <summary>A ring 1 across overall with a tube 0.25 thick, lying in the XZ plane.</summary>
    Torus,

    /// <summary>Eight faces with points at 0.5 along each axis: a gem's cut.</summary>
    Octahedron,
}
