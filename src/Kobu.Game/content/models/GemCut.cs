namespace Kobu.Game.Content.Models;

/// <summary>The shape of a gem's crystal.</summary>
internal enum GemCut
{
    /// <summary>A tall eight-faced diamond.</summary>
    Diamond,

    /// <summary>A round brilliant: a faceted crown over a pointed base.</summary>
    Brilliant,

    /// <summary>A six-sided column with pointed ends.</summary>
    Prism,
}
