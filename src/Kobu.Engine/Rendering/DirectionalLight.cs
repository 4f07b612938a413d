namespace Kobu.Engine.Rendering;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>Sunlight shining along its object's forward axis, plus the ambient light of the scene.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>RGBA of the light.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public float Intensity { get; set; } = 1f;

    /// <summary>RGBA of the light that reaches every face, lit or in shade.</summary>
    public Vector4 AmbientColor { get; set; } = new(0.6f, 0.65f, 0.8f, 1f);

    public float AmbientIntensity { get; set; } = 0.35f;
}
