namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>
/// Shorthands over the model builder for the content's look: palette colours, and few sides on
/// round shapes so that everything reads as faceted low-poly.
/// </summary>
internal static class Shapes
{
    /// <summary>Sides of round shapes on pets and props: enough to read as round, few enough to look cut.</summary>
    public const int LowPolySides = 10;

    public static SceneObject Part(SceneObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, Vector3 euler = default, bool lit = true, int sides = LowPolySides)
    {
        var part = ModelBuilder.AddPart(parent, name, mesh, position, scale, color.ToVector4(), euler, lit);
        if (mesh is not (PrimitiveMesh.Box or PrimitiveMesh.Plane or PrimitiveMesh.Octahedron))
        {
            part.GetComponent<MeshRenderer>()!.Segments = sides;
        }
        return part;
    }

    public static SceneObject Joint(SceneObject parent, string name, Vector3 position, Vector3 euler = default) =>
        ModelBuilder.AddJoint(parent, name, position, euler);

    /// <summary>A soft dark disc on the ground that anchors a floating or standing thing to it.</summary>
    public static SceneObject GroundShadow(SceneObject parent, float width, float length, float y = 0.006f) =>
        Part(parent, "Shadow", PrimitiveMesh.Cylinder, new Vector3(0f, y, 0f), new Vector3(width, 0.004f, length), Palette.Shadow, lit: false, sides: 16);
}
