/*
 * Paints shapes into a float buffer and turns the result into a sprite. Each shape method hands
 * Shape a bounding box and a function giving the signed distance from the outline, positive
 * inside. Shape turns that distance into coverage per pixel, and Blend lays the colour over what
 * the buffer holds. Calls return the canvas so they can be chained, and their order matters
 * because later shapes cover earlier ones. ToSprite comes last, as it copies the pixels at that
 * moment.
 */
namespace Kobu.Game.Content.Pictures;

using Kobu.Engine.Rendering;
using Kobu.Engine.Ui;

/// <summary>
/// A small RGBA painter for the game's own pictures: gradients, discs, rings, rolling hills and
/// triangles, each edge smoothed over one pixel, painted over what is already there.
/// </summary>
internal sealed class PictureCanvas
{
    /// <summary>
    /// Row by row from the top, four floats per pixel in the order R, G, B, A. Colour is straight,
    /// not multiplied by alpha, and a new canvas is fully transparent.
    /// </summary>
    private readonly float[] _rgba;

    public PictureCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Dividing by Height - 1 makes the first row exactly the top colour and the last exactly the
    /// bottom one. It blends like the shapes do, so a translucent gradient keeps what is under it.
    /// </summary>
    public PictureCanvas Gradient(Color top, Color bottom)
    {
        for (var y = 0; y < Height; y++)
        {
            // A canvas one row high would divide 0 by 0 and paint NaN, so it takes the top colour.
            var t = Height == 1 ? 0f : y / (float)(Height - 1);
            var c = Mix(top, bottom, t);
            for (var x = 0; x < Width; x++)
            {
                Blend(x, y, c, 1f);
            }
        }
        return this;
    }

    public PictureCanvas Disc(float cx, float cy, float radius, Color color) =>
        Shape(cx - radius, cy - radius, cx + radius, cy + radius, color, (x, y) => radius - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)));

    /// <summary>
    /// Measures in units of the radii, then scales by the shorter one, so the distance is exact
    /// only along the shorter axis. With radii 39 and 20.8 the soft edge is nearly two pixels wide
    /// at the long ends. Both radii must be above zero because they divide.
    /// </summary>
    public PictureCanvas Ellipse(float cx, float cy, float rx, float ry, Color color) =>
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, color, (x, y) =>
        {
            var dx = (x - cx) / rx;
            var dy = (y - cy) / ry;
            return (1f - MathF.Sqrt(dx * dx + dy * dy)) * MathF.Min(rx, ry);
        });

    /// <summary>
    /// The radius runs to the middle of the band, and thickness is the band's full width: radius 34
    /// with thickness 16 covers 26 to 42 from the centre.
    /// </summary>
    public PictureCanvas Ring(float cx, float cy, float radius, float thickness, Color color) =>
        Shape(cx - radius - thickness, cy - radius - thickness, cx + radius + thickness, cy + radius + thickness, color,
            (x, y) => thickness * 0.5f - MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - radius));

    /// <summary>Fills below a wavy line: y = baseY - amplitude * sin(x * waves * 2pi / width + phase).</summary>
    public PictureCanvas Hills(float baseY, float amplitude, float waves, float phase, Color color) =>
        Shape(0f, baseY - amplitude - 1f, Width, Height, color, (x, y) =>
            y - (baseY - amplitude * MathF.Sin(x * waves * MathF.Tau / Width + phase)));

    public PictureCanvas Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color color) =>
        Shape(MathF.Min(ax, MathF.Min(bx, cx)), MathF.Min(ay, MathF.Min(by, cy)), MathF.Max(ax, MathF.Max(bx, cx)), MathF.Max(ay, MathF.Max(by, cy)), color,
            (x, y) => MathF.Min(Edge(ax, ay, bx, by, x, y), MathF.Min(Edge(bx, by, cx, cy, x, y), Edge(cx, cy, ax, ay, x, y))) * Winding(ax, ay, bx, by, cx, cy));

    /// <summary>
    /// The distance is to the nearest side. Sides on whole numbers stay crisp: from 120 to 123
    /// exactly three rows are filled, while a side at 120.5 leaves its row half covered.
    /// </summary>
    public PictureCanvas Rect(float x0, float y0, float x1, float y1, Color color) =>
        Shape(x0, y0, x1, y1, color, (x, y) => MathF.Min(MathF.Min(x - x0, x1 - x), MathF.Min(y - y0, y1 - y)));

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[_rgba.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            // Clamping comes before the cast because a channel above 1 would otherwise wrap round:
            // 300 would become 44.
            bytes[i] = (byte)Math.Clamp((int)MathF.Round(_rgba[i] * 255f), 0, 255);
        }
        return new Sprite(name, new SpritePixels(Width, Height, bytes));
    }

    /// <summary>The straight colour of one pixel, for tests and for picking a button's label colour.</summary>
    public Color PixelAt(int x, int y)
    {
        // Pixel (2, 1) on a canvas 10 wide starts at (1 * 10 + 2) * 4 = 48.
        var i = (y * Width + x) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>
    /// The cross product over the edge's length is the point's signed distance from the line
    /// through a and b: for (0, 0) to (10, 0), the point (3, 4) gives 4. An edge of no length gives
    /// -1 instead of dividing by zero.
    /// </summary>
    private static float Edge(float ax, float ay, float bx, float by, float x, float y)
    {
        var len = MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
        return len <= 0f ? -1f : ((bx - ax) * (y - ay) - (by - ay) * (x - ax)) / len;
    }

    private static float Winding(float ax, float ay, float bx, float by, float cx, float cy) =>
        (bx - ax) * (cy - ay) - (by - ay) * (cx - ax) >= 0f ? 1f : -1f;

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Paints where the signed distance (positive inside) says, with a one-pixel soft edge.</summary>
    private PictureCanvas Shape(float x0, float y0, float x1, float y1, Color color, Func<float, float, float> inside)
    {
        // The box grows by a pixel to hold the soft edge and is then cut to the canvas. Blend does
        // not check its coordinates, so this cut is what lets shapes hang over the border; one
        // wholly outside leaves the loops empty.
        var left = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var top = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var right = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1);
        var bottom = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (var y = top; y <= bottom; y++)
        {
            for (var x = left; x <= right; x++)
            {
                // Sampled at the pixel's centre. Coverage is 0.5 on the outline, 1 from half a
                // pixel inside and 0 from half a pixel outside.
                var coverage = Math.Clamp(inside(x + 0.5f, y + 0.5f) + 0.5f, 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x, y, color, coverage);
                }
            }
        }
        return this;
    }

    /// <summary>
    /// Source-over blending on straight colours: each colour is weighted by its alpha, and the sum
    /// is divided by the new alpha. On an empty pixel this gives the new colour unchanged; white at
    /// 0.25 over opaque black gives 0.25 grey, still opaque.
    /// </summary>
    private void Blend(int x, int y, Color c, float coverage)
    {
        var i = (y * Width + x) * 4;
        var a = c.A * coverage;
        var under = _rgba[i + 3];
        var outA = a + under * (1f - a);
        // Nothing above and nothing below: leaving here avoids 0 divided by 0.
        if (outA <= 0f)
        {
            return;
        }
        _rgba[i] = (c.R * a + _rgba[i] * under * (1f - a)) / outA;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * under * (1f - a)) / outA;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * under * (1f - a)) / outA;
        _rgba[i + 3] = outA;
    }
}
