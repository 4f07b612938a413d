namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;

/// <summary>A panel that is simply shown and hidden.</summary>
public class FrameBase : Behaviour
{
    public virtual void Show() => SceneObject.SetActive(true);

    public virtual void Hide() => SceneObject.SetActive(false);
}
