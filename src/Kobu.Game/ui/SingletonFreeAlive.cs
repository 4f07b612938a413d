namespace Kobu.Game.Ui;

/// <summary>A self-creating singleton that survives scene loads.</summary>
public abstract class SingletonFreeAlive<T> : SingletonFree<T>
    where T : SingletonFreeAlive<T>, new()
{
    protected override void Awake()
    {
        World.DontDestroyOnLoad(SceneObject);
        base.Awake();
    }
}
