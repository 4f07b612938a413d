/*
 * Assembles small props from primitive meshes under a parent object, with y = 0 of each prop at
 * the ground point passed in. The plants and stones draw their size, turn and colour from the
 * caller's DecorRandom, while lanterns and fences are fixed by their arguments. The generator is
 * shared from prop to prop, so the order and number of draws are part of the look: an added,
 * removed or reordered draw changes what comes after it for the same seed.
 */
namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>The small things beside the track: flowers, stones, bushes, mushrooms, lanterns and fences.</summary>
internal static class DecorBuilder
{
    /// <summary>
    /// Flower compares its pick with index 1, the yellow, so reordering these colours means
    /// changing that check too.
    /// </summary>
    private static readonly Color[] FlowerColours =
    [
        Color.FromHex("#FF6FA5"), Color.FromHex("#FFD23F"), Color.FromHex("#FFFFFF"), Color.FromHex("#B38CFF"), Color.FromHex("#FF8A5B"), Color.FromHex("#5BC0FF"),
    ];

    public static void Flower(SceneObject parent, string name, Vector3 at, DecorRandom r)
    {
        // Turns the flower about its foot to any heading and leans it by up to 10 degrees; the
        // heading is drawn before the lean.
        var flower = Shapes.Joint(parent, name, at, new Vector3(0f, r.Range(0f, 360f), r.Range(-10f, 10f)));
        var height = r.Range(0.22f, 0.42f);
        var colour = r.Pick(FlowerColours);
        Shapes.Part(flower, "Stem", PrimitiveMesh.Cylinder, new Vector3(0f, height * 0.5f, 0f), new Vector3(0.035f, height, 0.035f), Palette.Leaf, sides: 4);
        Shapes.Part(flower, "Petals", PrimitiveMesh.Sphere, new Vector3(0f, height, 0f), new Vector3(0.28f, 0.1f, 0.28f), colour, sides: 6);
        // A gold centre would hardly show on yellow petals, so those get the autumn colour
        // instead.
        Shapes.Part(flower, "Centre", PrimitiveMesh.Sphere, new Vector3(0f, height + 0.035f, 0f), new Vector3(0.07f), colour == FlowerColours[1] ? Palette.Autumn : Palette.Gold, lit: false, sides: 5);
    }

    public static void Stone(SceneObject parent, string name, Vector3 at, DecorRandom r)
    {
        var s = r.Range(0.25f, 0.55f);
        // The centre is raised by 0.18 s against a half-height of 0.3 s, which sinks the stone
        // into the ground: with s = 0.5 its lowest point is 0.09 - 0.15 = -0.06.
        var stone = Shapes.Part(parent, name, PrimitiveMesh.Octahedron, at + new Vector3(0f, s * 0.18f, 0f), new Vector3(s, s * 0.6f, s * r.Range(0.7f, 1f)), Palette.Stone.Darker(r.Range(0f, 0.15f)), new Vector3(r.Range(-8f, 8f), r.Range(0f, 90f), 0f));
        if (r.Chance(0.5f))
        {
            // Hangs from the stone itself, not from a joint, so it tilts and turns with it.
            Shapes.Part(stone, "Pebble", PrimitiveMesh.Octahedron, new Vector3(0.7f, -0.15f, 0.3f), new Vector3(0.45f, 0.5f, 0.45f), Palette.Stone.Lighter(0.2f));
        }
    }

    public static void Bush(SceneObject parent, string name, Vector3 at, DecorRandom r)
    {
        var bush = Shapes.Joint(parent, name, at, new Vector3(0f, r.Range(0f, 360f), 0f));
        var s = r.Range(0.5f, 0.85f);
        var leaf = r.Chance(0.3f) ? Palette.Leaf.Darker(0.12f) : Palette.Leaf;
        // The three balls reach slightly below y = 0 so that no gap shows under the bush: with s =
        // 0.8 this one is centred at 0.32 with half-height 0.34, ending at -0.02.
        Shapes.Part(bush, "Middle", PrimitiveMesh.Sphere, new Vector3(0f, s * 0.4f, 0f), new Vector3(s, s * 0.85f, s), leaf, sides: 7);
        Shapes.Part(bush, "Left", PrimitiveMesh.Sphere, new Vector3(-s * 0.45f, s * 0.28f, 0.05f), new Vector3(s * 0.7f, s * 0.6f, s * 0.7f), Palette.LeafLight, sides: 7);
        Shapes.Part(bush, "Right", PrimitiveMesh.Sphere, new Vector3(s * 0.42f, s * 0.25f, -0.05f), new Vector3(s * 0.62f, s * 0.55f, s * 0.62f), leaf.Lighter(0.1f), sides: 7);
        if (r.Chance(0.5f))
        {
            // A few berries make a bush read as a bush, not a hill.
            for (var i = 0; i < 3; i++)
            {
                // Radians: 2.1 is about 120 degrees, so berries at 0, 2.1 and 4.2 spread evenly
                // around the bush.
                var a = i * 2.1f;
                Shapes.Part(bush, "Berry" + i, PrimitiveMesh.Sphere, new Vector3(MathF.Cos(a) * s * 0.42f, s * 0.55f, MathF.Sin(a) * s * 0.42f), new Vector3(0.09f), Palette.Ruby, lit: false, sides: 5);
            }
        }
    }

