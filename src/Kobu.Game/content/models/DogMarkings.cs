/*
 * Turns the feature flags of a design into extra shapes laid over the torso and head. AddToBody
 * works on the chest joint, AddToFace on the skull, and AddToHead on the crown and the collar.
 * Flags are tested one by one, so features combine; the collar's pendant is the exception, where
 * one flag can rule out another's shape. Nothing is returned: each shape hangs from the joint
 * passed in or, for the collar, from that joint's parent, and moves with it.
 */
namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>Coat markings and trinkets: what makes a design recognisable from behind and from the front.</summary>
internal static class DogMarkings
{
    // Spots as (turn around the body in degrees from the top, position along it from -1 at the rump to 1 at the chest, size).
    private static readonly (float Turn, float Along, float Size)[] BodySpots =
    [
        (0f, 0.3f, 0.11f), (-40f, -0.25f, 0.13f), (55f, -0.45f, 0.1f), (70f, 0.35f, 0.12f),
        (-75f, 0.15f, 0.1f), (20f, -0.7f, 0.09f), (-110f, -0.5f, 0.09f), (115f, 0.05f, 0.08f),
    ];

    /// <summary>
    /// The parts hang from the chest, so they swell with the torso when DogRig scales that joint
    /// for breathing. Negative z lies towards the rump.
    /// </summary>
    public static void AddToBody(SceneObject chest, DogDesign d)
    {
        float w = d.BodyWidth, h = d.BodyHeight, len = d.BodyLength;
        if (d.Features.HasFlag(DogFeatures.Saddle))
        {
            Shapes.Part(chest, "Saddle", PrimitiveMesh.Sphere, new Vector3(0f, h * 0.2f, -len * 0.04f), new Vector3(w * 0.94f, h * 0.7f, len * 0.84f), d.Marking);
        }
        if (d.Features.HasFlag(DogFeatures.Spots))
        {
            for (var i = 0; i < BodySpots.Length; i++)
            {
                var (turn, along, size) = BodySpots[i];
                // Zero degrees is the top of the back and positive turns go to +x, the dog's
                // right. A turn of 55 on a body 0.4 wide and high gives x 0.154 and y 0.108; the
                // opposite turn about z then points the spot's thin axis outward.
                var a = turn * MathF.PI / 180f;
                // On the torso's surface, pressed flat against it.
                var at = new Vector3(MathF.Sin(a) * w * 0.47f, MathF.Cos(a) * h * 0.47f, along * len * 0.38f);
                Shapes.Part(chest, "Spot" + i, PrimitiveMesh.Sphere, at, new Vector3(size, size * 0.75f, size * 1.1f), d.Marking, new Vector3(0f, 0f, -turn));
            }
        }
        // Both lobes sit at the rump end of the torso. Their width and height follow the body, but
        // their depth stays 0.07.
        if (d.Features.HasFlag(DogFeatures.RumpHeart))
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Shapes.Part(chest, side < 0f ? "HeartL" : "HeartR", PrimitiveMesh.Sphere, new Vector3(side * w * 0.13f, h * 0.02f, -len * 0.47f), new Vector3(w * 0.34f, h * 0.44f, 0.07f), d.Accent, new Vector3(0f, 0f, side * 30f));
            }
        }
        // The 164 degree turn stops 16 short of upside down, so the point juts slightly forward.
        // This flag also makes AddToHead leave out the collar's plain tag.
        if (d.Features.HasFlag(DogFeatures.Bandana))
        {
            // A cone turned upside down hangs its point from the neck.
            Shapes.Part(chest, "Bandana", PrimitiveMesh.Cone, new Vector3(0f, h * 0.1f, len * 0.47f), new Vector3(w * 0.85f, h * 0.7f, 0.06f), d.Collar, new Vector3(164f, 0f, 0f), sides: 3);
        }
    }

    public static void AddToFace(SceneObject face, DogDesign d)
    {
        var hs = d.HeadSize;
        if (d.Features.HasFlag(DogFeatures.Saddle))
        {
            // A pale face with dark eyebrow dots on a darker skull cap.
            Shapes.Part(face, "Mask", PrimitiveMesh.Sphere, new Vector3(0f, -hs * 0.1f, hs * 0.14f), new Vector3(hs * 0.86f, hs * 0.66f, hs * 0.76f), d.Accent);
            Shapes.Part(face, "Cap", PrimitiveMesh.Sphere, new Vector3(0f, hs * 0.16f, -hs * 0.04f), new Vector3(hs * 0.94f, hs * 0.7f, hs * 0.9f), d.Marking);
            Shapes.Part(face, "Blaze", PrimitiveMesh.Sphere, new Vector3(0f, hs * 0.1f, hs * 0.39f), new Vector3(hs * 0.15f, hs * 0.3f, hs * 0.1f), d.Accent);
            foreach (var side in new[] { -1f, 1f })
            {
                Shapes.Part(face, side < 0f ? "BrowL" : "BrowR", PrimitiveMesh.Sphere, new Vector3(side * hs * 0.2f, hs * 0.26f, hs * 0.36f), new Vector3(hs * 0.11f, hs * 0.08f, hs * 0.08f), d.Accent);
            }
        }
        // A saddle already brings its own stripe at almost the same place, so this flag shows
        // chiefly on designs without one.
        if (d.Features.HasFlag(DogFeatures.Blaze))
        {
            Shapes.Part(face, "Blaze", PrimitiveMesh.Sphere, new Vector3(0f, hs * 0.1f, hs * 0.4f), new Vector3(hs * 0.16f, hs * 0.3f, hs * 0.1f), d.Accent);
        }
        if (d.Features.HasFlag(DogFeatures.DarkMask))
        {
            // The patches share the eyes' sideways offset of 0.22 head sizes set in
            // DogHeadBuilder; change both together or the eyes drift off their patches.
            foreach (var side in new[] { -1f, 1f })
            {
                Shapes.Part(face, side < 0f ? "PatchL" : "PatchR", PrimitiveMesh.Sphere, new Vector3(side * hs * 0.22f, hs * 0.06f, hs * 0.36f), new Vector3(hs * 0.3f, hs * 0.3f, hs * 0.14f), d.Marking);
            }
            // The quarter turn lays the capsule's long axis across the forehead.
            Shapes.Part(face, "Wrinkle", PrimitiveMesh.Capsule, new Vector3(0f, hs * 0.26f, hs * 0.37f), new Vector3(0.04f, hs * 0.22f, 0.03f), d.Coat.Darker(0.15f), new Vector3(0f, 0f, 90f), sides: 6);
        }
        if (d.Features.HasFlag(DogFeatures.Spots))
        {
            // This spot has no mirrored twin: it sits on the dog's right side alone.
            Shapes.Part(face, "FaceSpot", PrimitiveMesh.Sphere, new Vector3(hs * 0.3f, hs * 0.25f, hs * 0.22f), new Vector3(hs * 0.2f, hs * 0.16f, hs * 0.14f), d.Marking);
        }
    }

    /// <summary>
    /// The face must be a direct child of the head joint, because the collar is hung from the
    /// face's parent. That keeps it on the neck, and a face without a parent fails at that lookup.
    /// </summary>
    public static void AddToHead(SceneObject face, DogDesign d)
    {
        var hs = d.HeadSize;
        if (d.Features.HasFlag(DogFeatures.Pompoms))
        {
            Shapes.Part(face, "Pouf", PrimitiveMesh.Sphere, new Vector3(0f, hs * 0.42f, -hs * 0.04f), new Vector3(hs * 0.72f, hs * 0.6f, hs * 0.7f), d.Accent);
        }
        if (d.Features.HasFlag(DogFeatures.Bow))
        {
            var bow = Shapes.Joint(face, "Bow", new Vector3(hs * 0.16f, hs * 0.66f, hs * 0.04f), new Vector3(0f, 0f, -14f));
            // The cone tips point inward: -90 degrees turns this one's tip to +x and +90 turns the
            // other's to -x, so they meet at the knot.
            Shapes.Part(bow, "LoopL", PrimitiveMesh.Cone, new Vector3(-0.055f, 0f, 0f), new Vector3(0.1f, 0.11f, 0.06f), d.Collar, new Vector3(0f, 0f, -90f), sides: 4);
            Shapes.Part(bow, "LoopR", PrimitiveMesh.Cone, new Vector3(0.055f, 0f, 0f), new Vector3(0.1f, 0.11f, 0.06f), d.Collar, new Vector3(0f, 0f, 90f), sides: 4);
            Shapes.Part(bow, "Knot", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(0.05f), d.Collar.Lighter(0.3f));
        }

        // The collar sits where the neck meets the head joint's chest end.
        var head = face.Transform.Parent!.SceneObject;
        var ring = d.BodyWidth * 0.78f;
        var collar = Shapes.Joint(head, "Collar", new Vector3(0f, d.NeckRise * 0.2f, hs * 0.02f), new Vector3(-22f, 0f, 0f));
        Shapes.Part(collar, "Band", PrimitiveMesh.Torus, Vector3.Zero, new Vector3(ring, 0.22f, ring), d.Collar, sides: 12);
        // The collar carries one pendant at most: a bell wins, even beside a bandana; a bandana
        // without a bell leaves the collar bare; with neither flag the plain tag hangs there.
        if (d.Features.HasFlag(DogFeatures.Bell))
        {
            Shapes.Part(collar, "Bell", PrimitiveMesh.Sphere, new Vector3(0f, -0.03f, ring * 0.46f), new Vector3(0.075f), Palette.Gold);
        }
        else if (!d.Features.HasFlag(DogFeatures.Bandana))
        {
            Shapes.Part(collar, "Tag", PrimitiveMesh.Cylinder, new Vector3(0f, -0.04f, ring * 0.47f), new Vector3(0.06f, 0.012f, 0.06f), Palette.Gold, new Vector3(90f, 0f, 0f), sides: 8);
        }
    }
}
