namespace Kobu.Engine.Desktop.Rendering;

using System.Numerics;
using Kobu.Engine.Desktop.Ui;
using Kobu.Engine.Scenes;
using Raylib_cs;

/// <summary>
/// One frame's picture at the quality level in force: the 3D scene (sky, backdrop widgets, shapes,
/// particles) into the level's buffer, shown on the window, then the widgets above it at the
/// window's full size. Screens without a camera draw straight onto the window unless the level
/// multisamples the widgets too.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly SceneRenderer _scene = new();
    private readonly UiRenderer _ui;
    // One buffer per level, so switching back and forth (Auto, the benchmark) does not remake them.
    private readonly SceneTarget[] _targets = [new(), new(), new(), new()];
    private SceneTarget _target;
    private QualityProfile _profile = QualityProfile.For(Engine.Rendering.QualityLevel.High);
    private Texture2D _floorTexture;

    public FrameRenderer(FontSet fonts)
    {
        _ui = new UiRenderer(fonts);
        _target = _targets[(int)Engine.Rendering.QualityLevel.High];
    }

    public int LastShapeCount => _scene.LastDrawCount;

    public int LastWidgetCount => _ui.LastItemCount;

    public int LastDrawCalls => _scene.LastDrawCalls;

    /// <summary>Outlined labels held as finished pictures now.</summary>
    public int CachedLabelCount => _ui.CachedLabelCount;

    /// <summary>The quality level's settings the frames are drawn with.</summary>
    public QualityProfile Profile
    {
        get => _profile;
        set
        {
            _profile = value;
            _target = _targets[(int)value.Level];
        }
    }

    /// <summary>Frees the buffers of every level but the one drawn now (after a change in play, not while levels are compared).</summary>
    public void ReleaseOtherLevels()
    {
        foreach (var target in _targets)
        {
            if (target != _target)
            {
                target.Release();
            }
        }
    }

    /// <summary>The buffer the scene went into last, as the driver made it.</summary>
    public SceneTarget Target => _target;

    /// <summary>Raised with a description of the scene's buffer whenever it is made anew (a level or window size change).</summary>
    public event Action<string>? TargetChanged;

    /// <summary>
    /// Merges the scene's shapes into shared buffers and shows outlined labels that hold still from
    /// finished pictures (on by default); off draws each shape and each outline pass on its own.
    /// </summary>
    public bool Batching
    {
        get => _scene.Batching;
        set
        {
            _scene.Batching = value;
            _ui.CacheOutlines = value;
        }
    }

    /// <summary>Paints the sky before the shapes, as it once was (to measure the difference).</summary>
    public bool SkyFirst
    {
        get => _scene.SkyFirst;
        set => _scene.SkyFirst = value;
    }

    /// <summary>When set, counts the samples the scene writes.</summary>
    public OverdrawCounter? Overdraw
    {
        get => _scene.Overdraw;
        set => _scene.Overdraw = value;
    }

    /// <summary>Frees the textures of pictures a scene stopped drawing whenever these scenes load one.</summary>
    public void Follow(SceneLoader scenes) => _ui.Follow(scenes);

    /// <summary>Draws between the library's begin and end of a frame.</summary>
    public void Draw(World world)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // Before any buffer is bound: it draws into labels' own buffers.
        _ui.Prepare();
        _scene.Collect(world);
        var profile = Profile;
        if (!_scene.HasCamera && !WidgetsMultisampled(profile))
        {
            _scene.Draw(world, width, height, _ui);
            _ui.Draw(world);
            return;
        }
        _scene.LightShading = profile.LightShading;
        Begin(profile, width, height);
        if (_target.Offscreen)
        {
            _scene.Draw(world, _target.Width, _target.Height, _ui, (float)_target.Width / Math.Max(width, 1));
        }
        else
        {
            _scene.Draw(world, width, height, _ui);
        }
        if (_target.WidgetsInside)
        {
            _ui.Draw(world);
            _target.End();
            return;
        }
        _target.End();
        _ui.Draw(world);
    }

    /// <summary>The cheapest frame a level can show: one textured quad over the scene's buffer, shown as a scene is.</summary>
    public void DrawFloor()
    {
        if (_floorTexture.Id == 0)
        {
            var image = Raylib.GenImageChecked(256, 256, 32, 32, new Raylib_cs.Color(90, 140, 200, 255), new Raylib_cs.Color(230, 220, 190, 255));
            _floorTexture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_floorTexture, TextureFilter.Bilinear);
        }
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Begin(Profile, width, height);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var (w, h) = _target.Offscreen ? (_target.Width, _target.Height) : (width, height);
        Raylib.DrawTexturePro(_floorTexture, new Rectangle(0, 0, 256, 256), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        _target.End();
    }

    public void Dispose()
    {
        if (_floorTexture.Id != 0)
        {
            Raylib.UnloadTexture(_floorTexture);
        }
        foreach (var target in _targets)
        {
            target.Dispose();
        }
        _scene.Dispose();
        _ui.Dispose();
    }

    // At full size with multisampling the widgets share the scene's buffer, so their edges stay smooth.
    private static bool WidgetsMultisampled(QualityProfile profile) => profile.Samples > 0 && profile.SceneScale >= 1f;

    private void Begin(QualityProfile profile, int width, int height)
    {
        _target.Begin(profile, width, height);
        if (!_target.Reported)
        {
            _target.Reported = true;
            TargetChanged?.Invoke($"level={profile.Level} {_target.Describe(width, height)}");
        }
    }
}
