/*
 * Builds one decor tree from low-poly primitives so that the same seed gives the same tree. Build
 * draws a kind, a size and a turn from a DecorRandom, then hangs the ground shadow, the trunk and
 * the crown parts under a single joint that carries the turn and the scale. Part positions and
 * heights are therefore written for a tree of size 1. The height handed back is multiplied by the
 * size to match what stands in the scene.
 */
namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>Decor trees of a few kinds (round, pine, blossom, autumn, lollipop) chosen and sized by a seed.</summary>
internal static class TreeBuilder
{
    /// <summary>
    /// Upper bound of the kind draw. The switch in Build names 0 to 3 and leaves the rest to its
    /// default, so a new kind needs a higher count and its own case.
    /// </summary>
    public const int KindCount = 5;

    /// <summary>Builds a tree standing at the parent's point; returns the height of its top.</summary>
    public static float Build(SceneObject parent, int seed)
    {
        // The order of the draws is part of the result: adding or moving one changes the trees
        // that existing seeds give.
        var r = new DecorRandom(seed);
        var kind = r.Range(0, KindCount);
        var size = r.Range(0.8f, 1.25f);
        var turn = new Vector3(0f, r.Range(0f, 360f), 0f);
        var tree = Shapes.Joint(parent, "Tree", Vector3.Zero, turn);
        // Scales shadow, trunk and crown together, which is why each return below multiplies by
        // size: 2.6 at size 1.25 is 3.25.
        tree.Transform.LocalScale = new Vector3(size);
        Shapes.GroundShadow(tree, 1.6f, 1.6f);
        switch (kind)
        {
            case 0:
                Trunk(tree, 1.1f, 0.26f);
                Shapes.Part(tree, "Crown", PrimitiveMesh.Sphere, new Vector3(0f, 1.7f, 0f), new Vector3(1.5f, 1.35f, 1.5f), Palette.Leaf, sides: 8);
                Shapes.Part(tree, "Tuft", PrimitiveMesh.Sphere, new Vector3(0.3f, 2.2f, 0.1f), new Vector3(0.85f, 0.75f, 0.85f), Palette.LeafLight, sides: 8);
                return 2.6f * size;
            case 1:
                Trunk(tree, 0.7f, 0.22f);
                for (var i = 0; i < 3; i++)
                {
                    // Widths go 1.5, 1.12, 0.74. Tiers are 1.05 tall but only 0.62 apart, so each
                    // overlaps the next by 0.43 and no gap shows.
                    var w = 1.5f - i * 0.38f;
                    Shapes.Part(tree, "Tier" + i, PrimitiveMesh.Cone, new Vector3(0f, 1.05f + i * 0.62f, 0f), new Vector3(w, 1.05f, w), i % 2 == 0 ? Palette.Leaf.Darker(0.15f) : Palette.Leaf, sides: 7);
                }
                return 3.1f * size;
            case 2:
                Trunk(tree, 1f, 0.22f);
                Shapes.Part(tree, "Crown", PrimitiveMesh.Sphere, new Vector3(0f, 1.55f, 0f), new Vector3(1.35f, 1.05f, 1.35f), Palette.Blossom, sides: 8);
                Shapes.Part(tree, "PuffL", PrimitiveMesh.Sphere, new Vector3(-0.55f, 1.45f, 0.2f), new Vector3(0.8f, 0.7f, 0.8f), Palette.Blossom.Lighter(0.3f), sides: 8);
                Shapes.Part(tree, "PuffR", PrimitiveMesh.Sphere, new Vector3(0.5f, 1.75f, -0.15f), new Vector3(0.75f, 0.65f, 0.75f), Palette.Blossom.Lighter(0.15f), sides: 8);
                return 2.2f * size;
            case 3:
                Trunk(tree, 1f, 0.24f);
                // The two octahedra are turned 45 degrees apart (22 and 67), so the corners of one
                // fall between those of the other.
                Shapes.Part(tree, "Crown", PrimitiveMesh.Octahedron, new Vector3(0f, 1.75f, 0f), new Vector3(1.4f, 1.7f, 1.4f), Palette.Autumn, new Vector3(0f, 22f, 0f));
                Shapes.Part(tree, "Inner", PrimitiveMesh.Octahedron, new Vector3(0.15f, 1.95f, 0.1f), new Vector3(1.05f, 1.3f, 1.05f), Palette.Autumn.Lighter(0.25f), new Vector3(0f, 67f, 0f));
                return 2.6f * size;
            default:
                Trunk(tree, 1.3f, 0.14f);
                Shapes.Part(tree, "Ball", PrimitiveMesh.Sphere, new Vector3(0f, 1.55f, 0f), new Vector3(0.9f), Palette.LeafLight, sides: 8);
                Shapes.Part(tree, "Ring", PrimitiveMesh.Torus, new Vector3(0f, 0.065f, 0f), new Vector3(0.7f, 0.5f, 0.7f), Palette.Stone, sides: 10);
                return 2f * size;
        }
    }

    /// <summary>
    /// The centre is raised by half the height so the foot rests on the ground: a 1.1 trunk is
    /// centred at 0.55.
    /// </summary>
    private static void Trunk(SceneObject tree, float height, float width) =>
        Shapes.Part(tree, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, width), Palette.Bark, sides: 6);
}
