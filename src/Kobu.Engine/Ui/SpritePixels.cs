/*
 * Pairs a picture's size with its bytes, and refuses at construction a size below 1 or an array of
 * the wrong length.
 */
namespace Kobu.Engine.Ui;

/// <summary>A picture painted in code: straight (not premultiplied) RGBA bytes, rows top to bottom.</summary>
public sealed class SpritePixels
{
    public SpritePixels(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(rgba);
        // Four bytes per pixel, so 2 x 3 pixels need exactly 24.
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{nameof(rgba)} holds {rgba.Length} bytes; {width} x {height} pixels need {width * height * 4}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        // The array is kept, not copied, so later writes to it by the caller show here.
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }
}
