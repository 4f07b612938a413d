/*
 * Turns a DogDesign into a tree of joints and primitive parts and returns the joints in a
 * DogSkeleton, so that they can be moved without searching the tree by name. Build creates the
 * root, pivot, body and chest first, because the torso, legs, head, tail and markings attach to
 * them. The legs hang from the body and the torso from the chest, so moving the chest joint leaves
 * the legs in place. Part sizes are multiples of the design's lengths, so a new design needs no
 * new geometry here.
 */
namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>
/// Builds a dog design as a template: a pivot at the feet, a body joint at the torso's centre,
/// legs on hip joints reaching exactly to the ground, a head on a neck joint, a tail and markings.
/// The dog faces +Z with its feet at y = 0.
/// </summary>
internal static class DogBuilder
{
    public static DogSkeleton Build(DogDesign d)
    {
        var root = SceneObject.CreateTemplate("Pet" + d.Name);
        // The shadow stays on the ground while the dog hops above it.
        Shapes.GroundShadow(root, d.BodyWidth * 1.7f, d.BodyLength * 1.25f);
        var pivot = Shapes.Joint(root, "Pivot", Vector3.Zero);
        // The quarter of the body height added here is taken off again at the hips in BuildLeg,
        // which puts them exactly LegLength above the ground. For LegLength 0.2 and BodyHeight
        // 0.36 the body sits at 0.29 and the hips at 0.29 - 0.09 = 0.2. Change both factors
        // together, or the paws float or sink.
        var body = Shapes.Joint(pivot, "Body", new Vector3(0f, d.LegLength + d.BodyHeight * 0.25f, 0f));
        var chest = Shapes.Joint(body, "Chest", Vector3.Zero);
        BuildTorso(chest, d);

        var legs = new List<SceneObject>(4);
        // The skeleton's Legs list keeps this order: front left, front right, hind left, hind
        // right.
        foreach (var (name, front, left) in new[] { ("LegFL", true, true), ("LegFR", true, false), ("LegHL", false, true), ("LegHR", false, false) })
        {
            legs.Add(BuildLeg(body, name, front, left, d));
        }

        var head = DogHeadBuilder.Build(body, d, out var jaw, out var tongue, out var eyes, out var earLeft, out var earRight);
        var tail = DogTailBuilder.Build(body, d, out var tailPitch);
        DogMarkings.AddToBody(chest, d);

        return new DogSkeleton
        {
            Root = root,
            Pivot = pivot,
            Body = body,
            Chest = chest,
            Head = head,
            Jaw = jaw,
            Tongue = tongue,
            Eyes = eyes,
            EarLeft = earLeft,
            EarRight = earRight,
            Tail = tail,
            Legs = legs,
            TailRestPitch = tailPitch,
        };
    }

