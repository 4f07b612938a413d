namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>
/// Effects and props that answer a hit: the sparkle burst shown where a gem was collected, and a
/// round tree that the runner pulses on every collection.
/// </summary>
public static class EffectModels
{
    /// <summary>Seconds a hit's sparkles live at most.</summary>
    public const float HitLifetime = 0.5f;

    /// <summary>Particles of one hit: gold sparkles on the root plus white stars and coloured confetti on children.</summary>
    public const int HitParticleCount = 28 + 10 + 12;

    /// <summary>The state of the pulse tree's gentle sway.</summary>
    public const string IdleState = "Idle";

    private static readonly AnimatorController TreeController = NewTreeController();

    /// <summary>
    /// The hit effect: every emitter bursts when the effect is shown (or copied in active), at the
    /// position it has then, so place it before showing it. The root carries the main emitter.
    /// </summary>
    public static SceneObject CreateHitEffectTemplate()
    {
        var root = SceneObject.CreateTemplate("HitEffect");
        var sparks = root.AddComponent<ParticleEmitter>();
        sparks.BurstOnEnable = 28;
        sparks.MaxParticles = 32;
        sparks.Lifetime = HitLifetime;
        sparks.LifetimeJitter = 0.35f;
        sparks.MinSpeed = 2.2f;
        sparks.MaxSpeed = 4.6f;
        sparks.Shape = EmitterShape.Sphere;
        sparks.Radius = 0.15f;
        sparks.Gravity = new Vector3(0f, -5f, 0f);
        sparks.StartSize = 0.2f;
        sparks.EndSize = 0.02f;
        sparks.StartColor = Palette.Sparkle.ToVector4();
        sparks.EndColor = Palette.Gold.WithAlpha(0f).ToVector4();
        sparks.Mesh = PrimitiveMesh.Octahedron;

        var stars = new SceneObject("Stars", root.Transform);
        var burst = stars.AddComponent<ParticleEmitter>();
        burst.BurstOnEnable = 10;
        burst.MaxParticles = 12;
        burst.Lifetime = HitLifetime * 0.9f;
        burst.LifetimeJitter = 0.2f;
        burst.MinSpeed = 1.2f;
        burst.MaxSpeed = 2.6f;
        burst.Shape = EmitterShape.Cone;
        burst.ConeAngle = 40f;
        burst.StartSize = 0.34f;
        burst.EndSize = 0f;
        burst.StartColor = Palette.White.ToVector4();
        burst.EndColor = Palette.Sapphire.Lighter(0.5f).WithAlpha(0f).ToVector4();
        burst.Mesh = PrimitiveMesh.Octahedron;

        var confetti = new SceneObject("Confetti", root.Transform);
        var bits = confetti.AddComponent<ParticleEmitter>();
        bits.BurstOnEnable = 12;
        bits.MaxParticles = 16;
        bits.Lifetime = HitLifetime;
        bits.LifetimeJitter = 0.3f;
        bits.MinSpeed = 1.5f;
        bits.MaxSpeed = 3.5f;
        bits.Shape = EmitterShape.Cone;
        bits.ConeAngle = 70f;
        bits.Gravity = new Vector3(0f, -7f, 0f);
        bits.StartSize = 0.12f;
        bits.EndSize = 0.06f;
        bits.StartColor = Palette.Ruby.Lighter(0.2f).ToVector4();
        bits.EndColor = Palette.Blossom.WithAlpha(0f).ToVector4();
        bits.Mesh = PrimitiveMesh.Box;
        return root;
    }

    /// <summary>
    /// A round, cheerful tree about 3.2 units tall with glowing fruit, standing at its root with a
    /// gentle sway on its animator. It pulses well (its scale is about its foot).
    /// </summary>
    public static SceneObject CreatePulseTree()
    {
        var root = SceneObject.CreateTemplate("PulseTree");
        root.AddComponent<Animator>().Controller = TreeController;
        Shapes.GroundShadow(root, 2.2f, 2.2f);
        var sway = Shapes.Joint(root, "Sway", Vector3.Zero);
        sway.AddComponent<AnimatedPart>().Swing(IdleState, Vector3.UnitZ, 2.5f, 1f).Swing(IdleState, Vector3.UnitX, 1.5f, 1f, 0.25f);
        Shapes.Part(sway, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.34f, 1.4f, 0.34f), Palette.Bark, sides: 7);
        Shapes.Part(sway, "Crown", PrimitiveMesh.Sphere, new Vector3(0f, 2.1f, 0f), new Vector3(2f, 1.7f, 2f), Palette.Leaf, sides: 9);
        Shapes.Part(sway, "CrownTop", PrimitiveMesh.Sphere, new Vector3(0.25f, 2.75f, -0.1f), new Vector3(1.2f, 1f, 1.2f), Palette.LeafLight, sides: 9);
        Shapes.Part(sway, "CrownSide", PrimitiveMesh.Sphere, new Vector3(-0.75f, 1.85f, 0.2f), new Vector3(0.95f, 0.85f, 0.95f), Palette.LeafLight, sides: 8);
        var fruit = Shapes.Joint(sway, "Fruit", new Vector3(0f, 2.1f, 0f));
        fruit.AddComponent<AnimatedPart>().Pulse(IdleState, 0.12f, 2f);
        var spots = new[] { new Vector3(0.7f, 0.35f, 0.6f), new Vector3(-0.5f, -0.2f, 0.78f), new Vector3(0.15f, 0.72f, 0.75f), new Vector3(0.9f, -0.25f, -0.2f), new Vector3(-0.85f, 0.3f, -0.35f), new Vector3(-0.1f, -0.45f, -0.85f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var colour = i % 2 == 0 ? Palette.LanternGlow : Palette.Blossom;
            Shapes.Part(fruit, "Glow" + i, PrimitiveMesh.Sphere, spots[i], new Vector3(0.22f), colour, lit: false, sides: 8);
        }
        return root;
    }

    private static AnimatorController NewTreeController()
    {
        var c = new AnimatorController("PulseTree");
        c.AddState(IdleState, 4f);
        return c;
    }
}
