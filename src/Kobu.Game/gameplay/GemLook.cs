namespace Kobu.Game.Gameplay;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay.Track;
using Kobu.Game.Settings;

/// <summary>
/// Gives a normal gem its lane's look from the accessibility options: with lane shapes the left lane's
/// gems are round and the right lane's diamonds, and the colour-blind-safe palette colours the lanes
/// blue and orange. Special gems keep their own look: their size and glow set them apart already.
/// </summary>
public static class GemLook
{
    /// <summary>Blue and orange of a palette made to stay apart in every common colour blindness.</summary>
    public static readonly Color SafeLeft = Color.FromHex("#0072B2");
    public static readonly Color SafeRight = Color.FromHex("#E69F00");

    public static readonly Color StandardLeft = Color.FromHex("#FF4F7B");
    public static readonly Color StandardRight = Color.FromHex("#3FA7FF");

    // The parts of the three cuts that carry the gem's colour; the glint stays white.
    private static readonly string[] BodyParts = ["Crystal", "Facet", "Pavilion", "Crown", "Table", "Column", "Tip", "Point"];

    public static Color LaneColour(bool right, GemPalette palette) => palette == GemPalette.ColourBlindSafe
        ? (right ? SafeRight : SafeLeft)
        : (right ? StandardRight : StandardLeft);

    /// <summary>
    /// Styles a normal gem for its lane as the settings ask. Pooled gems move between lanes and runs,
    /// so every call sets the whole look, back to the design where nothing is asked.
    /// </summary>
    public static void Apply(NotesRuby note, bool right, bool special)
    {
        var shapes = AccessibilitySettings.LaneShapes;
        var palette = AccessibilitySettings.GemPalette;
        var styled = shapes || palette != GemPalette.Standard;
        var design = note.GetComponent<GemDesign>();
        if (special || (!styled && design is null) || note.Transform.Find("Float")?.SceneObject is not { } floating)
        {
            return;
        }
        design ??= note.SceneObject.AddComponent<GemDesign>();
        var colour = LaneColour(right, palette);
        foreach (var child in floating.Transform.Children)
        {
            var part = child.SceneObject;
            if (Array.IndexOf(BodyParts, part.Name) < 0 || part.GetComponent<MeshRenderer>() is not { } body)
            {
                continue;
            }
            var original = design.Original(body);
            body.Visible = !shapes;
            body.Color = palette == GemPalette.Standard ? original : (part.Name is "Facet" or "Table" or "Tip" ? colour.Lighter(0.4f) : colour).ToVector4();
        }
        var round = Shape(floating, RoundName, PrimitiveMesh.Sphere, new Vector3(0.62f, 0.62f, 0.62f));
        var diamond = Shape(floating, DiamondName, PrimitiveMesh.Octahedron, new Vector3(0.6f, 0.8f, 0.6f));
        round.Visible = shapes && !right;
        diamond.Visible = shapes && right;
        (right ? diamond : round).Color = colour.ToVector4();
    }

    public const string RoundName = "LaneRound";

    public const string DiamondName = "LaneDiamond";

    // Round on the left, a diamond standing on its point on the right: apart even in grey.
    private static MeshRenderer Shape(SceneObject floating, string name, PrimitiveMesh mesh, Vector3 size)
    {
        if (floating.Transform.Find(name)?.SceneObject.GetComponent<MeshRenderer>() is { } made)
        {
            return made;
        }
        var renderer = ModelBuilder.AddPart(floating, name, mesh, Vector3.Zero, size, Vector4.One).GetComponent<MeshRenderer>()!;
        if (mesh == PrimitiveMesh.Sphere)
        {
            renderer.Segments = 14;
        }
        renderer.Visible = false;
        return renderer;
    }
}
