namespace Kobu.Engine.Scenes;

using Kobu.Engine.Input;
using Kobu.Engine.Loop;

/// <summary>
/// The running game's objects and their lifecycle: registration, activation, the created, enabled,
/// disabled and destroyed hooks, deferred destroys and scene loads, and the services its objects
/// reach (clock, input, physics, routines). Its <see cref="Loop"/> runs the frames; hosts
/// install the engine systems that take part in them.
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject?> _objects = new(1024);
    private readonly Dictionary<SceneObject, int> _objectIndex = new(ReferenceEqualityComparer.Instance);
    private int _objectHoles;
    private readonly List<Component> _batch = new(256);
    private readonly List<SceneObject> _destroyQueue = new(64);
    private readonly List<IWorldSystem> _systems = new();
    private readonly List<ISceneWatcher> _watchers = new();
    private int _batchDepth;

    public World()
    {
        Routines = new RoutineRunner(Time);
        Scenes = new SceneLoader(this);
        Loop = new GameLoop(this);
    }

    /// <summary>The world that static shortcuts (time, input, tweens, scenes) act on.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("No world is running: start a host first.");
        set
        {
            _current = value;
            InputState.Current = value?.Input;
        }
    }

    public static bool HasCurrent => _current is not null;

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public IInputSource? InputSource { get; set; }

    /// <summary>
    /// The player asked for less motion: models' spins and scale pulses (<see cref="Animation.AnimatedPart"/>)
    /// hold still; what only decorates should check it too.
    /// </summary>
    public bool ReducedMotion { get; set; }

    public RoutineRunner Routines { get; }

    /// <summary>The trigger detection of this world's volumes, once installed (the physics world).</summary>
    internal ITriggerWorld? Triggers { get; set; }

    public MainThreadDispatcher Dispatcher { get; } = new();

    public SceneLoader Scenes { get; }

    /// <summary>The frame loop that hosts advance.</summary>
    public GameLoop Loop { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Counted from the index, because _objects also holds empty slots.
    /// </summary>
    public int ObjectCount => _objectIndex.Count;

    /// <summary>Adds a system to every frame; systems run in the order they were added.</summary>
    public void AddSystem(IWorldSystem system)
    {
        _systems.Add(system);
        if (system is ISceneWatcher watcher)
        {
            _watchers.Add(watcher);
        }
    }

    /// <summary>Tells the systems that watch the scene of a change to an object that can move or hide a widget.</summary>
    internal void Touched(SceneObject obj)
    {
        foreach (var w in _watchers)
        {
            w.Touched(obj);
        }
    }

    internal List<IWorldSystem> Systems => _systems;

    public T? GetSystem<T>()
        where T : class, IWorldSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Groups object creation: created and enabled hooks run when the outermost group ends.</summary>
    public IDisposable BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>Deep copy of an object tree (a template or a scene object), made in this world.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => Instancer.Copy(original, parent, this);

    /// <summary>Copies the object tree of a component and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        // The whole tree of the component's object is copied, not the component alone; its
        // counterpart is then looked up in the copy.
        var root = original.SceneObject;
        var copy = Instancer.Copy(root, parent, this);
        return (T)Instancer.FindCounterpart(root, copy, original);
    }

    /// <summary>Destroys an object at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        // Null, destroyed and already queued objects are ignored. A queued object stays active and
        // keeps its hooks until the queue is run.
        if (obj is null || obj.IsDestroyed || _destroyQueue.Contains(obj))
        {
            return;
        }
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object and its children now: disabled hooks, then destroyed hooks.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        // Templates have no world and their components were not activated, so no hooks run for
        // them.
        if (obj.IsTemplate)
        {
            obj.Transform.DetachFromParent();
            MarkTreeDestroyed(obj);
            return;
        }
        // The whole tree gets its disable hooks before any destroy hook of this pass, and both run
        // while the tree is still attached, so hooks can still reach parents and children.
        DeactivateTree(obj);
        CallDestroyHooks(obj);
        // A hook may have destroyed this same object through a nested call, which has then done
        // the rest.
        if (obj.IsDestroyed)
        {
            return;
        }
        // Must come before the marking, which clears the World that is needed to leave the root
        // list.
        obj.Transform.DetachFromParent();
        MarkTreeDestroyed(obj);
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        // The mark goes on the topmost ancestor, since DestroySceneObjects looks at top-level
        // objects alone; the whole tree therefore survives.
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        root.SceneObject.SetSurvives(true);
    }

    /// <summary>The first object of the scene with a component of type T (active ones only unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        // Goes through objects in creation order, not hierarchy order; templates are not
        // registered and so are not found.
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o is null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            {
                continue;
            }
            // Appends to the list, so an object with two matching components adds both.
            o.GetComponents(found);
        }
        return found;
    }

    /// <summary>Destroys every object, survivors included (the end of the process or of a test).</summary>
    public void Shutdown()
    {
        foreach (var root in _roots.ToArray())
        {
            DestroyImmediate(root);
        }
        _destroyQueue.Clear();
        foreach (var s in _systems)
        {
            s.OnWorldShutdown();
        }
        if (ReferenceEquals(_current, this))
        {
            Current = null!;
        }
    }

    internal void DestroySceneObjects()
    {
        // SceneLoader calls this before the new scene's builder runs, so the objects made by the
        // builder are not affected. The copy is needed because destroying changes _roots.
        foreach (var root in _roots.ToArray())
        {
            if (!root.SurvivesSceneLoads)
            {
                DestroyImmediate(root);
            }
        }
    }

    internal void Register(SceneObject obj)
    {
        // The count before the add is the slot the object is about to take.
        _objectIndex[obj] = _objects.Count;
        _objects.Add(obj);
    }

    /// <summary>Changes whenever the top-level objects, their order, activity or components change.</summary>
    internal int RootsVersion { get; private set; }

    internal void TouchRoots() => RootsVersion++;

    internal void AddRoot(SceneObject obj)
    {
        // Keeps a root from being listed twice, which would upset sibling indexes.
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
            RootsVersion++;
        }
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (_roots.Remove(obj))
        {
            RootsVersion++;
        }
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            // The count is one lower after the removal, so a large index means the last place.
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
            RootsVersion++;
        }
    }

    internal void Activate(Component c)
    {
        if (_batchDepth > 0)
        {
            // Nothing is checked when queueing: the object may be switched off or destroyed before
            // the batch ends, so the checks are made on replay.
            _batch.Add(c);
            return;
        }
        if (c is Behaviour b)
        {
            ActivateBehaviour(b);
        }
        else if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.OnActivated();
        }
    }

    /// <summary>
    /// Unlike activation, this is not held back by a batch. A behaviour still waiting in the queue
    /// has HookActive false and so gets no OnDisable.
    /// </summary>
    internal void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
            // Done even if the behaviour was already disabled, as DisableBehaviour does not stop
            // coroutines itself.
            b.StopAllCoroutines();
        }
        else
        {
            c.OnDeactivated();
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.HookActive)
        {
            return;
        }
        // Cleared before the hook runs, so a nested call from OnDisable returns early instead of
        // running the hook again.
        b.HookActive = false;
        Loop.Withdraw(b);
        b.Invoke(Hook.OnDisable);
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (!b.Awoken)
        {
            // Set before the hook so that re-entry cannot run Awake twice.
            b.Awoken = true;
            b.Invoke(Hook.Awake);
            // Awake may have destroyed or deactivated its own object, in which case OnEnable must
            // not follow.
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }
        // Awake runs even for a behaviour that is not enabled; joining the loop and OnEnable wait
        // until it is.
        if (!b.Enabled || b.HookActive)
        {
            return;
        }
        // The flag and the enrolment come before the hook, so that if OnEnable deactivates its
        // object, DisableBehaviour finds both in place and can undo them.
        b.HookActive = true;
        Loop.Enroll(b);
        b.Invoke(Hook.OnEnable);
    }

    private void EndBatch()
    {
        // The depth reaches zero before the replay, so Activate runs hooks instead of queueing
        // again. With two nested batches, the inner end takes 2 to 1 and returns; the outer takes
        // 1 to 0 and replays.
        if (--_batchDepth > 0)
        {
            return;
        }
        // Activations queued meanwhile run in the order the components were added.
        for (var i = 0; i < _batch.Count; i++)
        {
            Activate(_batch[i]);
        }
        _batch.Clear();
    }

    internal void RunDeferredDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            // The count is read anew on each turn, so objects that hooks queue during this pass
            // are destroyed in it too.
            DestroyImmediate(_destroyQueue[i]);
        }
        _destroyQueue.Clear();
    }

    private void DeactivateTree(SceneObject obj)
    {
        if (obj.ActiveInHierarchy)
        {
            var comps = obj.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                // Reads the live list by index, because a hook may add components while it is
                // walked.
                Deactivate(comps[i]);
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DeactivateTree(children[i].SceneObject);
        }
    }

    private void CallDestroyHooks(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // A behaviour whose Awake has not run gets no OnDestroy, but OnRemoved below is called
            // for it all the same.
            if (comps[i] is Behaviour { Awoken: true } b)
            {
                b.StopAllCoroutines();
                b.Invoke(Hook.OnDestroy);
            }
            comps[i].OnRemoved();
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CallDestroyHooks(children[i].SceneObject);
        }
    }

    private void MarkTreeDestroyed(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children)
        {
            // Children stay linked to their parents; only the top of the tree was detached, so
            // this list does not change while it is walked.
            MarkTreeDestroyed(child.SceneObject);
        }
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b)
            {
                // Repeats the withdrawal for behaviours that a hook switched on during the
                // teardown; no OnDisable runs for them here.
                Loop.Withdraw(b);
                b.HookActive = false;
            }
        }
        // Templates were not registered, so they leave no hole.
        if (_objectIndex.Remove(obj, out var index))
        {
            _objects[index] = null;
            _objectHoles++;
        }
        obj.MarkDestroyed();
    }

    internal void CompactObjects()
    {
        // Compacts when there are at least 256 holes and they fill at least half the list: 300
        // holes in 1000 slots are left alone, 300 in 600 are closed up.
        if (_objectHoles < 256 || _objectHoles * 2 < _objects.Count)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _objects.Count; read++)
        {
            var o = _objects[read];
            if (o is null)
            {
                continue;
            }
            // The write position does not pass the read position, so no unread object is
            // overwritten and creation order is kept.
            _objects[write] = o;
            _objectIndex[o] = write;
            write++;
        }
        _objects.RemoveRange(write, _objects.Count - write);
        _objectHoles = 0;
    }

    private sealed class BatchScope : IDisposable
    {
        private World? _world;

        public BatchScope(World world) => _world = world;

        public void Dispose()
        {
            _world?.EndBatch();
            // Makes a second Dispose do nothing; otherwise it would lower the depth twice and end
            // an outer batch early.
            _world = null;
        }
    }
}
