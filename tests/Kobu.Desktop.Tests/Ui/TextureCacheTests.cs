namespace Kobu.Desktop.Tests.Ui;

using Kobu.Engine.Desktop.Ui;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Raylib_cs;

/// <summary>
/// Painted pictures reach the GPU when drawn and leave it at the first scene load after a whole
/// scene that did not draw them. The GPU calls are recorded, so no window is needed; the scene
/// loads are a real world's.
/// </summary>
public sealed class TextureCacheTests
{
    private readonly List<uint> _uploaded = new();
    private readonly List<uint> _unloaded = new();
    private readonly World _world = new();
    private bool _failNext;
    private int _failures;

    public TextureCacheTests()
    {
        _world.Scenes.Register(0, static () => { });
        _world.Scenes.Register(1, static () => { });
    }

    [Fact]
    public void APictureAScenePassedWithoutDrawingIsUnloadedOnceAndOneStillDrawnKeepsItsTexture()
    {
        using var cache = NewCache();
        _world.Scenes.LoadImmediately(0);
        var backdrop = Painted("Backdrop");
        var icon = Painted("Icon");

        // The showroom draws both; the next scene shows only the icon.
        var backdropTexture = cache.Get(backdrop);
        var iconTexture = cache.Get(icon);
        _world.Scenes.LoadImmediately(1);
        Assert.Empty(_unloaded);
        Assert.Equal(iconTexture, cache.Get(icon));

        _world.Scenes.LoadImmediately(0);

        Assert.Equal([backdropTexture!.Value.Id], _unloaded);
        Assert.False(cache.Holds(backdrop));
        Assert.True(cache.Holds(icon));
        // The kept one is not uploaded again; the released one is, should a scene show it again.
        Assert.Equal(iconTexture, cache.Get(icon));
        Assert.Equal(2, _uploaded.Count);
        var again = cache.Get(backdrop);
        Assert.Equal(3, _uploaded.Count);
        Assert.NotEqual(backdropTexture, again);

        _world.Scenes.LoadImmediately(1);
        _world.Scenes.LoadImmediately(0);
        Assert.Equal(_uploaded.Order(), _unloaded.Order());
    }

    [Fact]
    public void PicturesMadeAnewOnEveryVisitDoNotPileUp()
    {
        using var cache = NewCache();
        _world.Scenes.LoadImmediately(0);
        for (var visit = 0; visit < 20; visit++)
        {
            // Each visit paints fresh icons, as a scene that builds its pictures when it loads does.
            for (var i = 0; i < 6; i++)
            {
                cache.Get(Painted("Icon" + i));
            }
            _world.Scenes.LoadImmediately(visit % 2);
        }

        Assert.Equal(120, _uploaded.Count);
        Assert.Equal(6, _uploaded.Count - _unloaded.Count);
        Assert.Equal(6, cache.PaintedCount);
    }

    [Fact]
    public void DisposingUnloadsEveryTextureOnceAndStopsFollowingTheScenes()
    {
        var cache = NewCache();
        _world.Scenes.LoadImmediately(0);
        cache.Get(Painted("A"));
        cache.Get(Painted("B"));
        // A failed upload holds no texture, so there is nothing to unload for it.
        var broken = Painted("Broken");
        _failNext = true;
        Assert.Null(cache.Get(broken));
        Assert.Null(cache.Get(broken));

        cache.Dispose();
        _world.Scenes.LoadImmediately(1);
        _world.Scenes.LoadImmediately(0);

        Assert.Equal(_uploaded.Order(), _unloaded.Order());
        Assert.Equal(1, _failures);
    }

    private TextureCache NewCache()
    {
        var cache = new TextureCache(Upload, t => _unloaded.Add(t.Id));
        cache.Follow(_world.Scenes);
        return cache;
    }

    private Texture2D? Upload(SpritePixels pixels)
    {
        if (_failNext)
        {
            _failNext = false;
            _failures++;
            return null;
        }
        var id = (uint)_uploaded.Count + 1;
        _uploaded.Add(id);
        return new Texture2D { Id = id, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1 };
    }

    private static Sprite Painted(string name) => new(name, new SpritePixels(2, 2, new byte[16]));
}
