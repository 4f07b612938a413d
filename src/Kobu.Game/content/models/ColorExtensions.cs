namespace Kobu.Game.Content.Models;

using System.Numerics;
using Kobu.Engine.Rendering;

/// <summary>Mesh renderers take RGBA vectors; the palette speaks in colours.</summary>
internal static class ColorExtensions
{
    public static Vector4 ToVector4(this Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The colour moved towards white by a share from 0 to 1.</summary>
    public static Color Lighter(this Color c, float share) => Color.Lerp(c, Color.White.WithAlpha(c.A), share);

    /// <summary>The colour moved towards black by a share from 0 to 1.</summary>
    public static Color Darker(this Color c, float share) => Color.Lerp(c, Color.Black.WithAlpha(c.A), share);
}
