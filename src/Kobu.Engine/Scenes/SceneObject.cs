namespace Kobu.Engine.Scenes;

/// <summary>
/// An object of the scene: a name, a physics layer, an active flag, a transform and components.
/// Templates are scene objects outside any world: they never run hooks and serve only to be copied.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>A new object at the top of the current world's scene.</summary>
    public SceneObject(string name)
        : this(name, null)
    {
    }

    /// <summary>A new object under a parent; under a template it is part of that template.</summary>
    public SceneObject(string name, Transform? parent)
        : this(name, parent, parent is null ? World.Current : parent.SceneObject.World, parent?.SceneObject.IsTemplate ?? false)
    {
    }

    private SceneObject(string name, Transform? parent, World? world, bool template)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        IsTemplate = template;
        World = template ? null : world ?? throw new InvalidOperationException("No world is running: create a host before creating scene objects.");
        Transform = new Transform(this);
        Transform.AttachInitial(parent);
        if (parent is null && World is not null)
        {
            World.AddRoot(this);
        }
        _activeInHierarchy = !template && (parent is null || parent.SceneObject._activeInHierarchy);
        World?.Register(this);
    }

    /// <summary>A new template (a prefab-like object kept outside the scene).</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null, null, true);

    public string Name { get; set; }

    public Transform Transform { get; }

    public World? World { get; private set; }

    public bool IsTemplate { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Set on a top-level object so that it survives scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(Layer)} must lie from 0 to 31.");
            }
            _layer = value;
            if (Transform.FirstVolume >= 0)
            {
                Transform.Watcher!.LayerChanged(Transform);
            }
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every parent active; only such objects get hooks and take part in physics.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>False for null, for a destroyed object and for a component of a destroyed object.</summary>
    public static bool Exists(object? value) => value switch
    {
        null => false,
        SceneObject o => !o.IsDestroyed,
        Component c => !c.IsDestroyed,
        Transform t => !t.SceneObject.IsDestroyed,
        _ => true,
    };

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }
        _activeSelf = value;
        if (Transform.Parent is null)
        {
            World?.TouchRoots();
        }
        UpdateActiveInHierarchy();
        World?.Touched(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Adds a component and sets it up before its created hook runs.</summary>
    public T AddComponent<T>(Action<T> configure)
        where T : Component, new()
    {
        var component = new T();
        using (World?.BeginBatch())
        {
            Attach(component);
            configure(component);
        }
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a component.", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first component of a type on this object or, depth first, on its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type)
    {
        var own = GetComponent(type);
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren(type);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>()
        where T : class
    {
        var results = new List<T>();
        CollectInChildren(results);
        return results;
    }

    private void CollectInChildren<T>(List<T> into)
        where T : class
    {
        GetComponents(into);
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(into);
        }
    }

    public override string ToString() => Name;

    internal void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"{nameof(AddComponent)}: '{Name}' has been destroyed.");
        }
        component.Bind(this);
        _components.Add(component);
        if (Transform.Parent is null)
        {
            World?.TouchRoots();
        }
        if (World is not null && _activeInHierarchy)
        {
            World.Activate(component);
        }
        World?.Touched(this);
    }

    internal void OnParentChanged()
    {
        UpdateActiveInHierarchy();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
        World = null;
    }

    internal void SetActiveFlagWithoutHooks(bool value) => _activeSelf = value;

    internal void SetSurvives(bool value) => SurvivesSceneLoads = value;

    private void UpdateActiveInHierarchy()
    {
        if (IsTemplate || World is null)
        {
            return;
        }
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        // Parents change before children, so a child sees its parent's new state.
        for (var i = 0; i < _components.Count && World is not null; i++)
        {
            if (now)
            {
                World.Activate(_components[i]);
            }
            else
            {
                World.Deactivate(_components[i]);
            }
        }
        var children = Transform.Children;
        for (var i = 0; i < children.Count && !IsDestroyed; i++)
        {
            children[i].SceneObject.UpdateActiveInHierarchy();
        }
    }
}
