namespace Kobu.Game.Content.Models;

using Kobu.Engine.Animation;
using Kobu.Engine.Scenes;

/// <summary>
/// The pet models, one per design number: low-poly dogs facing +Z with their feet at y = 0, about
/// 1 unit tall, each a template with an <see cref="Animator"/> on its root. Every copy of a design
/// shares that design's controller; its states and triggers are <see cref="PetStates.All"/>.
/// </summary>
public static class PetModels
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<int, AnimatorController> Controllers = new();

    /// <summary>The hidden collar every model carries, which a skin shows in its colour.</summary>
    public const string SkinCollarName = "SkinCollar";

    /// <summary>The collar's band, the part a skin colours.</summary>
    public const string SkinCollarBandName = "Band";

    /// <summary>The design numbers that have a model: 1 to 6.</summary>
    public static IReadOnlyList<int> DesignIds { get; } = DogDesigns.All.Select(d => d.Id).ToArray();

    /// <summary>The pet's name shown for a design.</summary>
    public static string NameOf(int designId) => DesignOf(designId).Name;

    /// <summary>A new template of a design: copy it with Instantiate to show it.</summary>
    public static SceneObject CreateTemplate(int designId)
    {
        var design = DesignOf(designId);
        var skeleton = DogBuilder.Build(design);
        DogRig.Apply(skeleton, design);
        var animator = skeleton.Root.AddComponent<Animator>();
        animator.Controller = ControllerOf(designId);
        return skeleton.Root;
    }

    /// <summary>The state machine every model of a design shares.</summary>
    public static AnimatorController ControllerOf(int designId)
    {
        var design = DesignOf(designId);
        lock (Gate)
        {
            if (!Controllers.TryGetValue(designId, out var controller))
            {
                controller = PetAnimations.Create(design);
                Controllers[designId] = controller;
            }
            return controller;
        }
    }

    private static DogDesign DesignOf(int designId)
    {
        foreach (var d in DogDesigns.All)
        {
            if (d.Id == designId)
            {
                return d;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(designId), designId, $"No pet design {designId}; the designs are {string.Join(", ", DesignIds)}.");
    }
}
