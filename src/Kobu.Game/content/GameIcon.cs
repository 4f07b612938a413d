/*
 * Turns a size in pixels into a finished icon without an image asset: Paint walks the pixels and
 * asks Sample for the colour at sixteen points in each, and Sample finds it by testing the point
 * against fixed shapes. Shape coordinates are shares of the icon's width and height, so the same
 * numbers serve whatever the size. Within Sample the order of the tests is the drawing order,
 * since a later hit overwrites an earlier colour; moving a block changes what covers what.
 */
namespace Kobu.Game.Content;

using Kobu.Engine.Rendering;

/// <summary>
/// The game's icon, painted in code: the orange Kobu's face on the title screen's sky, in a rounded
/// square. Each pixel averages 4 x 4 samples of flat shapes laid one over another, so edges are smooth
/// at every size.
/// </summary>
public static class GameIcon
{
    private const int Samples = 4;

    private static readonly Color SkyTop = Color.FromHex("#5EB8FF");
    private static readonly Color SkyBottom = Color.FromHex("#F9C9E4");
    private static readonly Color Coat = Color.FromHex("#F2A03D");
    private static readonly Color CoatEdge = Color.FromHex("#8A4B16");
    private static readonly Color Cream = Color.FromHex("#FFF5E6");
    private static readonly Color EarInside = Color.FromHex("#FFB3C7");
    private static readonly Color Dark = Color.FromHex("#2B2230");
    private static readonly Color Tongue = Color.FromHex("#FF6F91");
    private static readonly Color Blush = Color.FromHex("#FF8FB1A0");

    public static PixelImage Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var image = new PixelImage(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = Sample((x + ((sx + 0.5f) / Samples)) / size, (y + ((sy + 0.5f) / Samples)) / size);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                // The sums are weighted by alpha, so dividing by the alpha sum averages only the
                // covered samples. With 4 of 16 samples inside the square, the colour is the mean
                // of those four and alpha is 4 / 16 = 0.25; samples outside cannot darken the rim.
                // A pixel with no covered sample is split off because it would divide by zero.
                image[x, y] = a <= 0 ? Color.Clear : new Color(r / a, g / a, b / a, a / (Samples * Samples));
            }
        }
        return image;
    }

    /// <summary>The colour at a point of the unit square, (0, 0) top left.</summary>
    private static Color Sample(float x, float y)
    {
        if (!InRoundedSquare(x, y, 0.02f, 0.2f))
        {
            return Color.Clear;
        }
        var c = Color.Lerp(SkyTop, SkyBottom, y);
        // Ears first, so the head covers their roots; a dark rim is the same shape a little larger.
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            // The side mirrors the ear about x = 0.5: for -1 the corners are (0.21, 0.47), (0.26,
            // 0.09) and (0.47, 0.36). Mirroring also reverses the direction the corners turn in,
            // which InTriangle allows for.
            if (InTriangle(x, y, 0.5f + (side * 0.29f), 0.47f, 0.5f + (side * 0.24f), 0.09f, 0.5f + (side * 0.03f), 0.36f, 0.025f))
            {
                c = CoatEdge;
            }
            if (InTriangle(x, y, 0.5f + (side * 0.29f), 0.47f, 0.5f + (side * 0.24f), 0.09f, 0.5f + (side * 0.03f), 0.36f, 0f))
            {
                c = Coat;
            }
            if (InTriangle(x, y, 0.5f + (side * 0.25f), 0.40f, 0.5f + (side * 0.23f), 0.17f, 0.5f + (side * 0.10f), 0.34f, 0f))
            {
                c = EarInside;
            }
        }
        // Both radii are 0.025 larger than the coat's below, the same rim width as the ears' grow.
        if (InEllipse(x, y, 0.5f, 0.58f, 0.335f, 0.295f))
        {
            c = CoatEdge;
        }
        if (InEllipse(x, y, 0.5f, 0.58f, 0.31f, 0.27f))
        {
            c = Coat;
        }
        if (InEllipse(x, y, 0.5f, 0.45f, 0.055f, 0.13f) || InEllipse(x, y, 0.5f, 0.71f, 0.185f, 0.135f))
        {
            c = Cream;
        }
        foreach (var side in stackalloc float[] { -1f, 1f })
        {
            if (InEllipse(x, y, 0.5f + (side * 0.19f), 0.66f, 0.045f, 0.03f))
            {
                c = Over(c, Blush);
            }
            if (InEllipse(x, y, 0.5f + (side * 0.12f), 0.54f, 0.047f, 0.052f))
            {
                c = Dark;
            }
            // The 0.014 shift is not multiplied by side, so both glints sit left of their pupils,
            // at x = 0.366 and 0.606, as if lit from one direction.
            if (InEllipse(x, y, 0.5f + (side * 0.12f) - 0.014f, 0.525f, 0.016f, 0.016f))
            {
                c = Color.White;
            }
        }
        // The cut at y = 0.76 gives the tongue a flat top; only 0.76 to 0.84 of the ellipse is
        // drawn.
        if (InEllipse(x, y, 0.5f, 0.785f, 0.045f, 0.055f) && y > 0.76f)
        {
            c = Tongue;
        }
        if (InEllipse(x, y, 0.5f, 0.64f, 0.055f, 0.038f))
        {
            c = Dark;
        }
        return c;
    }

    /// <summary>
    /// The overlay's own alpha becomes the blend share, and the result is forced opaque so that
    /// Paint still counts the sample as fully covered.
    /// </summary>
    private static Color Over(Color under, Color over) => Color.Lerp(under, over with { A = 1f }, over.A) with { A = 1f };

    private static bool InEllipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        return (dx * dx) + (dy * dy) <= 1f;
    }

    /// <summary>Inside the triangle, or within <paramref name="grow"/> of its edges.</summary>
    private static bool InTriangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy, float grow)
    {
        // The sign makes the inner side positive for either corner order. The corners must not lie
        // on one line: the sign would be 0 and the edge tests could no longer reject a point.
        var winding = Math.Sign(Cross(ax, ay, bx, by, cx, cy));
        return Edge(x, y, ax, ay, bx, by, winding) >= -grow
            && Edge(x, y, bx, by, cx, cy, winding) >= -grow
            && Edge(x, y, cx, cy, ax, ay, winding) >= -grow;
    }

    /// <summary>Signed distance from the edge's line, positive on the triangle's inner side.</summary>
    private static float Edge(float x, float y, float ax, float ay, float bx, float by, int winding)
    {
        var length = MathF.Sqrt(((bx - ax) * (bx - ax)) + ((by - ay) * (by - ay)));
        return winding * Cross(ax, ay, bx, by, x, y) / length;
    }

    private static float Cross(float ax, float ay, float bx, float by, float cx, float cy) => ((bx - ax) * (cy - ay)) - ((by - ay) * (cx - ax));

    private static bool InRoundedSquare(float x, float y, float margin, float radius)
    {
        // Distance is measured from an inner square of half-width 0.5 - 0.02 - 0.2 = 0.28, and is
        // 0 inside it. Sides therefore end at 0.48 from the centre, while the corner point (0.02,
        // 0.02) gives 0.04 + 0.04 > 0.04 and falls outside.
        var dx = Math.Max(Math.Abs(x - 0.5f) - (0.5f - margin - radius), 0f);
        var dy = Math.Max(Math.Abs(y - 0.5f) - (0.5f - margin - radius), 0f);
        return (dx * dx) + (dy * dy) <= radius * radius;
    }
}
