namespace Kobu.Engine.Rendering;

/// <summary>The directions a particle emitter throws its particles in.</summary>
public enum EmitterShape
{
    /// <summary>Any direction.</summary>
    Sphere,

    /// <summary>Within a cone about the emitter's up axis (+Y).</summary>
    Cone,
}
