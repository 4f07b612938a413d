namespace Kobu.Engine.Desktop.Rendering;

using Kobu.Engine.Diagnostics;
using Raylib_cs;

/// <summary>
/// Where a quality level draws the 3D scene. At full size with multisampling the scene and the
/// widgets go into one multisampled buffer that is resolved onto the window; at a smaller size the
/// scene goes into its own buffer (multisampled and resolved, or plain), which is then stretched
/// over the window, smoothed where it has no multisampling, before the widgets are drawn at full
/// size. Buffers are made when the level or the window's size changes and kept otherwise.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private readonly Upscaler _upscaler = new();
    private QualityProfile _profile;
    private int _windowWidth;
    private int _windowHeight;
    private uint _msaa;
    private uint _msaaColor;
    private uint _msaaDepth;
    private RenderTexture2D _plain;
    private bool _active;
    private bool _made;

    /// <summary>Cleared whenever the buffers are made anew, so the caller can tell of the change once.</summary>
    public bool Reported { get; set; }

    /// <summary>The scene's size in pixels as drawn now.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Samples per pixel of the buffer the scene is drawn into (0: none), as the driver made it.</summary>
    public int Samples { get; private set; }

    /// <summary>Whether the widgets are drawn into the scene's buffer too (full size, multisampled).</summary>
    public bool WidgetsInside => _active && _msaa != 0 && _plain.Id == 0;

    /// <summary>Whether the scene is drawn somewhere other than straight onto the window.</summary>
    public bool Offscreen => _active;

    public string Describe(int windowWidth, int windowHeight) =>
        $"samples={Samples} scene={Width}x{Height} window={windowWidth}x{windowHeight} smoothing={(_profile.Smoothing && _active && _msaa == 0 ? "on" : "off")}";

    /// <summary>Starts drawing into the buffer for this level and window size (making it first if either changed).</summary>
    public void Begin(QualityProfile profile, int windowWidth, int windowHeight)
    {
        if (!_made || profile != _profile || windowWidth != _windowWidth || windowHeight != _windowHeight)
        {
            Make(profile, windowWidth, windowHeight);
        }
        if (!_active)
        {
            return;
        }
        var target = _msaa != 0
            ? new RenderTexture2D { Id = _msaa, Texture = new Texture2D { Width = Width, Height = Height } }
            : _plain;
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the scene's buffer and shows it on the window (resolved, or stretched and smoothed).</summary>
    public void End()
    {
        if (!_active)
        {
            return;
        }
        Raylib.EndTextureMode();
        if (_msaa != 0 && _plain.Id == 0)
        {
            GlCalls.Blit(_msaa, Width, Height, 0, _windowWidth, _windowHeight);
            return;
        }
        if (_msaa != 0)
        {
            GlCalls.Blit(_msaa, Width, Height, _plain.Id, Width, Height);
        }
        _upscaler.Draw(_plain, _windowWidth, _windowHeight, _profile.Smoothing && _msaa == 0);
    }

    public void Dispose()
    {
        Release();
        _upscaler.Dispose();
    }

    private void Make(QualityProfile profile, int windowWidth, int windowHeight)
    {
        Release();
        _made = true;
        Reported = false;
        _profile = profile;
        _windowWidth = windowWidth;
        _windowHeight = windowHeight;
        (Width, Height) = profile.SceneSize(windowWidth, windowHeight);
        Samples = 0;
        var full = Width == windowWidth && Height == windowHeight;
        if (profile.Samples > 0 && GlCalls.Available)
        {
            _msaa = GlCalls.CreateMultisampled(Width, Height, profile.Samples, out _msaaColor, out _msaaDepth, out var samples);
            if (_msaa == 0)
            {
                Debug.LogWarning($"The driver made no {profile.Samples}x multisampled buffer of {Width}x{Height}: the scene is drawn without multisampling.");
            }
            else
            {
                Samples = samples;
            }
        }
        if (full && _msaa == 0)
        {
            // Nothing to gain from a buffer of the window's own size without multisampling: draw straight on.
            Width = windowWidth;
            Height = windowHeight;
            _active = false;
            return;
        }
        if (!full)
        {
            _plain = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(_plain.Texture, TextureFilter.Bilinear);
        }
        _active = true;
    }

    /// <summary>Frees the buffers; the next <see cref="Begin"/> makes them again.</summary>
    public void Release()
    {
        _made = false;
        _upscaler.Release();
        GlCalls.DeleteMultisampled(_msaa, _msaaColor, _msaaDepth);
        _msaa = 0;
        _msaaColor = 0;
        _msaaDepth = 0;
        if (_plain.Id != 0)
        {
            Raylib.UnloadRenderTexture(_plain);
            _plain = default;
        }
        _active = false;
    }
}
