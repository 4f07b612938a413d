/*
 * Awake gives the static slot, one per type T, to the first instance and keeps its object across
 * scene loads; OnDestroy frees the slot for a successor.
 */
namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;

/// <summary>A process-wide singleton: the first instance survives scene loads, later copies destroy themselves.</summary>
public abstract class SingletonMonoDontDestroy<T> : Behaviour
    where T : SingletonMonoDontDestroy<T>
{
    protected static T? _instance;

    public static T? Instance => _instance;

    protected override void Awake()
    {
        if (_instance is null)
        {
            _instance = (T)this;
            World.DontDestroyOnLoad(SceneObject);
        }
        else if (!ReferenceEquals(_instance, this))
        {
            World.Destroy(SceneObject);
        }
    }

    protected override void OnDestroy()
    {
        // A rejected copy is destroyed too, and must leave the first instance recorded.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
