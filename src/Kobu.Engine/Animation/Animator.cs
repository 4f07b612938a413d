namespace Kobu.Engine.Animation;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Scenes;

/// <summary>
/// Runs one copy of an <see cref="AnimatorController"/>: the current state, its time, triggers and
/// a short cross-fade after a trigger's transition. Time advances in the frame hook on scaled game
/// time (so a game-speed factor of 0 holds the pose) unless <see cref="UseRealTime"/> is set; a
/// disabled animator stands still. A model's rig (<see cref="AnimatedPart"/>) reads the current
/// state and its normalised time in the late hook and poses the parts.
/// </summary>
/// <remarks>
/// Triggers wait until the animator's next frame hook, where they are taken in the order set: each
/// fires the transition that matches it from the state reached so far, and every trigger is then
/// consumed, so one that matches nothing is dropped rather than kept for later. A disabled
/// animator keeps its triggers until it runs again.
/// </remarks>
public sealed class Animator : Behaviour
{
    private AnimatorController? _controller;
    private List<string> _pending = new(4);
    private int _state = -1;
    private double _time;
    private int _previous = -1;
    private double _previousTime;
    private float _blendElapsed;
    private float _blendDuration;
    private float _speed = 1f;

    /// <summary>The state machine, shared by every copy of the model. Setting it starts over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = -1;
            _time = 0;
            _previous = -1;
        }
    }

    /// <summary>Counts real time, so the animation goes on while the game-speed factor is 0.</summary>
    public bool UseRealTime { get; set; }

    /// <summary>Multiplies the passing of time; 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(Speed)} must be 0 or more.");
            }
            _speed = value;
        }
    }

    /// <summary>The name of the state playing now; null without a controller or states.</summary>
    public string? CurrentState => CurrentStateInfo?.Name;

    public AnimatorState? CurrentStateInfo => EnsureState() ? _controller!.StateAt(_state) : null;

    /// <summary>Seconds spent in the current state (scaled by <see cref="Speed"/>).</summary>
    public double StateTime => EnsureState() ? _time : 0;

    /// <summary>Progress through the current pass of the state, 0 to 1; a non-looping state stays at 1 once ended.</summary>
    public float NormalizedTime => EnsureState() ? Normalized(_controller!.StateAt(_state), _time) : 0f;

    /// <summary>Whole passes completed: loops done in a looping state, 1 once a non-looping state has ended.</summary>
    public int LoopCount => EnsureState() ? Loops(_controller!.StateAt(_state), _time) : 0;

    /// <summary>True once a non-looping state has reached its end (and has no exit transition to leave by).</summary>
    public bool IsStateFinished => EnsureState() && _controller!.StateAt(_state) is { Loop: false } s && _time >= s.Length;

    /// <summary>While cross-fading, the state being faded out; otherwise null.</summary>
    public string? PreviousState => _previous >= 0 && _controller is not null ? _controller.StateAt(_previous).Name : null;

    public float PreviousNormalizedTime => _previous >= 0 && _controller is not null ? Normalized(_controller.StateAt(_previous), _previousTime) : 0f;

    /// <summary>Weight of the current state's pose: rises from 0 to 1 over a cross-fade, 1 otherwise.</summary>
    public float BlendWeight => _previous < 0 || _blendDuration <= 0f ? 1f : Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f);

    public bool IsInState(string state) => string.Equals(CurrentState, state, StringComparison.Ordinal);

    /// <summary>Switches to a state at once, without cross-fade, at the given normalised time. An unknown state is logged and ignored.</summary>
    public bool Play(string state, float normalizedTime = 0f) => Switch(state, 0f, normalizedTime);

    /// <summary>Moves to a state from its start, blending from the current pose over the given seconds.</summary>
    public bool CrossFade(string state, float duration) => Switch(state, Math.Max(0f, duration), 0f);

    /// <summary>Sets a trigger; the next frame hook fires the transition it matches or drops it.</summary>
    public void SetTrigger(string trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        for (var i = 0; i < _pending.Count; i++)
        {
            if (string.Equals(_pending[i], trigger, StringComparison.Ordinal))
            {
                return;
            }
        }
        _pending.Add(trigger);
    }

    /// <summary>Takes back a trigger that has not been consumed yet.</summary>
    public void ResetTrigger(string trigger)
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (string.Equals(_pending[i], trigger, StringComparison.Ordinal))
            {
                _pending.RemoveAt(i);
            }
        }
    }

    public bool IsTriggerSet(string trigger)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (string.Equals(_pending[i], trigger, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    protected internal override void Update()
    {
        if (!EnsureState())
        {
            _pending.Clear();
            return;
        }
        var controller = _controller!;
        for (var i = 0; i < _pending.Count; i++)
        {
            var t = controller.FindTransition(_state, _pending[i]);
            if (t is not null)
            {
                Enter(t.ToIndex, t.CrossFade ?? controller.CrossFadeDuration);
            }
        }
        _pending.Clear();

        var clock = World.Time;
        Advance((UseRealTime ? clock.UnscaledDeltaTime : clock.DeltaTime) * (double)_speed);
    }

    internal override void ResetRuntimeState()
    {
        base.ResetRuntimeState();
        _state = -1;
        _time = 0;
        _previous = -1;
    }

    private void Advance(double dt)
    {
        if (dt <= 0)
        {
            return;
        }
        _time += dt;
        if (_previous >= 0)
        {
            _previousTime += dt;
            _blendElapsed += (float)dt;
            if (_blendElapsed >= _blendDuration)
            {
                _previous = -1;
            }
        }
        var controller = _controller!;
        // Exit transitions chain at most a few times a frame even for very short states.
        for (var guard = 0; guard < 8; guard++)
        {
            var s = controller.StateAt(_state);
            if (s.Loop || s.ExitState is null || _time < s.Length)
            {
                break;
            }
            var overshoot = _time - s.Length;
            Enter(controller.IndexOf(s.ExitState), controller.CrossFadeDuration);
            _time = overshoot;
        }
    }

    private bool Switch(string state, float fade, float normalizedTime)
    {
        ArgumentNullException.ThrowIfNull(state);
        var index = _controller?.IndexOf(state) ?? -1;
        if (index < 0)
        {
            var owner = IsDestroyed ? "(destroyed)" : Name;
            Debug.LogWarning($"Animator on '{owner}': no state '{state}' in {_controller?.Name ?? "a missing controller"}.");
            return false;
        }
        EnsureState();
        Enter(index, fade);
        var s = _controller!.StateAt(index);
        _time = Math.Clamp(normalizedTime, 0f, 1f) * (double)s.Length;
        return true;
    }

    private void Enter(int index, float fade)
    {
        if (fade > 0f && _state >= 0)
        {
            _previous = _state;
            _previousTime = _time;
            _blendElapsed = 0f;
            _blendDuration = fade;
        }
        else
        {
            _previous = -1;
        }
        _state = index;
        _time = 0;
    }

    private bool EnsureState()
    {
        if (_controller is null)
        {
            return false;
        }
        if (_state < 0 || _state >= _controller.States.Count)
        {
            _state = _controller.DefaultIndex;
            _time = 0;
            _previous = -1;
        }
        return _state >= 0;
    }

    internal static float Normalized(AnimatorState s, double time)
    {
        if (!s.Loop)
        {
            return (float)Math.Min(1.0, time / s.Length);
        }
        var passes = time / s.Length;
        return (float)(passes - Math.Floor(passes));
    }

    private static int Loops(AnimatorState s, double time) => s.Loop ? (int)Math.Floor(time / s.Length) : time >= s.Length ? 1 : 0;
}
