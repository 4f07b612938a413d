namespace Kobu.Engine.Desktop.Rendering;

using Kobu.Engine.Desktop.Ui;
using Kobu.Engine.Scenes;
using Raylib_cs;

/// <summary>One frame's picture: the sky, backdrop widgets, the 3D scene (shapes, particles), then the widgets above it.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly SceneRenderer _scene = new();
    private readonly UiRenderer _ui;

    public FrameRenderer(FontSet fonts) => _ui = new UiRenderer(fonts);

    public int LastShapeCount => _scene.LastDrawCount;

    public int LastWidgetCount => _ui.LastItemCount;

    public int LastDrawCalls => _scene.LastDrawCalls;

    /// <summary>Merges the scene's shapes into shared buffers (on by default).</summary>
    public bool Batching
    {
        get => _scene.Batching;
        set => _scene.Batching = value;
    }

    /// <summary>Frees the textures of pictures a scene stopped drawing whenever these scenes load one.</summary>
    public void Follow(SceneLoader scenes) => _ui.Follow(scenes);

    /// <summary>Draws between the library's begin and end of a frame.</summary>
    public void Draw(World world)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        _scene.Draw(world, width, height, _ui);
        _ui.Draw(world);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _ui.Dispose();
    }
}
