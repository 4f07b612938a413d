namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>
/// The track's scenery as templates: ground segments with the two lanes and decor beside them,
/// decor trees, the far backdrop and the lane marker pads. The road's top is at y = 0 and runs
/// along z; lanes lie at x = -<see cref="LaneX"/> and +<see cref="LaneX"/>.
/// </summary>
public static class TrackModels
{
    /// <summary>Length of a ground segment along z; its root is at its centre, so it spans -15 to 15.</summary>
    public const float SegmentLength = 30f;

    /// <summary>Distance of each lane's centre line from the road's centre.</summary>
    public const float LaneX = 1.2f;

    /// <summary>Half the road's width, kerbs not counted (they add 0.34 on each side).</summary>
    public const float RoadHalfWidth = 2.3f;

    /// <summary>Half the width of a segment's grass.</summary>
    public const float GrassHalfWidth = 30f;

    /// <summary>The looping state of the backdrop's and the lane markers' animators.</summary>
    public const string BackdropState = "Idle";

    private static readonly AnimatorController BackdropController = Looping("Backdrop", 24f);
    private static readonly AnimatorController MarkerController = Looping("LaneMarker", 1.2f);

    /// <summary>A ground segment; the seed varies its decor (use the segment's index), the road is always the same.</summary>
    public static SceneObject CreateGroundSegmentTemplate(int seed) => GroundSegmentBuilder.Build(seed);

    /// <summary>A decor tree of a kind and size chosen by the seed, standing at its root, 2 to 4 units tall.</summary>
    public static SceneObject CreateDecorTree(int seed)
    {
        var root = SceneObject.CreateTemplate("DecorTree" + seed);
        TreeBuilder.Build(root, seed);
        return root;
    }

    /// <summary>
    /// The far scenery (hills, mountains, clouds, sun and a meadow under everything) around the
    /// origin, beyond z = 90. Its root has an animator, enabled or not as the scene likes, whose
    /// looping state drifts the clouds and breathes the sun.
    /// </summary>
    public static SceneObject CreateBackdrop(int seed = 0) => BackdropBuilder.Build(seed, BackdropController);

    /// <summary>
    /// The far scenery once per theme, each a child of one root named after its theme, under the
    /// same animator as <see cref="CreateBackdrop"/>: a scene shows one child at a time.
    /// </summary>
    public static SceneObject CreateThemedBackdrops(IReadOnlyList<BackdropTheme> themes, int seed = 0) =>
        BackdropBuilder.BuildThemes(seed, BackdropController, themes);

    /// <summary>A flat glowing pad 1.2 across for a lane's landing spot near the runner, pulsing gently.</summary>
    public static SceneObject CreateLaneMarkerTemplate()
    {
        var root = SceneObject.CreateTemplate("LaneMarker");
        root.AddComponent<Animator>().Controller = MarkerController;
        var pad = Shapes.Joint(root, "Pad", new Vector3(0f, 0.02f, 0f));
        pad.AddComponent<AnimatedPart>().Pulse(BackdropState, 0.06f, 1f);
        Shapes.Part(pad, "Ring", PrimitiveMesh.Torus, Vector3.Zero, new Vector3(1.2f, 0.12f, 1.2f), Palette.White.WithAlpha(0.85f), lit: false, sides: 20);
        Shapes.Part(pad, "Disc", PrimitiveMesh.Cylinder, new Vector3(0f, -0.01f, 0f), new Vector3(0.95f, 0.01f, 0.95f), Palette.CentreDash.WithAlpha(0.35f), lit: false, sides: 20);
        return root;
    }

    /// <summary>A flat bar across the track where a note of the song's current chart lies: the recorder's guide.</summary>
    public static SceneObject CreateChartGuideTemplate()
    {
        var root = SceneObject.CreateTemplate("ChartGuide");
        // Violet, so it reads on the white track and is not taken for a gem.
        Shapes.Part(root, "Bar", PrimitiveMesh.Box, new Vector3(0f, 0.03f, 0f), new Vector3(3.2f, 0.03f, 0.22f), Color.FromHex("#7A5CFF").WithAlpha(0.8f), lit: false);
        return root;
    }

    private static AnimatorController Looping(string name, float seconds)
    {
        var c = new AnimatorController(name);
        c.AddState(BackdropState, seconds);
        return c;
    }
}
