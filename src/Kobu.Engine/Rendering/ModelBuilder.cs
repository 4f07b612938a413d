namespace Kobu.Engine.Rendering;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// Composes low-poly models from primitive shapes as child objects, in a scene or inside a template.
/// Limbs that swing go under a joint (an empty object at the hip or shoulder) so that they turn
/// about their end.
/// </summary>
public static class ModelBuilder
{
    /// <summary>A child object drawing a primitive shape, placed, scaled and turned (Euler degrees) under its parent.</summary>
    public static SceneObject AddPart(SceneObject parent, string name, PrimitiveMesh mesh, Vector3 localPosition, Vector3 localScale, Vector4 color, Vector3 localEuler = default, bool lit = true)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var part = new SceneObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalEulerAngles = localEuler;
        part.Transform.LocalScale = localScale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
        renderer.Lit = lit;
        return part;
    }

    /// <summary>An empty child object to pivot a limb about, with the limb's shapes added under it.</summary>
    public static SceneObject AddJoint(SceneObject parent, string name, Vector3 localPosition, Vector3 localEuler = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var joint = new SceneObject(name, parent.Transform);
        joint.Transform.LocalPosition = localPosition;
        joint.Transform.LocalEulerAngles = localEuler;
        return joint;
    }
}
