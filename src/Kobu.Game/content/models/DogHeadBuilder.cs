/*
 * Assembles the movable head of a dog from primitive shapes and hands its joints back to the
 * caller. Build nests them as head, then face, then jaw, eyes and ears, so a turn of one joint
 * carries what hangs below it. BuildEye fills the shared eyes joint, while DogMarkings and
 * DogEarBuilder add coat details and ears to the same face. Placement follows the design's head,
 * snout and body measures, with x to the dog's right, y up and z forward.
 */
namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>
/// The head of a dog design: a neck joint at the shoulders, the skull, snout and nose, a jaw that
/// opens with a tongue inside, eyes that blink and squint together, and ears on their own joints.
/// </summary>
internal static class DogHeadBuilder
{
    /// <summary>
    /// The jaw, eyes and ears come back as joints in their rest pose, ready to be turned or scaled.
    /// The tongue is a bare shape under the jaw, so it follows the jaw as it opens.
    /// </summary>
    public static SceneObject Build(SceneObject body, DogDesign d, out SceneObject jaw, out SceneObject tongue, out SceneObject eyes, out SceneObject earLeft, out SceneObject earRight)
    {
        float hs = d.HeadSize, sl = d.SnoutLength, sw = d.SnoutWidth;
        var head = Shapes.Joint(body, "Head", new Vector3(0f, d.BodyHeight * 0.3f, d.BodyLength * 0.38f));
        Shapes.Part(head, "Neck", PrimitiveMesh.Capsule, new Vector3(0f, d.NeckRise * 0.45f, hs * 0.06f), new Vector3(d.BodyWidth * 1.35f, d.NeckRise + hs * 0.35f, d.BodyWidth * 1.35f), d.Coat, new Vector3(18f, 0f, 0f));
        var face = Shapes.Joint(head, "Face", new Vector3(0f, d.NeckRise, hs * 0.2f));
        Shapes.Part(face, "Skull", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(hs, hs * 0.92f, hs * 0.95f), d.Coat);

        var dark = d.Features.HasFlag(DogFeatures.DarkMask);
        // The chin reuses this colour, so both halves of the muzzle match.
        var snoutColor = dark ? d.Marking : d.Accent;
        var snoutY = -hs * 0.17f;
        var snoutZ = hs * 0.36f + sl * 0.4f;
        Shapes.Part(face, "Snout", PrimitiveMesh.Sphere, new Vector3(0f, snoutY, snoutZ), new Vector3(sw, sw * 0.72f, sl * 2f), snoutColor);
        // The floor keeps a narrow snout's nose from shrinking away: a width of 0.15 gives 0.054,
        // which is raised to 0.06.
        var nose = Math.Max(0.06f, sw * 0.36f);
        Shapes.Part(face, "Nose", PrimitiveMesh.Sphere, new Vector3(0f, snoutY + sw * 0.2f, snoutZ + sl * 0.92f), new Vector3(nose, nose * 0.72f, nose * 0.8f), Palette.Nose);

        // The hinge lies behind and below the snout's centre and the chin reaches forward from it,
        // so a turn about x swings the front of the mouth open.
        jaw = Shapes.Joint(face, "Jaw", new Vector3(0f, snoutY - sw * 0.22f, hs * 0.3f));
        Shapes.Part(jaw, "Chin", PrimitiveMesh.Sphere, new Vector3(0f, -0.005f, sl * 0.55f), new Vector3(sw * 0.8f, sw * 0.36f, sl * 1.5f), snoutColor);
        tongue = Shapes.Part(jaw, "Tongue", PrimitiveMesh.Sphere, new Vector3(0f, 0.012f, sl * 1.15f), new Vector3(sw * 0.42f, 0.03f, sl * 0.9f), Palette.Tongue);

        eyes = Shapes.Joint(face, "Eyes", new Vector3(0f, hs * 0.08f, hs * 0.38f));
        var eye = hs * 0.17f;
        foreach (var side in new[] { -1f, 1f })
        {
            BuildEye(eyes, side < 0f ? "EyeL" : "EyeR", new Vector3(side * hs * 0.22f, 0f, 0f), eye, d);
        }
        if (d.Features.HasFlag(DogFeatures.Cheeks))
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Shapes.Part(face, side < 0f ? "CheekL" : "CheekR", PrimitiveMesh.Sphere, new Vector3(side * hs * 0.3f, -hs * 0.12f, hs * 0.33f), new Vector3(hs * 0.16f, hs * 0.1f, hs * 0.06f), Palette.InnerEar, lit: false);
            }
        }
        DogMarkings.AddToFace(face, d);
        DogEarBuilder.Build(face, d, out earLeft, out earRight);
        DogMarkings.AddToHead(face, d);
        AddSkinCollar(head, d);
        return head;
    }

    /// <summary>A collar round the lower neck with a gold tag, hidden until a skin dresses the pet.</summary>
    private static void AddSkinCollar(SceneObject head, DogDesign d)
    {
        // Starts at the neck's centre and slides down its axis, which leans 18 degrees forward;
        // tilt, centre and length must match the Neck part in Build. With NeckRise 0.2 and
        // HeadSize 0.4, drop is 0.085 and the collar lands at about (0, 0.009, -0.002).
        var tilt = 18f * MathF.PI / 180f;
        var drop = (d.NeckRise + d.HeadSize * 0.35f) * 0.25f;
        var at = new Vector3(0f, d.NeckRise * 0.45f - MathF.Cos(tilt) * drop, d.HeadSize * 0.06f - MathF.Sin(tilt) * drop);
        var collar = Shapes.Joint(head, PetModels.SkinCollarName, at, new Vector3(18f, 0f, 0f));
        // The torus's hole is half its width: this one fits just round the neck.
        var width = d.BodyWidth * 1.2f;
        Shapes.Part(collar, PetModels.SkinCollarBandName, PrimitiveMesh.Torus, Vector3.Zero, new Vector3(width, 0.2f, width), Palette.White, sides: 16);
        Shapes.Part(collar, "Tag", PrimitiveMesh.Sphere, new Vector3(0f, -0.03f, width * 0.47f), new Vector3(0.055f, 0.055f, 0.025f), Palette.Gold);
        collar.SetActive(false);
    }

    private static void BuildEye(SceneObject eyes, string name, Vector3 at, float size, DogDesign d)
    {
        var eye = Shapes.Joint(eyes, name, at);
        // With an iris, the design's eye colour tints just the middle sphere; without one, it
        // fills the whole ball.
        if (d.Features.HasFlag(DogFeatures.Iris))
        {
            Shapes.Part(eye, "White", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(size * 1.1f), Palette.White, lit: false);
            Shapes.Part(eye, "Iris", PrimitiveMesh.Sphere, new Vector3(0f, 0f, size * 0.28f), new Vector3(size * 0.78f, size * 0.78f, size * 0.5f), d.Eye, lit: false);
            Shapes.Part(eye, "Pupil", PrimitiveMesh.Sphere, new Vector3(0f, 0f, size * 0.46f), new Vector3(size * 0.36f, size * 0.36f, size * 0.2f), Palette.Black, lit: false);
        }
        else
        {
            Shapes.Part(eye, "Ball", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(size, size * 1.1f, size), d.Eye, lit: false);
        }
        // The highlight leans to +x on both eyes instead of being mirrored, so the pair seems lit
        // from one side.
        Shapes.Part(eye, "Shine", PrimitiveMesh.Sphere, new Vector3(size * 0.18f, size * 0.22f, size * 0.45f), new Vector3(size * 0.34f), Palette.White, lit: false);
    }
}
