/*
 * Turns a shape and a rectangle into raylib draw calls. The outlines are static arrays, in units
 * where the origin is the rectangle's centre and 1 is its full width or height, with y growing
 * downwards. Draw picks the shape, then Fan or Stroke multiplies the points by the rectangle's
 * size and moves them to its centre, so a rectangle that is not square stretches them. Rings and
 * stroke thicknesses go by the shorter side instead.
 */
namespace Kobu.Engine.Desktop.Ui;

using System.Numerics;
using Kobu.Engine.Ui;
using Raylib_cs;

/// <summary>
/// Draws the procedural sprite shapes in a rectangle: filled outlines (circle, heart, star, gem,
/// play) as triangle fans from precomputed unit outlines, strokes (check, cross, arrows) as thick
/// lines with round ends, and rounded bars (pause). Edges are smoothed by the window's multisampling.
/// </summary>
internal static class ShapePainter
{
    /// <summary>
    /// Divisible by the strides 1, 2 and 4 that Step returns, so a thinned circle keeps evenly
    /// spaced points.
    /// </summary>
    private const int CirclePoints = 96;
    private static readonly Vector2[] Circle = BuildCircle(CirclePoints);
    private static readonly Vector2[] Heart = BuildHeart(64);
    private static readonly Vector2[] Star = BuildStar();
    private static readonly Vector2[] Gem = [new(-0.3f, -0.36f), new(0.3f, -0.36f), new(0.5f, -0.1f), new(0f, 0.46f), new(-0.5f, -0.1f)];
    private static readonly Vector2[] GemCrown = [new(-0.3f, -0.36f), new(0.3f, -0.36f), new(0.5f, -0.1f), new(-0.5f, -0.1f)];
    private static readonly Vector2[] GemSide = [new(0.12f, -0.1f), new(0.5f, -0.1f), new(0f, 0.46f)];
    private static readonly Vector2[] Play = [new(-0.28f, -0.4f), new(0.44f, 0f), new(-0.28f, 0.4f)];

