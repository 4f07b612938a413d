/*
 * Keeps a picture in one flat byte array and turns pixels into Color values and back at the
 * indexer.
 */
namespace Kobu.Engine.Rendering;

/// <summary>A picture as rows of straight-alpha RGBA bytes, top row first (what window icons and PNG files take).</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public Color this[int x, int y]
    {
        // Rows follow one another with 4 bytes to a pixel, so in an image 10 wide pixel (3, 2)
        // starts at byte (2 * 10 + 3) * 4 = 92.
        get
        {
            var i = ((y * Width) + x) * 4;
            return new Color(Rgba[i] / 255f, Rgba[i + 1] / 255f, Rgba[i + 2] / 255f, Rgba[i + 3] / 255f);
        }
        set
        {
            var i = ((y * Width) + x) * 4;
            Rgba[i] = value.R8;
            Rgba[i + 1] = value.G8;
            Rgba[i + 2] = value.B8;
            Rgba[i + 3] = value.A8;
        }
    }
}
