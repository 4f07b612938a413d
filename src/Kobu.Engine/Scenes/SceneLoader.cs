namespace Kobu.Engine.Scenes;

/// <summary>
/// Scenes by build index. A load takes effect at the end of the frame: every object of the current
/// scene goes, except those marked to survive loads, and the new scene's builder makes its objects.
/// </summary>
public sealed class SceneLoader
{
    private readonly Dictionary<int, Action> _builders = new();
    private readonly HashSet<int> _releaseOnLeaving = new();
    private readonly World _world;
    private int? _pending;

    internal SceneLoader(World world) => _world = world;

    public int ActiveSceneIndex { get; private set; } = -1;

    public int? PendingLoad => _pending;

    public int LoadCount { get; private set; }

    public event Action<int>? Loaded;

    /// <summary>
    /// Raised with the scene's build index after a scene marked by <see cref="ReleaseMemoryOnLeaving"/>
    /// was left and the next one is built (after <see cref="Loaded"/>): what the left scene held is
    /// garbage now, so a host can give the freed memory back to the system at this one moment.
    /// </summary>
    public event Action<int>? MemoryReleaseDue;

    /// <summary>Marks a scene whose objects hold large buffers (a decoded song) that its end frees.</summary>
    public void ReleaseMemoryOnLeaving(int buildIndex) => _releaseOnLeaving.Add(buildIndex);

    public void Register(int buildIndex, Action builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builders[buildIndex] = builder;
    }

    public bool IsRegistered(int buildIndex) => _builders.ContainsKey(buildIndex);

    /// <summary>Asks for a scene; the last request in a frame wins.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!_builders.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No scene is registered under this build index.");
        }
        _pending = buildIndex;
    }

    /// <summary>Loads a scene right now (hosts use it for the first scene).</summary>
    public void LoadImmediately(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (_pending is not int index)
        {
            return;
        }
        _pending = null;
        var left = ActiveSceneIndex;
        _world.DestroySceneObjects();
        ActiveSceneIndex = index;
        LoadCount++;
        using (_world.BeginBatch())
        {
            _builders[index]();
        }
        Loaded?.Invoke(index);
        if (_releaseOnLeaving.Contains(left))
        {
            MemoryReleaseDue?.Invoke(left);
        }
    }
}
