namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Physics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>
/// The notes of the track as floating gems. Each template's root stands on the ground at the lane
/// marker's height, lies in physics layer 7 and carries a sphere trigger around the gem and an
/// <see cref="Animator"/> whose looping "Idle" state spins and bobs it. Gameplay behaviour (the
/// note's points) is added by the track.
/// </summary>
public static class NoteModels
{
    /// <summary>The physics layer of notes, the only objects in it.</summary>
    public const int Layer = 7;

    /// <summary>Radius of every gem's trigger volume.</summary>
    public const float TriggerRadius = 0.45f;

    /// <summary>Height of the gem's centre (and of its trigger's centre) above the template's root.</summary>
    public const float GemHeight = 0.55f;

    /// <summary>The one looping state of a gem's animator.</summary>
    public const string IdleState = "Idle";

    public const int NormalVariantCount = 3;

    public const int SpecialVariantCount = 2;

    private static readonly AnimatorController NormalController = GemController("GemNormal", 2f);
    private static readonly AnimatorController SpecialController = GemController("GemSpecial", 2.4f);

    /// <summary>A normal gem: 0 ruby, 1 sapphire, 2 emerald, each with its own cut.</summary>
    public static SceneObject CreateNormalTemplate(int variant)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(variant);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(variant, NormalVariantCount);
        var (name, color, cut) = variant switch
        {
            0 => ("Ruby", Palette.Ruby, GemCut.Diamond),
            1 => ("Sapphire", Palette.Sapphire, GemCut.Brilliant),
            _ => ("Emerald", Palette.Emerald, GemCut.Prism),
        };
        var root = NewGemRoot("Gem" + name, NormalController, shadow: 0.5f);
        var floating = Float(root, bob: 0.07f, spinCycles: 1f);
        Crystal(floating, cut, color, 1f);
        Shapes.Part(floating, "Glint", PrimitiveMesh.Octahedron, new Vector3(0.09f, 0.15f, 0.12f), new Vector3(0.09f, 0.14f, 0.09f), Palette.Sparkle, lit: false);
        return root;
    }

    /// <summary>A special gem, bigger and sparkling: 0 a golden sun gem with an orbit ring, 1 a rainbow crystal circled by coloured gems.</summary>
    public static SceneObject CreateSpecialTemplate(int variant)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(variant);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(variant, SpecialVariantCount);
        return variant == 0 ? SunGem() : RainbowGem();
    }

    private static SceneObject SunGem()
    {
        var root = NewGemRoot("GemSun", SpecialController, shadow: 0.75f);
        var floating = Float(root, bob: 0.09f, spinCycles: 1f);
        Crystal(floating, GemCut.Brilliant, Palette.Gold, 1.35f);
        Shapes.Part(floating, "Heart", PrimitiveMesh.Octahedron, new Vector3(0f, 0.02f, 0f), new Vector3(0.2f, 0.3f, 0.2f), Palette.Sparkle, lit: false);

        var ring = Shapes.Joint(root, "Ring", new Vector3(0f, GemHeight, 0f), new Vector3(18f, 0f, 10f));
        ring.AddComponent<AnimatedPart>().Spin(IdleState, Vector3.UnitY, -360f, 2f).Bob(IdleState, Vector3.UnitY, 0.09f, 1f);
        Shapes.Part(ring, "Band", PrimitiveMesh.Torus, Vector3.Zero, new Vector3(0.98f, 0.35f, 0.98f), Palette.Gold.Lighter(0.35f), sides: 16);
        for (var i = 0; i < 3; i++)
        {
            var a = i * MathF.Tau / 3f;
            Shapes.Part(ring, "Bead" + i, PrimitiveMesh.Octahedron, new Vector3(MathF.Cos(a) * 0.37f, 0f, MathF.Sin(a) * 0.37f), new Vector3(0.1f, 0.14f, 0.1f), Palette.Rainbow[i * 2], lit: false);
        }
        Twinkles(root, 4, 0.46f);
        return root;
    }

    private static SceneObject RainbowGem()
    {
        var root = NewGemRoot("GemRainbow", SpecialController, shadow: 0.75f);
        var floating = Float(root, bob: 0.09f, spinCycles: 1f);
        Crystal(floating, GemCut.Diamond, Palette.Amethyst.Lighter(0.25f), 1.3f);
        Shapes.Part(floating, "Heart", PrimitiveMesh.Octahedron, new Vector3(0f, 0.04f, 0f), new Vector3(0.22f, 0.34f, 0.22f), Palette.Sparkle, lit: false);

        var orbit = Shapes.Joint(root, "Orbit", new Vector3(0f, GemHeight, 0f), new Vector3(-12f, 0f, 0f));
        orbit.AddComponent<AnimatedPart>().Spin(IdleState, Vector3.UnitY, 360f, 2f).Bob(IdleState, Vector3.UnitY, 0.06f, 1f, 0.5f);
        var colours = Palette.Rainbow;
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6f;
            var at = new Vector3(MathF.Cos(a) * 0.44f, MathF.Sin(a * 2f) * 0.05f, MathF.Sin(a) * 0.44f);
            Shapes.Part(orbit, "Satellite" + i, PrimitiveMesh.Octahedron, at, new Vector3(0.12f, 0.18f, 0.12f), colours[i], lit: false);
        }
        Twinkles(root, 5, 0.5f);
        return root;
    }

    private static SceneObject NewGemRoot(string name, AnimatorController controller, float shadow)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = Layer;
        var trigger = root.AddComponent<SphereTrigger>();
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, GemHeight, 0f);
        root.AddComponent<Animator>().Controller = controller;
        Shapes.GroundShadow(root, shadow, shadow);
        return root;
    }

    /// <summary>The joint at the gem's centre that spins and bobs, carrying the crystal.</summary>
    private static SceneObject Float(SceneObject root, float bob, float spinCycles)
    {
        var floating = Shapes.Joint(root, "Float", new Vector3(0f, GemHeight, 0f));
        floating.AddComponent<AnimatedPart>().Spin(IdleState, Vector3.UnitY, 360f, spinCycles).Bob(IdleState, Vector3.UnitY, bob, 1f);
        return floating;
    }

    private static void Crystal(SceneObject floating, GemCut cut, Kobu.Engine.Rendering.Color color, float size)
    {
        var light = color.Lighter(0.45f);
        switch (cut)
        {
            case GemCut.Diamond:
                Shapes.Part(floating, "Crystal", PrimitiveMesh.Octahedron, Vector3.Zero, new Vector3(0.52f, 0.74f, 0.52f) * size, color);
                // Turned by 45 degrees, the lighter copy shows its edges between the crystal's faces.
                Shapes.Part(floating, "Facet", PrimitiveMesh.Octahedron, new Vector3(0f, 0.02f, 0f) * size, new Vector3(0.48f, 0.6f, 0.48f) * size, light, new Vector3(0f, 45f, 0f));
                break;
            case GemCut.Brilliant:
                // The pointed base, the crown and a flat table on top.
                Shapes.Part(floating, "Pavilion", PrimitiveMesh.Cone, new Vector3(0f, -0.1f, 0f) * size, new Vector3(0.62f, 0.42f, 0.62f) * size, color, new Vector3(180f, 0f, 0f), sides: 8);
                Shapes.Part(floating, "Crown", PrimitiveMesh.Cylinder, new Vector3(0f, 0.15f, 0f) * size, new Vector3(0.62f, 0.1f, 0.62f) * size, color, sides: 8);
                Shapes.Part(floating, "Table", PrimitiveMesh.Cylinder, new Vector3(0f, 0.225f, 0f) * size, new Vector3(0.42f, 0.06f, 0.42f) * size, light, new Vector3(0f, 22.5f, 0f), sides: 8);
                break;
            default:
                Shapes.Part(floating, "Column", PrimitiveMesh.Cylinder, Vector3.Zero, new Vector3(0.42f, 0.4f, 0.42f) * size, color, sides: 6);
                Shapes.Part(floating, "Tip", PrimitiveMesh.Cone, new Vector3(0f, 0.3f, 0f) * size, new Vector3(0.42f, 0.2f, 0.42f) * size, light, sides: 6);
                Shapes.Part(floating, "Point", PrimitiveMesh.Cone, new Vector3(0f, -0.3f, 0f) * size, new Vector3(0.42f, 0.2f, 0.42f) * size, color.Darker(0.15f), new Vector3(180f, 0f, 0f), sides: 6);
                break;
        }
    }

    /// <summary>Little star glints around a special gem that swell and fade out of step with each other.</summary>
    private static void Twinkles(SceneObject root, int count, float radius)
    {
        for (var i = 0; i < count; i++)
        {
            var a = (i + 0.5f) * MathF.Tau / count;
            var at = new Vector3(MathF.Cos(a) * radius, GemHeight + (i % 2 == 0 ? 0.3f : -0.22f), MathF.Sin(a) * radius);
            var star = Shapes.Part(root, "Twinkle" + i, PrimitiveMesh.Octahedron, at, new Vector3(0.08f, 0.16f, 0.08f), Palette.Sparkle, new Vector3(0f, 0f, 45f), lit: false);
            star.AddComponent<AnimatedPart>().Pulse(IdleState, 0.9f, 2f, i / (float)count);
        }
    }

    private static AnimatorController GemController(string name, float seconds)
    {
        var c = new AnimatorController(name);
        c.AddState(IdleState, seconds);
        return c;
    }
}
