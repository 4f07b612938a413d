namespace Kobu.Game.Ui;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>Shows one backdrop, drawn at random from <see cref="themes"/>, each time its scene starts.</summary>
public sealed class ThemeController : Behaviour
{
    public List<SceneObject> themes = new();

    protected override void Start()
    {
        // No backdrop to draw from: the scene keeps what it was built with, and the generator is left untouched.
        if (themes.Count == 0)
        {
            return;
        }
        foreach (var theme in themes)
        {
            theme.SetActive(false);
        }
        themes[Rng.Range(0, themes.Count)].SetActive(true);
    }
}
