namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;

/// <summary>Shows scene objects of the 3D world exactly while its own object (a screen panel) is shown.</summary>
public sealed class ShowWith : Behaviour
{
    public List<SceneObject> objects = new();

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool shown)
    {
        foreach (var o in objects)
        {
            if (!o.IsDestroyed)
            {
                o.SetActive(shown);
            }
        }
    }
}
