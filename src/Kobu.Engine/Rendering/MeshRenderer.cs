namespace Kobu.Engine.Rendering;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// Draws one primitive shape at its object's transform with a flat colour. Data only: the platform's
/// renderer reads it for every active object.
/// </summary>
public sealed class MeshRenderer : Component
{
    private int _segments;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Box;

    /// <summary>RGBA, each 0 to 1; an alpha below 1 draws see-through.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Shaded by the directional and ambient light; unlit shapes show their colour as is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Hides the shape without switching its object off.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Sides of a round shape (a low number looks faceted); 0 leaves it to the renderer.</summary>
    public int Segments
    {
        get => _segments;
        set => _segments = value is 0 or >= 3 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(Segments)} must be 0 or at least 3.");
    }
}
