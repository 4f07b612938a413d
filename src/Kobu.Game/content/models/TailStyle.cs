namespace Kobu.Game.Content.Models;

/// <summary>How a dog design's tail is shaped.</summary>
internal enum TailStyle
{
    /// <summary>A short round nub.</summary>
    Stub,

    /// <summary>A thin tail raised behind.</summary>
    Whip,

    /// <summary>A thick bushy tail swept up.</summary>
    Plume,

    /// <summary>A ring curled over the rump.</summary>
    Curl,

    /// <summary>A thin stick ending in a pom-pom.</summary>
    Pom,
}
