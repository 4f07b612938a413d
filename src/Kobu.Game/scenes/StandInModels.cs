/*
 * Builds models in code from primitive meshes, so they need no asset files. The methods that make
 * pets, gems and ground pieces start from a template root and hang coloured parts on it through
 * ModelBuilder, while the hit effect is a lone particle emitter. Pets share one animator
 * controller and gems another, held in static fields, so a change to a controller reaches every
 * model that uses it. Colours are written as hex and pass through UiTheme.V to become vectors.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Animation;
using Kobu.Engine.Physics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>Plain shapes for the pets, notes, ground and hit effect.</summary>
internal static class StandInModels
{
    /// <summary>
    /// Attack is the one state that does not loop, and its exit transition leads back to Idle; the
    /// others have no exit transition and are left through the any-state transitions.
    /// </summary>
    private static readonly AnimatorController PetController = new AnimatorController("Pet")
        .AddState("Idle", 1f).AddState("Run", 0.4f).AddState("Attack", 0.5f, loop: false).AddState("Drunk", 1.2f)
        .AddState("Sit", 1f).AddState("Excited", 0.5f)
        .AddAnyStateTransition("Run", "Run").AddAnyStateTransition("Idle", "Idle").AddAnyStateTransition("Attack", "Attack")
        .AddAnyStateTransition("Drunk", "Drunk").AddAnyStateTransition("Sit", "Sit").AddAnyStateTransition("Excited", "Excited")
        .SetExitTransition("Attack", "Idle");

    private static readonly AnimatorController GemController = new AnimatorController("Gem").AddState("Idle", 1.6f);

    public static IReadOnlyList<int> DesignIds { get; } = new[] { 1, 2, 3, 4, 5, 6 };

    public static SceneObject Pet(int designId)
    {
        var colours = new[] { "#F2A65A", "#9FB7D9", "#FFFFFF", "#E07B39", "#F3E6D3", "#C9A27E" };
        // Design ids start at 1, so id 1 takes colour 0 and id 6 colour 5; id 7 wraps to colour 0.
        // An id of 0 gives index -1 and throws.
        var c = UiTheme.V(Color.FromHex(colours[(designId - 1) % colours.Length]));
        var root = SceneObject.CreateTemplate("Pet" + designId);
        root.AddComponent<Animator>().Controller = PetController;
        ModelBuilder.AddPart(root, "Body", PrimitiveMesh.Box, new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.45f, 0.8f), c);
        ModelBuilder.AddPart(root, "Head", PrimitiveMesh.Sphere, new Vector3(0, 0.85f, 0.35f), new Vector3(0.45f), c);
        return root;
    }

    public static SceneObject Gem(bool special, int variant)
    {
        var colours = special ? new[] { "#FFD23F", "#FF6FD8" } : new[] { "#4FC3F7", "#7CE38B", "#FF8A65" };
        // The variant wraps within its own palette, two colours for special gems and three for
        // plain ones: variant 4 gives index 0 or 1. It must not be negative.
        var c = UiTheme.V(Color.FromHex(colours[variant % colours.Length]));
        var root = SceneObject.CreateTemplate(special ? "SpecialGem" : "Gem");
        root.Layer = 7;
        // The trigger radius is the same for both kinds, although the special gem is drawn larger
        // (0.7 against 0.5).
        root.AddComponent<SphereTrigger>().Radius = 0.45f;
        root.AddComponent<Animator>().Controller = GemController;
        var gem = ModelBuilder.AddPart(root, "Gem", PrimitiveMesh.Octahedron, Vector3.Zero, new Vector3(special ? 0.7f : 0.5f), c);
        gem.AddComponent<AnimatedPart>().Spin(null, Vector3.UnitY);
        return root;
    }

    public static SceneObject Ground(int index)
    {
        var root = SceneObject.CreateTemplate("Ground" + index);
        ModelBuilder.AddPart(root, "Grass", PrimitiveMesh.Box, new Vector3(0, -0.1f, 0), new Vector3(14f, 0.2f, 30f), UiTheme.V(Color.FromHex("#7BD389")));
        ModelBuilder.AddPart(root, "Road", PrimitiveMesh.Box, new Vector3(0, 0.01f, 0), new Vector3(4.4f, 0.02f, 30f), UiTheme.V(Color.FromHex("#F6E7C1")));
        return root;
    }

    public static ParticleEmitter HitEffect()
    {
        var root = SceneObject.CreateTemplate("HitEffect");
        var emitter = root.AddComponent<ParticleEmitter>();
        emitter.BurstOnEnable = 24;
        emitter.Lifetime = 0.5f;
        emitter.StartColor = UiTheme.V(Color.FromHex("#FFF3A0"));
        // V puts alpha in W, so setting W to 0 ends the particles fully transparent.
        emitter.EndColor = UiTheme.V(Color.FromHex("#FF7AD9")) with { W = 0f };
        return emitter;
    }
}
