namespace Kobu.Engine.Scenes;

/// <summary>Shortcut to the current world's scene loader.</summary>
public static class SceneManager
{
    public static int ActiveSceneIndex => World.Current.Scenes.ActiveSceneIndex;

    public static void LoadScene(int buildIndex) => World.Current.Scenes.LoadScene(buildIndex);
}
