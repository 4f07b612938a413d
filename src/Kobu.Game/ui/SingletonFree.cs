namespace Kobu.Game.Ui;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>A singleton that creates itself, on an object named after its type, when the scene has none.</summary>
public abstract class SingletonFree<T> : SingletonMono<T>
    where T : SingletonFree<T>, new()
{
    public static T Instance
    {
        get
        {
            if (instance is not null)
            {
                return instance;
            }
            var found = World.Current.FindObjectOfType<T>();
            if (found is not null)
            {
                Record(found);
                return found;
            }
            Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Singleton] Class {0} not found! Create empty instance", typeof(T).FullName));
            var created = new SceneObject(typeof(T).Name).AddComponent<T>();
            // Inside a scene build the created hook waits; record the new instance now.
            if (instance is null)
            {
                Record(created);
            }
            return instance!;
        }
    }

    protected override void OnAwake()
    {
    }
}
