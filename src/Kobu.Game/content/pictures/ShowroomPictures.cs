/*
 * Paints four portrait pictures in code and keeps them as sprites. The first read of All runs
 * Paint, which calls one method per scene and names each sprite after the entry of Names at the
 * same position. Every scene starts with a full gradient and then works from back to front,
 * because the canvas lays each shape over the earlier ones. The numbers are pixels on a W by H
 * canvas with y growing downwards.
 */
namespace Kobu.Game.Content.Pictures;

using Kobu.Engine.Rendering;
using Kobu.Engine.Ui;

/// <summary>The showroom's backdrops, painted once: a portrait picture each, with a readable name.</summary>
public static class ShowroomPictures
{
    private const int W = 270;
    private const int H = 480;

    /// <summary>
    /// Static fields are set in the order they are written, so Names is still null at this point.
    /// The Lazy puts Paint off until All is read, by which time Names is filled.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Sprite>> Pictures = new(Paint);

    /// <summary>
    /// Paint picks these by index, so reordering them or changing their number means changing Paint
    /// as well.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = ["Meadow", "Sunset", "Starry night", "Candy land"];

    /// <summary>One sprite per name of <see cref="Names"/>, in that order; the same sprites on every call.</summary>
    public static IReadOnlyList<Sprite> All => Pictures.Value;

    private static IReadOnlyList<Sprite> Paint() =>
    [
        Meadow().ToSprite("Backdrop" + Names[0]),
        Sunset().ToSprite("Backdrop" + Names[1]),
        Night().ToSprite("Backdrop" + Names[2]),
        Candy().ToSprite("Backdrop" + Names[3]),
    ];

    private static PictureCanvas Meadow()
    {
        var c = new PictureCanvas(W, H).Gradient(Color.FromHex("#6BC4FF"), Color.FromHex("#DFF4FF"));
        // The second disc is wider and has the sun's own colour at a quarter alpha, so it adds a
        // halo without changing the sun.
        c.Disc(210f, 80f, 30f, Color.FromHex("#FFE66B")).Disc(210f, 80f, 44f, Color.FromHex("#FFE66B").WithAlpha(0.25f));
        Cloud(c, 70f, 110f, 26f);
        Cloud(c, 170f, 170f, 20f);
        // Each range starts lower than the one before, 300, 340, then 390, so a strip of the range
        // behind stays visible.
        c.Hills(300f, 26f, 1.3f, 0.4f, Color.FromHex("#9FCFA0"))
            .Hills(340f, 20f, 2.1f, 2f, Color.FromHex("#7BD389"))
            .Hills(390f, 12f, 1.6f, 4f, Color.FromHex("#5FBF6A"));
        for (var i = 0; i < 9; i++)
        {
            // Nine flowers from x = 18 to 258, with heights cycling through 430, 442 and 454.
            var x = 18f + i * 30f;
            c.Disc(x, 430f + (i % 3) * 12f, 5f, i % 2 == 0 ? Color.FromHex("#FFFFFF") : Color.FromHex("#FFA8D0"));
        }
        return c;
    }

    private static PictureCanvas Sunset()
    {
        var c = new PictureCanvas(W, H).Gradient(Color.FromHex("#5B3CC4"), Color.FromHex("#FFB27A"));
        c.Disc(135f, 300f, 70f, Color.FromHex("#FF8A3D")).Disc(135f, 300f, 95f, Color.FromHex("#FFD07A").WithAlpha(0.3f));
        // The corners at x = -40 and 330 lie off the canvas, which cuts the slopes at its border.
        c.Triangle(-40f, 360f, 80f, 230f, 200f, 360f, Color.FromHex("#7A5AA8"))
            .Triangle(90f, 360f, 220f, 250f, 330f, 360f, Color.FromHex("#6A4A98"));
        c.Hills(350f, 14f, 1.5f, 1f, Color.FromHex("#C77DBA")).Hills(400f, 10f, 2.4f, 3f, Color.FromHex("#9C5FA0"));
        for (var i = 0; i < 4; i++)
        {
            // Four translucent bands, each 3 pixels high, starting at 120, 144, 168 and 192.
            c.Rect(0f, 120f + i * 24f, W, 123f + i * 24f, Color.FromHex("#FFC4D6").WithAlpha(0.35f));
        }
        return c;
    }

    private static PictureCanvas Night()
    {
        var c = new PictureCanvas(W, H).Gradient(Color.FromHex("#0F1440"), Color.FromHex("#4B3C8E"));
        // A fixed seed keeps the stars the same on each painting. Size, x, y and alpha are drawn
        // in that order for each star, so an extra draw moves the stars after it.
        var r = new Random(7);
        for (var i = 0; i < 60; i++)
        {
            var size = 0.8f + (float)r.NextDouble() * 1.8f;
            c.Disc((float)r.NextDouble() * W, (float)r.NextDouble() * 330f, size, Color.FromHex("#FFF8D6").WithAlpha(0.5f + (float)r.NextDouble() * 0.5f));
        }
        // The second disc, in a dark sky tone and shifted right and up, covers most of the moon
        // and leaves a crescent at the lower left.
        c.Disc(70f, 90f, 34f, Color.FromHex("#F4F1D0")).Disc(84f, 80f, 30f, Color.FromHex("#1A1E52"));
        c.Hills(360f, 22f, 1.2f, 2.2f, Color.FromHex("#2E3566")).Hills(410f, 14f, 2f, 0.5f, Color.FromHex("#24604C"));
        return c;
    }

    private static PictureCanvas Candy()
    {
        var c = new PictureCanvas(W, H).Gradient(Color.FromHex("#FFD1E8"), Color.FromHex("#FFF4C2"));
        for (var i = -4; i < 12; i++)
        {
            var x = i * 40f;
            c.Triangle(x, H, x + 20f, H, x + 260f, 0f, Color.FromHex("#FFFFFF").WithAlpha(0.35f));
        }
        var colours = new[] { "#FF6F91", "#FFC75F", "#7BD3F7", "#B39CFF", "#7DE2A5" };
        for (var i = 0; i < 12; i++)
        {
            // The remainder scatters the dots across the width: for i = 5, 265 % 240 = 25 gives x
            // = 50, at y = 170 with radius 15.
            c.Disc(25f + (i * 53f) % 240f, 40f + i * 26f, 9f + i % 3 * 3f, Color.FromHex(colours[i % colours.Length]).WithAlpha(0.8f));
        }
        c.Hills(380f, 18f, 1.8f, 1.2f, Color.FromHex("#FF9EC4")).Hills(420f, 12f, 2.6f, 0f, Color.FromHex("#FF7AAE"));
        return c;
    }

    /// <summary>
    /// All offsets and radii are multiples of s, so one number scales the cloud: s = 26 gives a
    /// body 78 wide with two bumps above its middle.
    /// </summary>
    private static void Cloud(PictureCanvas c, float x, float y, float s)
    {
        var white = Color.FromHex("#FFFFFF").WithAlpha(0.95f);
        c.Ellipse(x, y, s * 1.5f, s * 0.8f, white).Disc(x - s * 0.6f, y - s * 0.3f, s * 0.7f, white).Disc(x + s * 0.5f, y - s * 0.5f, s * 0.8f, white);
    }
}
