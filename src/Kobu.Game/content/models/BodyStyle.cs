namespace Kobu.Game.Content.Models;

/// <summary>The shape of a dog design's torso.</summary>
internal enum BodyStyle
{
    /// <summary>A long rounded loaf.</summary>
    Loaf,

    /// <summary>An egg, rounder at the chest.</summary>
    Round,

    /// <summary>A fluffy chest ball and a smaller rump ball with a thin waist between.</summary>
    Pompom,
}
