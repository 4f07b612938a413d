namespace Kobu.Game.Content.Models;

using Kobu.Engine.Rendering;

/// <summary>The colours of one far-scenery variant and of the sky above it.</summary>
public sealed record BackdropTheme
{
    public required string Name { get; init; }
    public required Color SkyTop { get; init; }
    public required Color SkyBottom { get; init; }
    public required Color Meadow { get; init; }
    public required Color Hill { get; init; }
    public required Color HillFar { get; init; }
    public required Color Mountain { get; init; }
    public required Color Snow { get; init; }
    public required Color Cloud { get; init; }
    public required Color Sun { get; init; }

    /// <summary>Sun and clouds are unlit, so a night sky dims them by colour alone.</summary>
    public float SunSize { get; init; } = 26f;
}
