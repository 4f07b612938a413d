namespace Kobu.Game.Gameplay;

using Kobu.Engine.Scenes;

/// <summary>Shows scene objects exactly while its own object (a screen panel) is shown; inverted, hides them then.</summary>
public sealed class ShowWith : Behaviour
{
    public List<SceneObject> objects = new();

    /// <summary>Hides the objects while its own is shown (a banner that takes a heading's place).</summary>
    public bool invert;

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool shown)
    {
        foreach (var o in objects)
        {
            if (!o.IsDestroyed)
            {
                o.SetActive(shown != invert);
            }
        }
    }
}
