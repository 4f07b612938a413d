namespace Kobu.Engine.Animation;

/// <summary>
/// The state machine of a model: its states, the transitions that triggers fire and the default
/// state. A model's builder makes one and every copy of the model shares it; the per-copy run-time
/// state lives in each <see cref="Animator"/>. States and transitions are only ever added, so
/// animators already using the controller stay valid.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private float _crossFade = 0.15f;
    private int _default = -1;

    public AnimatorController(string name = "Animator")
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator starts in: the first state added unless set.</summary>
    public string? DefaultState
    {
        get => _default < 0 ? null : _states[_default].Name;
        set => _default = value is null ? (_states.Count > 0 ? 0 : -1) : IndexOrThrow(value, nameof(DefaultState));
    }

    /// <summary>Seconds over which a trigger's transition blends the old pose into the new one (0 switches at once).</summary>
    public float CrossFadeDuration
    {
        get => _crossFade;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(CrossFadeDuration)} must be 0 or more seconds.");
            }
            _crossFade = value;
        }
    }

    internal int DefaultIndex => _default;

    public AnimatorController AddState(string name, float length, bool loop = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"State '{name}' needs a {nameof(length)} above 0 seconds.");
        }
        if (_stateIndex.ContainsKey(name))
        {
            throw new ArgumentException($"{Name} already has a state '{name}'.", nameof(name));
        }
        _stateIndex[name] = _states.Count;
        _states.Add(new AnimatorState(name, length, loop));
        if (_default < 0)
        {
            _default = 0;
        }
        return this;
    }

    /// <summary>Setting <paramref name="trigger"/> while in <paramref name="from"/> moves to <paramref name="to"/>.</summary>
    public AnimatorController AddTransition(string from, string trigger, string to, float? crossFade = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        var t = new AnimatorTransition(from, trigger, to, canTransitionToSelf: true, crossFade)
        {
            FromIndex = IndexOrThrow(from, nameof(from)),
            ToIndex = IndexOrThrow(to, nameof(to)),
        };
        _transitions.Add(t);
        return this;
    }

    /// <summary>Setting <paramref name="trigger"/> in any state moves to <paramref name="to"/>; a transition from the current state wins over this.</summary>
    public AnimatorController AddAnyStateTransition(string trigger, string to, bool canTransitionToSelf = true, float? crossFade = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        _transitions.Add(new AnimatorTransition(null, trigger, to, canTransitionToSelf, crossFade) { ToIndex = IndexOrThrow(to, nameof(to)) });
        return this;
    }

    /// <summary>When the non-looping state <paramref name="from"/> ends, the animator moves on to <paramref name="to"/>.</summary>
    public AnimatorController SetExitTransition(string from, string to)
    {
        var state = _states[IndexOrThrow(from, nameof(from))];
        if (state.Loop)
        {
            throw new InvalidOperationException($"State '{from}' loops, so it never ends and cannot have an exit transition.");
        }
        IndexOrThrow(to, nameof(to));
        state.ExitState = to;
        return this;
    }

    public bool HasState(string name) => _stateIndex.ContainsKey(name);

    /// <summary>The index of a state, or -1.</summary>
    public int IndexOf(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;

    public AnimatorState GetState(string name) => _states[IndexOrThrow(name, nameof(name))];

    internal AnimatorState StateAt(int index) => _states[index];

    /// <summary>The transition a trigger fires from a state, preferring one from that state over any-state ones; null if none.</summary>
    internal AnimatorTransition? FindTransition(int fromIndex, string trigger)
    {
        AnimatorTransition? any = null;
        for (var i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (!string.Equals(t.Trigger, trigger, StringComparison.Ordinal))
            {
                continue;
            }
            if (t.FromIndex == fromIndex)
            {
                return t;
            }
            if (t.From is null && any is null && (t.CanTransitionToSelf || t.ToIndex != fromIndex))
            {
                any = t;
            }
        }
        return any;
    }

    private int IndexOrThrow(string name, string paramName)
    {
        ArgumentNullException.ThrowIfNull(name, paramName);
        if (!_stateIndex.TryGetValue(name, out var i))
        {
            throw new ArgumentException($"{Name} has no state '{name}'; add it with {nameof(AddState)} first.", paramName);
        }
        return i;
    }
}
