namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>The ears of a dog design, each on a joint at its root so that it can flap and droop.</summary>
internal static class DogEarBuilder
{
    public static void Build(SceneObject face, DogDesign d, out SceneObject left, out SceneObject right)
    {
        left = BuildOne(face, "EarL", -1f, d);
        right = BuildOne(face, "EarR", 1f, d);
    }

    private static SceneObject BuildOne(SceneObject face, string name, float side, DogDesign d)
    {
        float hs = d.HeadSize, e = d.EarSize;
        // A turn about z by +degrees leans a part's top towards -x, the dog's left: outward for the left ear.
        var outward = -side;
        SceneObject joint;
        switch (d.Ears)
        {
            case EarStyle.Pointy:
                joint = Shapes.Joint(face, name, new Vector3(side * hs * 0.26f, hs * 0.3f, -hs * 0.04f), new Vector3(-6f, 0f, outward * 16f));
                Shapes.Part(joint, "Ear", PrimitiveMesh.Cone, new Vector3(0f, e * 0.45f, 0f), new Vector3(e * 0.72f, e, e * 0.32f), d.Marking, sides: 4);
                Shapes.Part(joint, "Inner", PrimitiveMesh.Cone, new Vector3(0f, e * 0.38f, e * 0.09f), new Vector3(e * 0.42f, e * 0.7f, e * 0.12f), Palette.InnerEar, sides: 4);
                break;
            case EarStyle.Floppy:
                joint = Shapes.Joint(face, name, new Vector3(side * hs * 0.4f, hs * 0.26f, -hs * 0.02f), new Vector3(0f, 0f, outward * 12f));
                Shapes.Part(joint, "Ear", PrimitiveMesh.Sphere, new Vector3(side * 0.01f, -e * 0.42f, 0f), new Vector3(e * 0.24f, e, e * 0.56f), d.Marking);
                break;
            case EarStyle.Fluffy:
                joint = Shapes.Joint(face, name, new Vector3(side * hs * 0.42f, hs * 0.2f, -hs * 0.04f), new Vector3(0f, 0f, outward * 8f));
                Shapes.Part(joint, "Puff1", PrimitiveMesh.Sphere, new Vector3(0f, -e * 0.2f, 0f), new Vector3(e * 0.5f), d.Marking);
                Shapes.Part(joint, "Puff2", PrimitiveMesh.Sphere, new Vector3(side * 0.01f, -e * 0.5f, 0f), new Vector3(e * 0.56f), d.Marking);
                Shapes.Part(joint, "Puff3", PrimitiveMesh.Sphere, new Vector3(side * 0.015f, -e * 0.8f, 0f), new Vector3(e * 0.48f), d.Marking);
                break;
            default:
                // Folded: a small triangle that rises from the crown and tips forward over the brow.
                joint = Shapes.Joint(face, name, new Vector3(side * hs * 0.32f, hs * 0.3f, -hs * 0.02f), new Vector3(0f, 0f, outward * 38f));
                Shapes.Part(joint, "Ear", PrimitiveMesh.Cone, new Vector3(0f, e * 0.3f, e * 0.14f), new Vector3(e * 0.9f, e * 0.75f, e * 0.28f), d.Marking, new Vector3(55f, 0f, 0f), sides: 4);
                break;
        }
        return joint;
    }
}
