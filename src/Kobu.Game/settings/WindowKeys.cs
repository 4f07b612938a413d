namespace Kobu.Game.Settings;

using Kobu.Engine.Hosting;
using Kobu.Engine.Input;
using Kobu.Engine.Scenes;

/// <summary>F11 switches fullscreen on every screen; the windowed size is remembered for the next launch.</summary>
public sealed class WindowKeys : Behaviour
{
    protected override void Update()
    {
        var window = Platform.Window;
        if (Input.GetKeyDown(Key.F11))
        {
            PlayerSettings.Fullscreen = !window.IsFullscreen;
        }
        if (!window.IsFullscreen)
        {
            PlayerSettings.WindowSize = window.Size;
        }
    }
}
