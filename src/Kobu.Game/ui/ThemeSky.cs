namespace Kobu.Game.Ui;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;

/// <summary>Gives the camera a backdrop's own sky whenever that backdrop is the one shown.</summary>
public sealed class ThemeSky : Behaviour
{
    public Camera? camera;
    public Vector4 skyTop;
    public Vector4 skyBottom;

    protected override void OnEnable()
    {
        if (camera is not null)
        {
            camera.SkyTopColor = skyTop;
            camera.SkyBottomColor = skyBottom;
        }
    }
}
