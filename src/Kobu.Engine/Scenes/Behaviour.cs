namespace Kobu.Engine.Scenes;

using System.Collections;
using Kobu.Engine.Diagnostics;

/// <summary>
/// A component with hooks that the world calls, in this order for an object: created (once),
/// enabled, start (once, before the first frame hook), frame, physics step, late frame, disabled,
/// destroyed; and trigger entered when one of the object's volumes meets another.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool HookActive;
    internal bool PendingStart;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int LateSlot = -1;
    internal List<Routine>? Routines;

    /// <summary>A disabled behaviour gets no frame, physics or late hooks; its routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            var world = IsDestroyed ? null : SceneObject.World;
            if (world is null || !SceneObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                world.Activate(this);
            }
            else
            {
                world.DisableBehaviour(this);
            }
        }
    }

    public bool IsActiveAndEnabled => HookActive;

    protected World World => SceneObject.World ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a running world.");

    /// <summary>Starts a resumable routine; its first part runs at once, the rest once per frame.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (Routines is null)
        {
            return;
        }
        for (var i = Routines.Count - 1; i >= 0; i--)
        {
            Routines[i].Stop();
        }
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnTriggerEnter(TriggerVolume other)
    {
    }

    /// <summary>Calls one hook; a hook that throws is logged and the frame goes on.</summary>
    internal void Invoke(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.Start: Start(); break;
                case Hook.Update: Update(); break;
                case Hook.FixedUpdate: FixedUpdate(); break;
                case Hook.LateUpdate: LateUpdate(); break;
                case Hook.OnDisable: OnDisable(); break;
                case Hook.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception ex)
        {
            var where = IsDestroyed ? "(destroyed)" : Name;
            Debug.LogError($"{GetType().Name}.{hook} on '{where}' failed: {ex}");
        }
    }

    internal override void ResetRuntimeState()
    {
        Awoken = false;
        Started = false;
        HookActive = false;
        PendingStart = false;
        UpdateSlot = FixedSlot = LateSlot = -1;
        Routines = null;
    }
}
