namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>
/// The far scenery: a wide meadow under the track, rolling hills, snow-capped mountains, drifting
/// clouds and a sun, all well beyond the track's end so that the segments pass in front of them.
/// </summary>
internal static class BackdropBuilder
{
    public static SceneObject Build(int seed, AnimatorController controller)
    {
        var root = SceneObject.CreateTemplate("Backdrop");
        root.AddComponent<Animator>().Controller = controller;
        AddScenery(root, seed, BackdropThemes.Meadow);
        return root;
    }

    /// <summary>One root animator over a child per theme, each child a whole scenery in its colours.</summary>
    public static SceneObject BuildThemes(int seed, AnimatorController controller, IReadOnlyList<BackdropTheme> themes)
    {
        var root = SceneObject.CreateTemplate("Backdrops");
        root.AddComponent<Animator>().Controller = controller;
        foreach (var theme in themes)
        {
            AddScenery(Shapes.Joint(root, theme.Name, Vector3.Zero), seed, theme);
        }
        return root;
    }

    private static void AddScenery(SceneObject root, int seed, BackdropTheme theme)
    {
        var r = new DecorRandom(seed);
        // Lies just under the segments' grass, so it shows only where they end.
        Shapes.Part(root, "Meadow", PrimitiveMesh.Box, new Vector3(0f, -0.4f, 180f), new Vector3(600f, 0.4f, 460f), theme.Meadow);

        for (var i = 0; i < 11; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * r.Range(12f, 110f);
            var z = r.Range(95f, 170f);
            var radius = r.Range(18f, 38f);
            var colour = i % 3 == 0 ? theme.HillFar : theme.Hill.Darker(r.Range(0f, 0.12f));
            Shapes.Part(root, "Hill" + i, PrimitiveMesh.Sphere, new Vector3(x, -radius * 0.4f, z), new Vector3(radius * 2f, radius * 1.4f, radius * 1.6f), colour, sides: 14);
        }

        for (var i = 0; i < 7; i++)
        {
            var x = -150f + i * 50f + r.Range(-12f, 12f);
            var z = r.Range(230f, 290f);
            var height = r.Range(45f, 80f);
            var width = height * r.Range(1.3f, 1.7f);
            var peak = Shapes.Joint(root, "Mountain" + i, new Vector3(x, -2f, z), new Vector3(0f, r.Range(0f, 60f), 0f));
            Shapes.Part(peak, "Rock", PrimitiveMesh.Cone, new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, width), theme.Mountain.Darker(r.Range(0f, 0.12f)), sides: 6);
            // The cap shares the mountain's tip: a cone of the same slope, a third of the height.
            Shapes.Part(peak, "Snow", PrimitiveMesh.Cone, new Vector3(0f, height * (1f - 0.15f) + 0.05f, 0f), new Vector3(width * 0.31f, height * 0.3f, width * 0.31f), theme.Snow, sides: 6);
        }

        for (var i = 0; i < 7; i++)
        {
            var at = new Vector3(-110f + i * 36f + r.Range(-10f, 10f), r.Range(26f, 48f), r.Range(140f, 230f));
            var cloud = Shapes.Joint(root, "Cloud" + i, at);
            cloud.AddComponent<AnimatedPart>().Bob(TrackModels.BackdropState, Vector3.UnitX, r.Range(5f, 10f), 1f, r.Range(0f, 1f)).Bob(TrackModels.BackdropState, Vector3.UnitY, 1.5f, 2f, r.Range(0f, 1f));
            var s = r.Range(7f, 12f);
            Shapes.Part(cloud, "Puff0", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(s * 1.6f, s, s), theme.Cloud, lit: false, sides: 9);
            Shapes.Part(cloud, "Puff1", PrimitiveMesh.Sphere, new Vector3(-s * 0.8f, -s * 0.15f, 0.5f), new Vector3(s * 1.1f, s * 0.75f, s * 0.8f), theme.Cloud, lit: false, sides: 9);
            Shapes.Part(cloud, "Puff2", PrimitiveMesh.Sphere, new Vector3(s * 0.85f, -s * 0.2f, -0.5f), new Vector3(s, s * 0.7f, s * 0.8f), theme.Cloud, lit: false, sides: 9);
        }

        var sun = Shapes.Joint(root, "Sun", new Vector3(70f, 95f, 320f));
        sun.AddComponent<AnimatedPart>().Pulse(TrackModels.BackdropState, 0.04f, 2f);
        Shapes.Part(sun, "Disc", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(theme.SunSize), theme.Sun, lit: false, sides: 16);
        Shapes.Part(sun, "Halo", PrimitiveMesh.Sphere, new Vector3(0f, 0f, 6f), new Vector3(theme.SunSize * 1.55f), theme.Sun.WithAlpha(0.3f), lit: false, sides: 16);
    }
}
