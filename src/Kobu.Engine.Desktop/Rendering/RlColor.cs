/*
 * Converts colours to the drawing library's form, sending float channels through ToByte and
 * passing the engine colour's ready-made channels straight on.
 */
namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;

/// <summary>Engine colours (floats from 0 to 1) as the drawing library's bytes.</summary>
internal static class RlColor
{
    public static Raylib_cs.Color From(Vector4 rgba) => new(ToByte(rgba.X), ToByte(rgba.Y), ToByte(rgba.Z), ToByte(rgba.W));

    public static Raylib_cs.Color From(Kobu.Engine.Rendering.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Scales alpha alone; a product above 1 ends at 255.
    /// </summary>
    public static Raylib_cs.Color From(Kobu.Engine.Rendering.Color c, float alphaScale) => new(c.R8, c.G8, c.B8, ToByte(c.A * alphaScale));

    /// <summary>
    /// Rounds, then clamps before the cast so nothing wraps: 0.42 gives 107, 1.5 gives 255, -0.2
    /// gives 0.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