    public static void Mushroom(SceneObject parent, string name, Vector3 at, DecorRandom r)
    {
        var m = Shapes.Joint(parent, name, at, new Vector3(0f, 0f, r.Range(-12f, 12f)));
        var s = r.Range(0.7f, 1.2f);
        Shapes.Part(m, "Stalk", PrimitiveMesh.Cylinder, new Vector3(0f, 0.12f * s, 0f), new Vector3(0.1f * s, 0.24f * s, 0.1f * s), Palette.KerbLight, sides: 6);
        Shapes.Part(m, "Cap", PrimitiveMesh.Sphere, new Vector3(0f, 0.25f * s, 0f), new Vector3(0.3f * s, 0.17f * s, 0.3f * s), Palette.Kerb, sides: 8);
        // The cap's surface is near 0.325 s at this offset, so the dot, topping out at 0.335 s,
        // just breaks through it.
        Shapes.Part(m, "Dot", PrimitiveMesh.Sphere, new Vector3(0.05f * s, 0.32f * s, 0.05f * s), new Vector3(0.07f * s, 0.03f * s, 0.07f * s), Palette.White, lit: false, sides: 5);
    }

    /// <summary>A lantern post about 1.3 units tall with a glowing lamp.</summary>
    public static void Lantern(SceneObject parent, string name, Vector3 at, Color glow)
    {
        var lantern = Shapes.Joint(parent, name, at);
        Shapes.Part(lantern, "Base", PrimitiveMesh.Cylinder, new Vector3(0f, 0.05f, 0f), new Vector3(0.26f, 0.1f, 0.26f), Palette.Stone, sides: 6);
        // The pieces overlap so that no seam opens: the base ends at 0.1, the post runs from 0.05
        // to 1.05, the lamp starts at 1.02 and ends at 1.28, and the roof starts at 1.27.
        Shapes.Part(lantern, "Post", PrimitiveMesh.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.08f, 1f, 0.08f), Palette.Bark, sides: 5);
        Shapes.Part(lantern, "Lamp", PrimitiveMesh.Box, new Vector3(0f, 1.15f, 0f), new Vector3(0.24f, 0.26f, 0.24f), glow, new Vector3(0f, 45f, 0f), lit: false);
        Shapes.Part(lantern, "Roof", PrimitiveMesh.Cone, new Vector3(0f, 1.36f, 0f), new Vector3(0.4f, 0.18f, 0.4f), Palette.Kerb, new Vector3(0f, 45f, 0f), sides: 4);
    }

    /// <summary>A wooden fence running along z from its start for the given length.</summary>
    public static void Fence(SceneObject parent, string name, Vector3 start, float length)
    {
        var fence = Shapes.Joint(parent, name, start);
        // Aims for a post about every 1.5 units. A length of 4 gives round(2.67) + 1 = 4 posts,
        // 1.33 apart; a length of 0.5 would give one, and the minimum of two keeps the division
        // below from dividing by zero.
        var posts = Math.Max(2, (int)MathF.Round(length / 1.5f) + 1);
        var step = length / (posts - 1);
        for (var i = 0; i < posts; i++)
        {
            Shapes.Part(fence, "Post" + i, PrimitiveMesh.Box, new Vector3(0f, 0.32f, i * step), new Vector3(0.12f, 0.64f, 0.12f), Palette.Wood);
            Shapes.Part(fence, "Cap" + i, PrimitiveMesh.Cone, new Vector3(0f, 0.7f, i * step), new Vector3(0.17f, 0.12f, 0.17f), Palette.Wood.Lighter(0.2f), new Vector3(0f, 45f, 0f), sides: 4);
        }
        // Rails are centred at half the length, so they run from the middle of the first post to
        // the middle of the last.
        Shapes.Part(fence, "RailTop", PrimitiveMesh.Box, new Vector3(0f, 0.5f, length * 0.5f), new Vector3(0.06f, 0.09f, length), Palette.Wood.Lighter(0.1f));
        Shapes.Part(fence, "RailLow", PrimitiveMesh.Box, new Vector3(0f, 0.25f, length * 0.5f), new Vector3(0.06f, 0.09f, length), Palette.Wood.Lighter(0.1f));
    }
}
