namespace Kobu.Game.Ui;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>A singleton that belongs to its scene; asked for before the scene holds it, it logs an error and gives none.</summary>
public abstract class SingletonBind<T> : SingletonMono<T>
    where T : SingletonBind<T>
{
    public static T? Instance
    {
        get
        {
            if (instance is not null)
            {
                return instance;
            }
            var found = World.HasCurrent ? World.Current.FindObjectOfType<T>() : null;
            if (found is null)
            {
                Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Singleton] Class {0} must be added to scene before run!", typeof(T).FullName));
                return null;
            }
            Record(found);
            return found;
        }
    }

    protected override void OnAwake()
    {
    }
}
