namespace Kobu.Game.Gameplay.Track;

using Kobu.Engine.Scenes;
using Kobu.Game.Ui;

/// <summary>
/// The game's object pool: free copies kept hidden per template, handed out and given back.
/// It creates itself on first use and lives across scene loads.
/// </summary>
public sealed class PoolManager : SingletonFreeAlive<PoolManager>
{
    public StartupPoolMode startupPoolMode;
    public List<StartupPool> startupPools = new();

    private readonly Dictionary<SceneObject, List<SceneObject>> _pooled = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, SceneObject> _spawned = new(ReferenceEqualityComparer.Instance);
    private bool _startupPoolsCreated;

    public int SpawnedCount => _spawned.Count;

    /// <summary>
    /// A second pool object (the scene that holds one was loaded again) hands its start-up list to
    /// the living pool, which applies it, and removes itself.
    /// </summary>
    protected override void Awake()
    {
        var living = instance;
        if (living is not null && !ReferenceEquals(living, this) && !living.IsDestroyed)
        {
            living.CreatePools(startupPools);
            World.DestroyImmediate(SceneObject);
            return;
        }
        base.Awake();
        if (startupPoolMode == StartupPoolMode.Awake)
        {
            CreateStartupPools();
        }
        World.Scenes.Loaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        if (startupPoolMode == StartupPoolMode.Start)
        {
            CreateStartupPools();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            World.Scenes.Loaded -= OnSceneLoaded;
            base.OnDestroy();
        }
    }

    public void CreateStartupPools()
    {
        if (_startupPoolsCreated)
        {
            return;
        }
        _startupPoolsCreated = true;
        CreatePools(startupPools);
    }

    /// <summary>Makes a pool of hidden copies for a template, unless it has one.</summary>
    public void CreatePool(SceneObject prefab, int initialPoolSize)
    {
        if (_pooled.ContainsKey(prefab))
        {
            return;
        }
        var list = new List<SceneObject>(Math.Max(initialPoolSize, 0));
        _pooled[prefab] = list;
        if (initialPoolSize <= 0)
        {
            return;
        }
        // The template is off while its copies are made, so they start hidden.
        var wasActive = prefab.ActiveSelf;
        prefab.SetActive(false);
        for (var i = 0; i < initialPoolSize; i++)
        {
            list.Add(World.Instantiate(prefab, Transform));
        }
        prefab.SetActive(wasActive);
    }

    public bool HasPool(SceneObject prefab) => _pooled.ContainsKey(prefab);

    public int CountPooled(SceneObject prefab) => _pooled.TryGetValue(prefab, out var list) ? list.Count : 0;

    public SceneObject Spawn(SceneObject prefab, Transform? parent)
    {
        SceneObject? obj = null;
        var hasPool = _pooled.TryGetValue(prefab, out var free);
        if (hasPool)
        {
            while (free!.Count > 0 && obj is null)
            {
                var candidate = free[0];
                free.RemoveAt(0);
                if (!candidate.IsDestroyed)
                {
                    obj = candidate;
                }
            }
        }
        if (obj is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            obj.SetActive(true);
        }
        else
        {
            obj = World.Instantiate(prefab, parent);
            obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            obj.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        if (hasPool)
        {
            _spawned[obj] = prefab;
        }
        return obj;
    }

    public void Recycle(SceneObject obj)
    {
        if (_spawned.Remove(obj, out var prefab) && !obj.IsDestroyed)
        {
            _pooled[prefab].Add(obj);
            obj.Transform.SetParent(Transform, worldPositionStays: false);
            obj.SetActive(false);
            return;
        }
        World.Destroy(obj);
    }

    private void CreatePools(List<StartupPool> pools)
    {
        foreach (var entry in pools)
        {
            if (entry.prefab is not null)
            {
                CreatePool(entry.prefab, entry.size);
            }
        }
    }

    private void OnSceneLoaded(int buildIndex)
    {
        // Copies handed out in the last scene went with it; forget them so the record does not grow run after run.
        List<SceneObject>? gone = null;
        foreach (var obj in _spawned.Keys)
        {
            if (obj.IsDestroyed)
            {
                (gone ??= new List<SceneObject>()).Add(obj);
            }
        }
        if (gone is not null)
        {
            foreach (var obj in gone)
            {
                _spawned.Remove(obj);
            }
        }
    }
}
