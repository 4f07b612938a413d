namespace Kobu.Engine.Scenes;

/// <summary>Object operations on the current world.</summary>
public static class Objects
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => World.Current.Instantiate(original, parent);

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component => World.Current.Instantiate(original, parent);

    public static void Destroy(SceneObject? obj) => World.Current.Destroy(obj);

    public static void DestroyImmediate(SceneObject? obj) => World.Current.DestroyImmediate(obj);

    public static void DontDestroyOnLoad(SceneObject obj) => World.Current.DontDestroyOnLoad(obj);

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => World.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>In a copy of an object tree, the component standing where the original's component stood.</summary>
    public static T Counterpart<T>(SceneObject originalRoot, SceneObject copyRoot, T original)
        where T : Component => (T)Instancer.FindCounterpart(originalRoot, copyRoot, original);

    /// <summary>False for null and for destroyed objects and components.</summary>
    public static bool Exists(object? value) => SceneObject.Exists(value);
}
