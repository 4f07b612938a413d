namespace Kobu.Game.Settings;

using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;

/// <summary>F11 switches fullscreen on every screen; the windowed size is remembered for the next launch.</summary>
public sealed class WindowKeys : Behaviour
{
    // The size last handed to the settings: the store is read only when the window's size changes, not every frame.
    private (int Width, int Height) _seen;

    protected override void Update()
    {
        var window = Platform.Window;
        if (Input.GetKeyDown(Key.F11))
        {
            PlayerSettings.Fullscreen = !window.IsFullscreen;
        }
        if (!window.IsFullscreen && window.Size is var size && size != _seen)
        {
            _seen = size;
            PlayerSettings.WindowSize = size;
        }
    }
}
