namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>
/// One ground segment: grass with mown stripes, the two-lane road with its lines and candy kerbs,
/// and decor beside it laid out from a seed. Everything that repeats along the road has a period
/// that divides the segment's length, so segments placed end to end join without a seam.
/// </summary>
internal static class GroundSegmentBuilder
{
    private const float Half = TrackModels.SegmentLength * 0.5f;

    public static SceneObject Build(int seed)
    {
        var root = SceneObject.CreateTemplate("Ground" + seed);
        var r = new DecorRandom(seed);
        BuildSurface(root);
        var decor = Shapes.Joint(root, "Decor", Vector3.Zero);
        BuildDecor(decor, r);
        return root;
    }

    private static void BuildSurface(SceneObject root)
    {
        float len = TrackModels.SegmentLength, road = TrackModels.RoadHalfWidth;
        var grassWidth = TrackModels.GrassHalfWidth * 2f;
        Shapes.Part(root, "Grass", PrimitiveMesh.Box, new Vector3(0f, -0.12f, 0f), new Vector3(grassWidth, 0.2f, len), Palette.Grass);
        for (var i = 0; i < 3; i++)
        {
            Shapes.Part(root, "Stripe" + i, PrimitiveMesh.Box, new Vector3(0f, -0.015f, -Half + 2.5f + i * 10f), new Vector3(grassWidth, 0.01f, 5f), Palette.GrassDark);
        }
        Shapes.Part(root, "Road", PrimitiveMesh.Box, new Vector3(0f, -0.05f, 0f), new Vector3(road * 2f, 0.1f, len), Palette.Road);
        foreach (var side in new[] { -1f, 1f })
        {
            var tag = side < 0f ? "L" : "R";
            Shapes.Part(root, "Lane" + tag, PrimitiveMesh.Box, new Vector3(side * TrackModels.LaneX, 0.004f, 0f), new Vector3(1.7f, 0.01f, len), Palette.Lane);
            Shapes.Part(root, "Edge" + tag, PrimitiveMesh.Box, new Vector3(side * (road - 0.2f), 0.008f, 0f), new Vector3(0.09f, 0.012f, len), Palette.LaneLine);
            // Candy kerbs in blocks of 1.5: ten red and ten white per side.
            for (var k = 0; k < 20; k++)
            {
                var colour = k % 2 == 0 ? Palette.Kerb : Palette.KerbLight;
                Shapes.Part(root, "Kerb" + tag + k, PrimitiveMesh.Box, new Vector3(side * (road + 0.17f), 0.03f, -Half + 0.75f + k * 1.5f), new Vector3(0.34f, 0.14f, 1.5f), colour);
            }
        }
        for (var k = 0; k < 10; k++)
        {
            Shapes.Part(root, "Dash" + k, PrimitiveMesh.Box, new Vector3(0f, 0.01f, -Half + 0.75f + k * 3f), new Vector3(0.13f, 0.012f, 1.5f), Palette.CentreDash);
        }
    }

    private static void BuildDecor(SceneObject decor, DecorRandom r)
    {
        var taken = new List<Vector3>();
        // Lanterns every 10 units on both sides; they tile from segment to segment.
        for (var k = 0; k < 3; k++)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var at = new Vector3(side * 3.05f, 0f, -Half + 5f + k * 10f);
                DecorBuilder.Lantern(decor, $"Lantern{(side < 0f ? "L" : "R")}{k}", at, k % 2 == 0 ? Palette.LanternGlow : Palette.Blossom.Lighter(0.3f));
                taken.Add(new Vector3(at.X, at.Z, 0.5f));
            }
        }
        // One fence stretch on a side picked by the seed, behind the lanterns.
        var fenceSide = r.Chance(0.5f) ? -1f : 1f;
        var fenceLength = r.Range(6f, 12f);
        var fenceStart = r.Range(-Half + 1f, Half - fenceLength - 1f);
        DecorBuilder.Fence(decor, "Fence", new Vector3(fenceSide * 3.75f, 0f, fenceStart), fenceLength);
        for (var z = fenceStart; z <= fenceStart + fenceLength; z += 1f)
        {
            taken.Add(new Vector3(fenceSide * 3.75f, z, 0.4f));
        }

        Scatter(decor, r, taken, "Flower", r.Range(12, 17), 2.85f, 6f, 0.25f, DecorBuilder.Flower);
        Scatter(decor, r, taken, "Stone", r.Range(3, 6), 3.2f, 8f, 0.45f, DecorBuilder.Stone);
        Scatter(decor, r, taken, "Bush", r.Range(3, 6), 3.5f, 9f, 0.7f, DecorBuilder.Bush);
        Scatter(decor, r, taken, "Mushroom", r.Range(2, 4), 2.9f, 5.5f, 0.3f, DecorBuilder.Mushroom);

        var trees = r.Range(4, 7);
        for (var i = 0; i < trees; i++)
        {
            if (TryPlace(r, taken, 5.5f, 14f, 1.3f, out var at))
            {
                var spot = Shapes.Joint(decor, "TreeSpot" + i, at);
                TreeBuilder.Build(spot, r.Range(0, int.MaxValue));
            }
        }
    }

    private static void Scatter(SceneObject decor, DecorRandom r, List<Vector3> taken, string name, int count, float nearX, float farX, float radius, Action<SceneObject, string, Vector3, DecorRandom> build)
    {
        for (var i = 0; i < count; i++)
        {
            if (TryPlace(r, taken, nearX, farX, radius, out var at))
            {
                build(decor, name + i, at, r);
            }
        }
    }

    /// <summary>A free spot beside the road (either side), x from nearX to farX out, kept clear of what is placed.</summary>
    private static bool TryPlace(DecorRandom r, List<Vector3> taken, float nearX, float farX, float radius, out Vector3 at)
    {
        for (var attempt = 0; attempt < 12; attempt++)
        {
            var side = r.Chance(0.5f) ? -1f : 1f;
            var x = side * r.Range(nearX, farX);
            var z = r.Range(-Half + radius, Half - radius);
            var free = true;
            foreach (var t in taken)
            {
                var dx = t.X - x;
                var dz = t.Y - z;
                var gap = t.Z + radius;
                if (dx * dx + dz * dz < gap * gap)
                {
                    free = false;
                    break;
                }
            }
            if (free)
            {
                taken.Add(new Vector3(x, z, radius));
                at = new Vector3(x, 0f, z);
                return true;
            }
        }
        at = default;
        return false;
    }
}
