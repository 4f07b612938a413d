namespace Kobu.Engine.Desktop.Rendering;

using Kobu.Engine.Desktop.Diagnostics;
using Kobu.Engine.Rendering;
using Raylib_cs;

/// <summary>Hands a <see cref="PixelImage"/> to the library: as the window's icon, or written out as a PNG file.</summary>
public static class RaylibPixels
{
    /// <summary>Sets the open window's icon; the library copies the pixels, so the image may go afterwards.</summary>
    public static unsafe void SetWindowIcon(PixelImage icon)
    {
        fixed (byte* pixels = icon.Rgba)
        {
            Raylib.SetWindowIcon(View(icon, pixels));
        }
    }

    /// <summary>Writes a PNG file; needs no window. Returns why it could not be written, or null once it is.</summary>
    public static unsafe string? WritePng(PixelImage image, string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{full} cannot be written: {ex.Message}";
        }
        RaylibLog.Install();
        fixed (byte* pixels = image.Rgba)
        {
            if (!Raylib.ExportImage(View(image, pixels), full))
            {
                return $"{full} cannot be written.";
            }
        }
        return null;
    }

    private static unsafe Image View(PixelImage image, byte* pixels) => new()
    {
        Data = pixels,
        Width = image.Width,
        Height = image.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
