namespace Kobu.Game.Content.Pictures;

using Kobu.Engine.Rendering;
using Kobu.Engine.Ui;

/// <summary>A skin's shop picture: its collar, with a gold tag, on a soft badge of the same colour.</summary>
internal static class SkinPictures
{
    private const int Size = 128;

    public static Sprite Collar(string name, Color collar)
    {
        var c = new PictureCanvas(Size, Size);
        var mid = Size * 0.5f;
        c.Disc(mid, mid, 60f, Color.Lerp(collar, Color.White, 0.78f))
            .Ring(mid, mid, 60f, 3f, Color.Lerp(collar, Color.White, 0.45f));
        // The collar seen from the front: a thick band with a darker stitch and studs.
        c.Ring(mid, mid - 4f, 34f, 16f, collar)
            .Ring(mid, mid - 4f, 34f, 3f, Color.Lerp(collar, Color.Black, 0.25f));
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.PI * (0.15f + i * 0.14f) + MathF.PI;
            c.Disc(mid + MathF.Cos(a) * 34f, mid - 4f + MathF.Sin(a) * 34f, 2.6f, Color.FromHex("#FFF6D8"));
        }
        c.Disc(mid, mid + 40f, 14f, Color.FromHex("#E7A61B"))
            .Disc(mid, mid + 40f, 10f, Color.FromHex("#FFD44D"))
            .Ring(mid, mid + 26f, 5f, 3f, Color.FromHex("#C98E12"));
        return c.ToSprite(name);
    }
}