    /// <summary>
    /// The radius and the stroke hint are in pixels; zero or less picks a proportion of the shorter
    /// side. RoundedRect reads the first and Ring the second.
    /// </summary>
    public static void Draw(SpriteShape shape, UiRect r, Raylib_cs.Color color, float cornerRadius, float strokeHint)
    {
        var centre = r.Center;
        var size = new Vector2(r.Width, r.Height);
        var small = MathF.Min(r.Width, r.Height);
        switch (shape)
        {
            case SpriteShape.RoundedRect:
                Rounded(r, cornerRadius > 0 ? cornerRadius : small * 0.25f, color);
                break;
            case SpriteShape.Circle:
                Fan(Circle, centre, centre, size, color, Step(small));
                break;
            case SpriteShape.Ring:
                var thickness = strokeHint > 0 ? strokeHint : small * 0.12f;
                // The stroke grows inwards from the outer radius, and the clamp turns an overly
                // thick ring into a disc. A 50 px ring without a hint gets thickness 6, radii 19
                // and 25, and 50 segments.
                Raylib.DrawRing(centre, MathF.Max(0f, (small * 0.5f) - thickness), small * 0.5f, 0f, 360f, Math.Clamp((int)small, 24, 96), color);
                break;
            case SpriteShape.Heart:
                // The hub sits slightly above the middle but still below the notch between the
                // lobes, so the fan's triangles stay inside the heart.
                Fan(Heart, centre + new Vector2(0f, -0.02f * size.Y), centre, size, color, 1);
                break;
            case SpriteShape.Star:
                Fan(Star, centre, centre, size, color, 1);
                break;
            case SpriteShape.Gem:
                Fan(Gem, centre + new Vector2(0f, -0.05f * size.Y), centre, size, color, 1);
                // The lighter crown and darker side facet lie on top of the body, so they must be
                // drawn after it. Their hubs are shifted into the facets, since a fan from the
                // gem's centre would spill outside them.
                Fan(GemCrown, centre + new Vector2(0f, -0.23f * size.Y), centre, size, Mix(color, 255, 0.35f), 1);
                Fan(GemSide, centre + new Vector2(0.2f * size.X, 0.09f * size.Y), centre, size, Mix(color, 0, 0.18f), 1);
                break;
            case SpriteShape.Play:
                Fan(Play, centre + new Vector2(-0.04f * size.X, 0f), centre, size, color, 1);
                break;
            case SpriteShape.Pause:
                var barW = size.X * 0.22f;
                var barH = size.Y * 0.76f;
                // In a 100 x 100 rectangle at the origin the bars span x 20 to 42 and 58 to 80,
                // and y 12 to 88.
                var top = centre.Y - (barH * 0.5f);
                Rounded(new UiRect(centre.X - (size.X * 0.08f) - barW, top, barW, barH), barW * 0.35f, color);
                Rounded(new UiRect(centre.X + (size.X * 0.08f), top, barW, barH), barW * 0.35f, color);
                break;
            case SpriteShape.Check:
                Stroke(centre, size, color, small * 0.15f, new(-0.33f, 0.02f), new(-0.1f, 0.26f), new(0.36f, -0.26f));
                break;
            case SpriteShape.Cross:
                // Two separate strokes, because one call joins its points into a connected line.
                Stroke(centre, size, color, small * 0.15f, new(-0.3f, -0.3f), new(0.3f, 0.3f));
                Stroke(centre, size, color, small * 0.15f, new(0.3f, -0.3f), new(-0.3f, 0.3f));
                break;
            case SpriteShape.ArrowLeft:
                Stroke(centre, size, color, small * 0.16f, new(0.14f, -0.34f), new(-0.2f, 0f), new(0.14f, 0.34f));
                break;
            case SpriteShape.ArrowRight:
                Stroke(centre, size, color, small * 0.16f, new(-0.14f, -0.34f), new(0.2f, 0f), new(-0.14f, 0.34f));
                break;
            default:
                Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), color);
                break;
        }
    }

    /// <summary>An outline of a circle sprite (the other shapes carry their look in their fill).</summary>
    public static void OutlineCircle(UiRect r, float width, Raylib_cs.Color color)
    {
        var small = MathF.Min(r.Width, r.Height);
        Raylib.DrawRing(r.Center, MathF.Max(0f, (small * 0.5f) - width), small * 0.5f, 0f, 360f, Math.Clamp((int)small, 24, 96), color);
    }

    /// <summary>A filled rectangle with round corners of a radius in pixels.</summary>
    public static void Rounded(UiRect r, float radius, Raylib_cs.Color color)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var small = MathF.Min(r.Width, r.Height);
        // Corners this small would not show, and leaving here also keeps the division by the
        // shorter side away from zero.
        if (radius <= 0.5f || small <= 1f)
        {
            Raylib.DrawRectangleRec(rect, color);
            return;
        }
        // Raylib takes roundness as a share of half the shorter side: radius 10 on a 40 px side
        // gives 0.5, and 20 or more gives 1, fully round ends.
        Raylib.DrawRectangleRounded(rect, Math.Clamp(2f * radius / small, 0f, 1f), Segments(radius), color);
    }

    /// <summary>An outline along the inside of a rectangle with round corners.</summary>
    public static void RoundedOutline(UiRect r, float radius, float width, Raylib_cs.Color color)
    {
        if (width <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        // Capped at half the shorter side so that the inset rectangle cannot get a negative size.
        width = MathF.Min(width, MathF.Min(r.Width, r.Height) * 0.5f);
        // The library strokes outside the rectangle it is given, so it gets one inset by the width.
        var inner = new Rectangle(r.X + width, r.Y + width, r.Width - (2f * width), r.Height - (2f * width));
        // Reducing the radius by the width keeps the inner and outer corner arcs concentric. With
        // height 40, radius 10 and width 4, the inner side is 32, the inner radius 6 and the
        // roundness 0.375.
        var innerRadius = MathF.Max(0f, radius - width);
        var small = MathF.Min(inner.Width, inner.Height);
        if (radius <= 0.5f || small <= 0.5f)
        {
            // This call strokes inside its rectangle, so it gets the full one rather than the
            // inset.
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), width, color);
            return;
        }
        Raylib.DrawRectangleRoundedLinesEx(inner, Math.Clamp(2f * innerRadius / small, 0f, 1f), Segments(radius), width, color);
    }

    /// <summary>
    /// Segments for a corner grow with its radius: 10 px gives 6, 20 px gives 12, and 40 px or more
    /// gives 24.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.6f), 6, 24);

    /// <summary>
    /// The stride through the circle's 96 points: above 160 px all are used, above 60 px 48 of
    /// them, otherwise 24.
    /// </summary>
    private static int Step(float size) => size > 160f ? 1 : size > 60f ? 2 : 4;

    /// <summary>
    /// Fills the outline with triangles that share fanCentre. That hub must have a straight,
    /// unobstructed line to every outline point, or triangles would cover area outside the shape;
    /// centre is where the unit outline's origin lands.
    /// </summary>
    private static unsafe void Fan(Vector2[] outline, Vector2 fanCentre, Vector2 centre, Vector2 size, Raylib_cs.Color color, int step)
    {
        // Room for the hub and the closing point besides the outline. A stride above 1 leaves the
        // tail unused, so n, not count, goes to the draw call.
        var count = outline.Length + 2;
        Span<Vector2> points = stackalloc Vector2[count];
        points[0] = fanCentre;
        var n = 1;
        for (var i = 0; i < outline.Length; i += step)
        {
            points[n++] = centre + (outline[i] * size);
        }
        // Closed back to the first outline point; the UI pass draws without culling, so winding does not matter.
        points[n++] = points[1];
        fixed (Vector2* p = points)
        {
            Raylib.DrawTriangleFan(p, n, color);
        }
    }

    /// <summary>
    /// Draws a connected line through the points, which must number at least one. The discs round
    /// the ends and also fill the gap that two straight segments leave at a bend.
    /// </summary>
    private static void Stroke(Vector2 centre, Vector2 size, Raylib_cs.Color color, float thickness, params ReadOnlySpan<Vector2> points)
    {
        var previous = centre + (points[0] * size);
        Raylib.DrawCircleV(previous, thickness * 0.5f, color);
        for (var i = 1; i < points.Length; i++)
        {
            var next = centre + (points[i] * size);
            Raylib.DrawLineEx(previous, next, thickness, color);
            Raylib.DrawCircleV(next, thickness * 0.5f, color);
            previous = next;
        }
    }

    /// <summary>
    /// Moves the colour channels part of the way towards a grey level and keeps alpha: 200 towards
    /// 255 by 0.35 gives 219, and towards 0 by 0.18 gives 164. An amount from 0 to 1 stays within a
    /// byte.
    /// </summary>
    private static Raylib_cs.Color Mix(Raylib_cs.Color c, byte towards, float amount) => new(
        (byte)(c.R + ((towards - c.R) * amount)),
        (byte)(c.G + ((towards - c.G) * amount)),
        (byte)(c.B + ((towards - c.B) * amount)),
        c.A);

    private static Vector2[] BuildCircle(int count)
    {
        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var a = 2f * MathF.PI * i / count;
            // Radius 0.5 makes the diameter 1, the full unit box. The first point is not repeated
            // at the end, as Fan closes the outline.
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.5f;
        }
        return points;
    }

    // The classic heart curve, scaled into the unit box, turned so y grows downwards.
    private static Vector2[] BuildHeart(int count)
    {
        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var t = 2f * MathF.PI * i / count;
            var s = MathF.Sin(t);
            var x = 16f * s * s * s;
            var y = (13f * MathF.Cos(t)) - (5f * MathF.Cos(2f * t)) - (2f * MathF.Cos(3f * t)) - MathF.Cos(4f * t);
            // Negating y puts the notch (t = 0) at -5 and the tip (t = pi) at 17, below it on
            // screen. The raw scale does not matter, because FitUnit normalises it.
            points[i] = new Vector2(x, -y);
        }
        return FitUnit(points);
    }

    private static Vector2[] BuildStar()
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and turns 36 degrees a step; even points are tips and odd ones
            // the inner corners.
            var a = (-MathF.PI / 2f) + (MathF.PI * i / 5f);
            var radius = i % 2 == 0 ? 1f : 0.45f;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        // The tips reach 1 above the origin but about 0.81 below, so the bounds need centring as
        // well as scaling.
        return FitUnit(points);
    }

    /// <summary>Scales points to fit a 1 x 1 box about the origin, keeping their shape, and centres their bounds.</summary>
    private static Vector2[] FitUnit(Vector2[] points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var extent = max - min;
        // One factor from the longer side keeps the proportions. The points must not all coincide,
        // or the extent would be zero.
        var scale = 1f / MathF.Max(extent.X, extent.Y);
        var mid = (min + max) * 0.5f;
        for (var i = 0; i < points.Length; i++)
        {
            // Overwrites the caller's array, which is also the one returned.
            points[i] = (points[i] - mid) * scale;
        }
        return points;
    }
}
