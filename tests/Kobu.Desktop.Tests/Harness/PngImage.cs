/*
 * Turns PNG bytes into a flat RGBA array that tests can index by pixel. Decode checks the
 * signature, walks the chunks to collect the header fields and the compressed data, then inflates
 * that data in one go. Unfilter next rebuilds the real bytes row by row, and ToRgba widens grey or
 * RGB pixels to four bytes. The order matters: filters work on the file's own channel layout, so
 * widening has to come last. An instance holds only the finished pixels and their size.
 */
namespace Kobu.Desktop.Tests.Harness;

using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

/// <summary>A PNG read into 8-bit RGBA: enough of the format for screenshots (8 bits per channel, no interlacing).</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels row by row from the top, four bytes each.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Rows lie end to end, so x must stay below Width: in a 10-wide image, x = 10, y = 0 gives
    /// index 40, the first pixel of row 1.
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>A picture made in a test, from pixels row by row from the top, four bytes each.</summary>
    public static PngImage FromPixels(int width, int height, byte[] rgba) =>
        rgba.Length == width * height * 4 ? new PngImage(width, height, rgba) : throw new ArgumentException("Four bytes a pixel expected.", nameof(rgba));

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }
        int width = 0, height = 0, colorType = -1;
        using var compressed = new MemoryStream();
        var at = 8;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var bitDepth = data[8];
                    colorType = data[9];
                    // Palette images (colour type 3) are refused here too, which lets the channel
                    // count below treat whatever is left as RGBA.
                    if (bitDepth != 8 || data[12] != 0 || colorType is not (0 or 2 or 4 or 6))
                    {
                        throw new NotSupportedException($"PNG with bit depth {bitDepth}, colour type {colorType}, interlace {data[12]} is not supported.");
                    }
                    break;
                case "IDAT":
                    // The data chunks are consecutive slices of a single zlib stream, cut at
                    // arbitrary points, so they are joined before inflating.
                    compressed.Write(data);
                    break;
            }
            // Tested outside the switch because a break inside it would leave only the switch, not
            // the loop.
            if (type == "IEND")
            {
                break;
            }
            // Steps over the length, type and checksum, four bytes each, plus the data.
            at += 12 + length;
        }
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("The PNG has no image header.");
        }
        var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        var stride = width * channels;
        // Each row carries one leading filter byte: 540 x 960 in RGB has a stride of 1620 and
        // needs 1621 * 960 = 1,556,160 bytes.
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            // Throws if the stream ends before the header's size is filled.
            inflate.ReadExactly(raw);
        }
        var pixels = Unfilter(raw, height, stride, channels);
        return new PngImage(width, height, ToRgba(pixels, width * height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int height, int stride, int bpp)
    {
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            for (var x = 0; x < stride; x++)
            {
                // Neighbours come from bytes already rebuilt, hence the top-down, left-to-right
                // order; those outside the image count as zero.
                int a = x >= bpp ? row[x - bpp] : 0;
                int b = y > 0 ? up[x] : 0;
                int c = x >= bpp && y > 0 ? up[x - bpp] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
                };
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                row[x] = (byte)(src[x] + predictor);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b. With 10, 20 and 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Four-channel input is returned as the same array; otherwise grey is repeated into all three
    /// colours and missing alpha becomes 255.
    /// </summary>
    private static byte[] ToRgba(byte[] pixels, int count, int channels)
    {
        if (channels == 4)
        {
            return pixels;
        }
        var rgba = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            byte r, g, b, alpha = 255;
            switch (channels)
            {
                case 1:
                    r = g = b = pixels[i];
                    break;
                case 2:
                    r = g = b = pixels[2 * i];
                    alpha = pixels[(2 * i) + 1];
                    break;
                default:
                    r = pixels[3 * i];
                    g = pixels[(3 * i) + 1];
                    b = pixels[(3 * i) + 2];
                    break;
            }
            rgba[4 * i] = r;
            rgba[(4 * i) + 1] = g;
            rgba[(4 * i) + 2] = b;
            rgba[(4 * i) + 3] = alpha;
        }
        return rgba;
    }
}
