/*
 * Carries the finished stage from its builder to the scene builder, which assigns its objects to
 * the controllers. Every property is required and init-only, so the stage builder has to supply
 * all of them in one initializer and none can be reassigned later, though the lists and scene
 * objects themselves stay mutable.
 */
namespace Kobu.Game.Scenes;

using Kobu.Engine.Animation;
using Kobu.Engine.Audio;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Game.Gameplay;
using Kobu.Game.Gameplay.Track;

/// <summary>What the 3D stage of the game scene holds, for the builder to wire into the controllers.</summary>
internal sealed class GameStage
{
    public required SceneObject Carrier { get; init; }
    public required SceneObject Notes { get; init; }
    public required SceneObject LeftLane { get; init; }
    public required SceneObject RightLane { get; init; }
    public required SceneObject StartMarker { get; init; }
    /// <summary>
    /// Ordered by depth, starting with the segment one length behind the origin.
    /// </summary>
    public required List<SceneObject> Grounds { get; init; }
    public required NotesRuby[] SpecialNotes { get; init; }
    public required NotesRuby[] NormalNotes { get; init; }
    public required SceneObject Body { get; init; }
    public required SceneObject Pulse { get; init; }
    public required SceneObject ModelHolder { get; init; }
    public required List<SceneObject> Skins { get; init; }
    /// <summary>
    /// Holds the design id for the model at the same index in Skins.
    /// </summary>
    public required List<int> SkinDesigns { get; init; }
    public required SceneObject DashLeft { get; init; }
    public required SceneObject DashRight { get; init; }
    public required SceneObject MissDetector { get; init; }
    public required ParticleEmitter HitEffect { get; init; }
    public required Animator Backdrop { get; init; }
    public required List<SceneObject> Themes { get; init; }
    public required AudioSource Music { get; init; }
    public required AudioSource Effects { get; init; }
    public required AudioClip HitSound { get; init; }
    public required Camera Camera { get; init; }
}
