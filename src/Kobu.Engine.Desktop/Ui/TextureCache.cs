namespace Kobu.Engine.Desktop.Ui;

using Kobu.Engine.Diagnostics;
using Raylib_cs;

/// <summary>Textures of picture sprites, loaded on first use from the content folder; a missing file is reported once and drawn as a plain rectangle.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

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