    private static void BuildTorso(SceneObject chest, DogDesign d)
    {
        float w = d.BodyWidth, h = d.BodyHeight, len = d.BodyLength;
        var belly = d.Accent;
        switch (d.Body)
        {
            case BodyStyle.Loaf:
                // A capsule stands along y: laid along z, its width and height scale its 0.5 diameter.
                Shapes.Part(chest, "Torso", PrimitiveMesh.Capsule, Vector3.Zero, new Vector3(w * 2f, len, h * 2f), d.Coat, new Vector3(90f, 0f, 0f));
                // Narrower than the torso but set low, so its colour shows underneath: it reaches
                // 0.2 h + 0.33 h = 0.53 h below the centre, where the torso stops at 0.5 h. The
                // bib peeks out at the front in the same way, at 0.51 len against 0.5 len.
                Shapes.Part(chest, "Belly", PrimitiveMesh.Sphere, new Vector3(0f, -h * 0.2f, len * 0.04f), new Vector3(w * 0.82f, h * 0.66f, len * 0.8f), belly);
                Shapes.Part(chest, "Bib", PrimitiveMesh.Sphere, new Vector3(0f, -h * 0.02f, len * 0.36f), new Vector3(w * 0.78f, h * 0.78f, len * 0.3f), belly);
                break;
            case BodyStyle.Round:
                Shapes.Part(chest, "Torso", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(w, h, len), d.Coat);
                Shapes.Part(chest, "Belly", PrimitiveMesh.Sphere, new Vector3(0f, -h * 0.18f, len * 0.06f), new Vector3(w * 0.8f, h * 0.66f, len * 0.8f), belly);
                Shapes.Part(chest, "Bib", PrimitiveMesh.Sphere, new Vector3(0f, 0f, len * 0.3f), new Vector3(w * 0.7f, h * 0.75f, len * 0.4f), belly);
                break;
            // Pompom lands here, as would any style without a case of its own. The capsule is 1.2
            // * 0.5 = 0.6 w wide, against 1.1 w and 0.82 w for the puffs, which makes the thin
            // waist between them.
            default:
                Shapes.Part(chest, "Torso", PrimitiveMesh.Capsule, new Vector3(0f, -h * 0.05f, 0f), new Vector3(w * 1.2f, len * 0.9f, h * 1.2f), d.Coat, new Vector3(90f, 0f, 0f));
                Shapes.Part(chest, "ChestPuff", PrimitiveMesh.Sphere, new Vector3(0f, h * 0.05f, len * 0.2f), new Vector3(w * 1.1f, h * 1.2f, len * 0.62f), belly);
                Shapes.Part(chest, "RumpPuff", PrimitiveMesh.Sphere, new Vector3(0f, h * 0.02f, -len * 0.3f), new Vector3(w * 0.82f, h * 0.86f, len * 0.46f), belly);
                break;
        }
    }

    private static SceneObject BuildLeg(SceneObject body, string name, bool front, bool left, DogDesign d)
    {
        float l = d.LegLength, t = d.LegThickness;
        // Left is -x and front is +z, matching a dog that faces +Z.
        var hip = new Vector3((left ? -1f : 1f) * d.BodyWidth * 0.27f, -d.BodyHeight * 0.25f, (front ? 1f : -1f) * d.BodyLength * 0.3f);
        var joint = Shapes.Joint(body, name, hip);
        // The leg pokes a little into the body and ends with its paw flat on the ground.
        var poke = 0.06f;
        // Hind legs are a quarter thicker. With the capsule's 0.5 diameter, t * 4 makes a front
        // leg 2 t wide, so LegThickness acts as a radius.
        var thigh = front ? 1f : 1.25f;
        Shapes.Part(joint, "Leg", PrimitiveMesh.Capsule, new Vector3(0f, (-l + poke) * 0.5f, 0f), new Vector3(t * 4f * thigh, l + poke, t * 4f * thigh), d.Coat);
        var pawColor = d.Features.HasFlag(DogFeatures.Socks) ? d.Accent : d.Coat;
        var pawHeight = t * 1.3f;
        // Raised by half its own height so that its underside lies at -l, level with the ground,
        // and shifted forward so that the toes stick out.
        Shapes.Part(joint, "Paw", PrimitiveMesh.Sphere, new Vector3(0f, -l + pawHeight * 0.5f, t * 0.45f), new Vector3(t * 2.5f, pawHeight, t * 3.1f), pawColor);
        if (d.Features.HasFlag(DogFeatures.Pompoms))
        {
            // Starts 0.4 t above the ground, since its centre is at 2.2 t and its half-height is
            // 1.8 t, leaving the bottom of the paw visible.
            Shapes.Part(joint, "Cuff", PrimitiveMesh.Sphere, new Vector3(0f, -l + t * 2.2f, 0f), new Vector3(t * 4.2f, t * 3.6f, t * 4.2f), d.Accent);
        }
        // The exclusive or picks one diagonal pair, front right and hind left, so the spots look
        // scattered, not mirrored.
        if (d.Features.HasFlag(DogFeatures.Spots) && (front ^ left))
        {
            Shapes.Part(joint, "Spot", PrimitiveMesh.Sphere, new Vector3((left ? -1f : 1f) * t * 0.6f, -l * 0.45f, t * 0.3f), new Vector3(t * 1.1f, t * 1.6f, t * 1.4f), d.Marking);
        }
        return joint;
    }
}
