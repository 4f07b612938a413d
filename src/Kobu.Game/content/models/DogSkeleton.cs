namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Scenes;

/// <summary>
/// The joints of a built dog that its rig moves, with the measures the rig needs (where the hips
/// are, how long the legs are) to pose it without guessing.
/// </summary>
internal sealed class DogSkeleton
{
    public required SceneObject Root { get; init; }

    /// <summary>At the feet: hops, wobbles and lunges move the whole dog from here.</summary>
    public required SceneObject Pivot { get; init; }

    /// <summary>At the torso's centre: bobs and pitches; legs, head and tail hang from it.</summary>
    public required SceneObject Body { get; init; }

    /// <summary>The torso's shapes, which breathe.</summary>
    public required SceneObject Chest { get; init; }

    /// <summary>At the neck's base, so nods swing the head about the shoulders.</summary>
    public required SceneObject Head { get; init; }

    public required SceneObject Jaw { get; init; }

    public required SceneObject Tongue { get; init; }

    public required SceneObject Eyes { get; init; }

    public required SceneObject EarLeft { get; init; }

    public required SceneObject EarRight { get; init; }

    public required SceneObject Tail { get; init; }

    /// <summary>Front left, front right, hind left, hind right: each a hip joint.</summary>
    public required IReadOnlyList<SceneObject> Legs { get; init; }

    /// <summary>The tail joint's rest tilt about x, in degrees (negative leans it back).</summary>
    public float TailRestPitch { get; init; }

    public float BodyY => Body.Transform.LocalPosition.Y;

    /// <summary>A hip's position relative to the body joint.</summary>
    public Vector3 HipOf(int leg) => Legs[leg].Transform.LocalPosition;

    public static bool IsFront(int leg) => leg < 2;

    public static bool IsLeft(int leg) => leg % 2 == 0;
}
