namespace Kobu.Engine.Desktop.Ui;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Ui;
using Raylib_cs;

/// <summary>Textures of picture sprites, loaded on first use from the content folder; a missing file is reported once and drawn as a plain rectangle.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, Texture2D?> _painted = new(ReferenceEqualityComparer.Instance);

    /// <summary>The texture of a file or painted sprite; null when it has none or it cannot be loaded.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.Pixels is not { } pixels)
        {
            return sprite.TexturePath is { } path ? Get(path) : null;
        }
        if (!_painted.TryGetValue(sprite, out var texture))
        {
            texture = Upload(pixels);
            _painted[sprite] = texture;
        }
        return texture;
    }

    public Texture2D? Get(string path)
    {
        if (_textures.TryGetValue(path, out var known))
        {
            return known;
        }
        Texture2D? texture = null;
        var file = Resolve(path);
        if (file is null)
        {
            Debug.LogWarning($"Sprite picture '{path}' was not found; a plain rectangle is drawn instead.");
        }
        else
        {
            var loaded = Raylib.LoadTexture(file);
            if (loaded.Id == 0)
            {
                Debug.LogWarning($"Sprite picture '{path}' could not be read; a plain rectangle is drawn instead.");
            }
            else
            {
                Raylib.GenTextureMipmaps(ref loaded);
                Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                texture = loaded;
            }
        }
        _textures[path] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }
        _textures.Clear();
        foreach (var t in _painted.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }
        _painted.Clear();
    }

    private static unsafe Texture2D? Upload(SpritePixels pixels)
    {
        fixed (byte* data = pixels.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The upload copies the pixels, so the pinned array is free again at once.
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0)
            {
                Debug.LogWarning("A painted picture could not be uploaded; a plain rectangle is drawn instead.");
                return null;
            }
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    private static string? Resolve(string path)
    {
        if (Path.IsPathRooted(path))
        {
            return File.Exists(path) ? path : null;
        }
        var beside = Path.Combine(AppContext.BaseDirectory, path);
        if (File.Exists(beside))
        {
            return beside;
        }
        var content = Path.Combine(AppContext.BaseDirectory, "content", path);
        return File.Exists(content) ? content : null;
    }
}
