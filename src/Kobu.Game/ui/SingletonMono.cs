namespace Kobu.Game.Ui;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>A singleton bound to one object: a second copy warns and destroys itself at once.</summary>
public abstract class SingletonMono<T> : Behaviour
    where T : SingletonMono<T>
{
    protected static T? instance;

    public virtual void PreLoad()
    {
    }

    protected abstract void OnAwake();

    protected override void Awake()
    {
        if (instance is null)
        {
            instance = (T)this;
            OnAwake();
        }
        else if (!ReferenceEquals(instance, this))
        {
            Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[MonoSingleton] Class {0} is initialized multiple times", typeof(T).FullName));
            World.DestroyImmediate(SceneObject);
        }
        else
        {
            OnAwake();
        }
    }

    protected override void OnDestroy()
    {
        instance = null;
    }

    /// <summary>Records a found or created instance (the search of the derived bases).</summary>
    protected static void Record(T found) => instance = found;
}
