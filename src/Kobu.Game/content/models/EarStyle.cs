namespace Kobu.Game.Content.Models;

/// <summary>How a dog design's ears are shaped and hang.</summary>
internal enum EarStyle
{
    /// <summary>Tall upright triangles.</summary>
    Pointy,

    /// <summary>Long flat ears hanging beside the head.</summary>
    Floppy,

    /// <summary>Hanging ears of stacked fluffy balls.</summary>
    Fluffy,

    /// <summary>Small triangles folded forward over the head.</summary>
    Folded,
}
