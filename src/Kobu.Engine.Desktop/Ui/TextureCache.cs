namespace Kobu.Engine.Desktop.Ui;

using System.Runtime.InteropServices;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Raylib_cs;

/// <summary>
/// Textures of picture sprites, loaded on first use from the content folder; a missing file is
/// reported once and drawn as a plain rectangle. Pictures painted in code are uploaded when first
/// drawn and unloaded at a scene load when they were not drawn through the whole scene before it,
/// so scenes that paint new pictures on every visit do not pile up textures (nor keep the sprites).
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, Painted> _painted = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _unused = new();
    private readonly Func<SpritePixels, Texture2D?> _upload;
    private readonly Action<Texture2D> _unload;
    private SceneLoader? _scenes;

    // The number of scene loads seen; a painted texture remembers the one it was last drawn in.
    private int _scene;

    public TextureCache()
        : this(Upload, Raylib.UnloadTexture)
    {
    }

    /// <summary>A cache that moves painted pictures to and from the GPU by the given calls.</summary>
    internal TextureCache(Func<SpritePixels, Texture2D?> upload, Action<Texture2D> unload)
    {
        _upload = upload;
        _unload = unload;
    }

    /// <summary>The painted pictures with a texture (or a failed upload) held right now.</summary>
    internal int PaintedCount => _painted.Count;

    /// <summary>Releases the painted pictures a scene stopped drawing whenever these scenes load one.</summary>
    public void Follow(SceneLoader scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        if (_scenes is not null)
        {
            _scenes.Loaded -= OnSceneLoaded;
        }
        _scenes = scenes;
        scenes.Loaded += OnSceneLoaded;
    }

    /// <summary>Whether a painted sprite has its texture held (it was drawn and not released since).</summary>
    internal bool Holds(Sprite sprite) => _painted.ContainsKey(sprite);

    /// <summary>The texture of a file or painted sprite; null when it has none or it cannot be loaded.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.Pixels is not { } pixels)
        {
            return sprite.TexturePath is { } path ? Get(path) : null;
        }
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_painted, sprite, out var known);
        if (!known)
        {
            entry.Texture = _upload(pixels);
        }
        entry.Scene = _scene;
        return entry.Texture;
    }

    /// <summary>
    /// Ends a scene: unloads the painted pictures it did not draw; those it drew stay, as the next
    /// scene often shows them again (the menu's and the shop's icons).
    /// </summary>
    public void ReleaseUnused()
    {
        foreach (var (sprite, entry) in _painted)
        {
            if (entry.Scene < _scene)
            {
                _unused.Add(sprite);
            }
        }
        foreach (var sprite in _unused)
        {
            if (_painted.Remove(sprite, out var entry) && entry.Texture is { } texture)
            {
                _unload(texture);
            }
        }
        _unused.Clear();
        _scene++;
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
        if (_scenes is not null)
        {
            _scenes.Loaded -= OnSceneLoaded;
            _scenes = null;
        }
        foreach (var t in _textures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }
        _textures.Clear();
        foreach (var entry in _painted.Values)
        {
            if (entry.Texture is { } texture)
            {
                _unload(texture);
            }
        }
        _painted.Clear();
    }

    private void OnSceneLoaded(int buildIndex) => ReleaseUnused();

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

    private struct Painted
    {
        public Texture2D? Texture;
        public int Scene;
    }
}
