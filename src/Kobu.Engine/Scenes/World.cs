namespace Kobu.Engine.Scenes;

using Kobu.Engine.Audio;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Input;
using Kobu.Engine.Loop;
using Kobu.Engine.Physics;
using Kobu.Engine.Tweening;
using Kobu.Engine.Ui;

/// <summary>
/// The running game: its objects, their hooks, the clock and the frame loop. One frame is: input;
/// pending start hooks; physics steps from an accumulator of scaled time, trigger detection after
/// each; frame hooks; routines; tweens; late hooks; the main-thread queue; deferred destroys; a
/// pending scene load. The loop never reads a clock: the host passes the elapsed time in.
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly List<SceneObject> _roots = new();
    private readonly List<SceneObject?> _objects = new(1024);
    private readonly Dictionary<SceneObject, int> _objectIndex = new(ReferenceEqualityComparer.Instance);
    private int _objectHoles;
    private readonly HookList _updates = new(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
    private readonly HookList _fixed = new(static b => b.FixedSlot, static (b, s) => b.FixedSlot = s);
    private readonly HookList _late = new(static b => b.LateSlot, static (b, s) => b.LateSlot = s);
    private readonly List<Behaviour> _pendingStarts = new(64);
    private readonly List<Behaviour> _startsNow = new(64);
    private readonly List<Component> _batch = new(256);
    private readonly List<SceneObject> _destroyQueue = new(64);
    private readonly List<IWorldSystem> _systems = new();
    private int _batchDepth;
    private double _accumulator;

    public World()
    {
        Routines = new RoutineRunner(Time);
        Tweens = new TweenRunner(Time);
        Scenes = new SceneLoader(this);
        // Every world keeps audio time, silently until a host installs a device, and routes widget input.
        AddSystem(new AudioSystem(this));
        AddSystem(new UiSystem(this));
    }

    /// <summary>The world that static shortcuts (time, input, tweens, scenes) act on.</summary>
    public static World Current
    {
        get => _current ?? throw new InvalidOperationException("No world is running: start a host first.");
        set => _current = value;
    }

    public static bool HasCurrent => _current is not null;

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public IInputSource? InputSource { get; set; }

    public RoutineRunner Routines { get; }

    public TweenRunner Tweens { get; }

    public PhysicsWorld Physics { get; } = new();

    public MainThreadDispatcher Dispatcher { get; } = new();

    public SceneLoader Scenes { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int ObjectCount => _objectIndex.Count;

    public void AddSystem(IWorldSystem system) => _systems.Add(system);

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

    /// <summary>Runs one frame of the given real seconds.</summary>
    public void Advance(double elapsedSeconds)
    {
        if (elapsedSeconds < 0 || double.IsNaN(elapsedSeconds))
        {
            elapsedSeconds = 0;
        }
        var t = Time;
        var real = (float)elapsedSeconds;
        t.FrameCount++;
        t.UnscaledDeltaTime = real;
        t.DeltaTime = real * t.TimeScale;
        t.UnscaledTime += elapsedSeconds;
        t.Time += t.DeltaTime;

        Input.BeginFrame();
        InputSource?.Poll(Input);
        foreach (var s in _systems)
        {
            RunSystem(s, 0);
        }

        RunPendingStarts();
        RunFixedSteps();

        RunHookList(_updates, Hook.Update);
        Routines.AdvanceAll();
        Tweens.AdvanceAll();
        foreach (var s in _systems)
        {
            RunSystem(s, 1);
        }
        RunHookList(_late, Hook.LateUpdate);

        Dispatcher.Drain();
        RunDeferredDestroys();
        Scenes.ApplyPending();
        foreach (var s in _systems)
        {
            RunSystem(s, 2);
        }
        _updates.Compact();
        _fixed.Compact();
        _late.Compact();
        CompactObjects();
    }

    /// <summary>
    /// Restarts the physics step phase at this moment, so that step n comes n fixed steps from now;
    /// a run aligns its steps with the start of its song this way.
    /// </summary>
    public void AlignFixedSteps() => _accumulator = 0;

    /// <summary>
    /// Seconds of physics time: the fixed steps run so far plus the scaled time already fed but not
    /// yet stepped. Hosts compare it with an audio clock to keep the steps in time with the music.
    /// </summary>
    public double PhysicsTime => Time.FixedTime + _accumulator;

    /// <summary>Deep copy of an object tree (a template or a scene object), made in this world.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => Instancer.Copy(original, parent, this);

    /// <summary>Copies the object tree of a component and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        var root = original.SceneObject;
        var copy = Instancer.Copy(root, parent, this);
        return (T)Instancer.FindCounterpart(root, copy, original);
    }

    /// <summary>Destroys an object at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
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
        if (obj.IsTemplate)
        {
            obj.Transform.DetachFromParent();
            MarkTreeDestroyed(obj);
            return;
        }
        DeactivateTree(obj);
        CallDestroyHooks(obj);
        if (obj.IsDestroyed)
        {
            return;
        }
        obj.Transform.DetachFromParent();
        MarkTreeDestroyed(obj);
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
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
        Tweens.KillAll();
        _destroyQueue.Clear();
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    internal void DestroySceneObjects()
    {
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
        _objectIndex[obj] = _objects.Count;
        _objects.Add(obj);
    }

    /// <summary>Changes whenever the top-level objects, their order, activity or components change.</summary>
    internal int RootsVersion { get; private set; }

    internal void TouchRoots() => RootsVersion++;

    internal void AddRoot(SceneObject obj)
    {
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
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
            RootsVersion++;
        }
    }

    internal void Activate(Component c)
    {
        if (_batchDepth > 0)
        {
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

    internal void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            DisableBehaviour(b);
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
        b.HookActive = false;
        _updates.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
        Invoke(b, Hook.OnDisable);
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (!b.Awoken)
        {
            b.Awoken = true;
            Invoke(b, Hook.Awake);
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (!b.Enabled || b.HookActive)
        {
            return;
        }
        b.HookActive = true;
        var kinds = HookKinds.Of(b.GetType());
        if (kinds.Update)
        {
            _updates.Add(b);
        }
        if (kinds.Fixed)
        {
            _fixed.Add(b);
        }
        if (kinds.Late)
        {
            _late.Add(b);
        }
        if (!b.Started && !b.PendingStart)
        {
            b.PendingStart = true;
            _pendingStarts.Add(b);
        }
        Invoke(b, Hook.OnEnable);
    }

    private void EndBatch()
    {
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

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0)
        {
            return;
        }
        _startsNow.AddRange(_pendingStarts);
        _pendingStarts.Clear();
        for (var i = 0; i < _startsNow.Count; i++)
        {
            var b = _startsNow[i];
            b.PendingStart = false;
            if (b.Started || b.IsDestroyed)
            {
                continue;
            }
            if (!b.HookActive)
            {
                continue;
            }
            b.Started = true;
            Invoke(b, Hook.Start);
        }
        _startsNow.Clear();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        if (t.TimeScale <= 0f)
        {
            return;
        }
        _accumulator += Math.Min(t.DeltaTime, t.MaximumCatchUp);
        var step = t.FixedDeltaTime;
        if (_accumulator + 1e-9 < step)
        {
            return;
        }
        var frameDelta = t.DeltaTime;
        t.InFixedStep = true;
        t.DeltaTime = step;
        var steps = (int)Math.Floor((_accumulator + 1e-9) / step);
        var leftOver = Math.Max(0, _accumulator - steps * step);
        var done = 0;
        while (_accumulator + 1e-9 >= step)
        {
            _accumulator -= step;
            done++;
            t.ScaledTimeLeftInFrame = Math.Max(0, steps - done) * step + leftOver;
            t.FixedStepCount++;
            t.FixedTime += step;
            RunPendingStarts();
            RunHookList(_fixed, Hook.FixedUpdate);
            Physics.DetectTriggers();
        }
        t.InFixedStep = false;
        t.ScaledTimeLeftInFrame = 0;
        t.DeltaTime = frameDelta;
    }

    private void RunDeferredDestroys()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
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
            if (comps[i] is Behaviour { Awoken: true } b)
            {
                b.StopAllCoroutines();
                Invoke(b, Hook.OnDestroy);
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
            MarkTreeDestroyed(child.SceneObject);
        }
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b)
            {
                _updates.Remove(b);
                _fixed.Remove(b);
                _late.Remove(b);
                b.HookActive = false;
            }
        }
        if (_objectIndex.Remove(obj, out var index))
        {
            _objects[index] = null;
            _objectHoles++;
        }
        obj.MarkDestroyed();
    }

    private void CompactObjects()
    {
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
            _objects[write] = o;
            _objectIndex[o] = write;
            write++;
        }
        _objects.RemoveRange(write, _objects.Count - write);
        _objectHoles = 0;
    }

    private void RunSystem(IWorldSystem s, int phase)
    {
        try
        {
            switch (phase)
            {
                case 0:
                    s.AfterInput();
                    break;
                case 1:
                    s.AfterUpdate();
                    break;
                default:
                    s.EndOfFrame();
                    break;
            }
        }
        catch (Exception ex)
        {
            Debug.LogError($"Engine system {s.GetType().Name} failed: {ex}");
        }
    }

    /// <summary>Calls one per-frame hook on every behaviour of a list; one throwing skips only itself.</summary>
    private static void RunHookList(HookList list, Hook hook)
    {
        var i = 0;
        while (i < list.Count)
        {
            Behaviour? current = null;
            try
            {
                for (; i < list.Count; i++)
                {
                    current = list[i];
                    if (current is null || !current.HookActive || !current.Started)
                    {
                        continue;
                    }
                    switch (hook)
                    {
                        case Hook.Update: current.Update(); break;
                        case Hook.FixedUpdate: current.FixedUpdate(); break;
                        default: current.LateUpdate(); break;
                    }
                }
            }
            catch (Exception ex)
            {
                var where = current is null || current.IsDestroyed ? "(destroyed)" : current.Name;
                Debug.LogError($"{current?.GetType().Name}.{hook} on '{where}' failed: {ex}");
                i++;
            }
        }
    }

    private static void Invoke(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.Update: b.Update(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            var where = b.IsDestroyed ? "(destroyed)" : b.Name;
            Debug.LogError($"{b.GetType().Name}.{hook} on '{where}' failed: {ex}");
        }
    }

    private sealed class BatchScope : IDisposable
    {
        private World? _world;

        public BatchScope(World world) => _world = world;

        public void Dispose()
        {
            _world?.EndBatch();
            _world = null;
        }
    }
}
