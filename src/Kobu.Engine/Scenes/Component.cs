namespace Kobu.Engine.Scenes;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool IsDestroyed => _sceneObject is null || _sceneObject.IsDestroyed;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = true)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    /// <summary>A field-for-field copy; the instancing code rebinds references afterwards.</summary>
    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy.ResetRuntimeState();
        return copy;
    }

    /// <summary>Clears what the engine tracks at run time, so a copy starts as a new component.</summary>
    internal virtual void ResetRuntimeState()
    {
    }

    /// <summary>Called by the world when the component's object becomes active (after any created hook).</summary>
    internal virtual void OnActivated()
    {
    }

    /// <summary>Called by the world when the component's object stops being active.</summary>
    internal virtual void OnDeactivated()
    {
    }

    internal virtual void OnRemoved()
    {
    }
}
