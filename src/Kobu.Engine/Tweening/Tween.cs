namespace Kobu.Engine.Tweening;

using Kobu.Engine.Scenes;

/// <summary>
/// One animation of a value over time. Settings are chained after creation; the tween starts
/// counting with the frame after the one that made it, so a 1-second tween ends 1 second later.
/// </summary>
public abstract class Tween
{
    private Action? _onUpdate;
    private Action? _onComplete;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>The object animated; when it no longer exists the tween stops silently.</summary>
    public object? Target { get; private set; }

    public float Duration { get; private set; }

    /// <summary>Whether the runner may reuse this tween once it has ended (the common moves, turns and scales).</summary>
    internal virtual bool Reusable => false;

    public float Elapsed { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool RealTime { get; private set; }

    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public int CompletedLoops { get; private set; }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    internal long CreatedFrame { get; set; }

    /// <summary>Scaled time the tween already owes in the frame that made it (made inside a physics step).</summary>
    internal double HeadStart { get; set; }

    internal bool Begun { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Counts real time, so the tween runs on while the game-speed factor is 0.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    /// <summary>Plays the tween a number of times; -1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        _onUpdate += action;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is; optionally jumps to the end and runs the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Apply(1f);
            IsActive = false;
            IsComplete = true;
            _onComplete?.Invoke();
            return;
        }
        IsActive = false;
    }

    /// <summary>Reads the start value; called on the first update.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for an eased fraction of the current loop.</summary>
    protected abstract void Apply(float easedFraction);

    /// <summary>Prepares the next loop; incremental loops move the start by one loop's change.</summary>
    protected virtual void NextLoop(LoopType loopType)
    {
    }

    /// <summary>Makes an ended tween new again for another target, so frequent tweens cost no allocation.</summary>
    internal void Reuse(object? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        Elapsed = 0f;
        Ease = Ease.OutQuad;
        RealTime = false;
        Loops = 1;
        LoopType = LoopType.Restart;
        CompletedLoops = 0;
        IsActive = true;
        IsComplete = false;
        Begun = false;
        _onUpdate = null;
        _onComplete = null;
    }

    /// <summary>Drops what a pooled tween points at (callbacks, target), so a waiting tween keeps no finished scene alive.</summary>
    internal virtual void ReleaseReferences()
    {
        Target = null;
        _onUpdate = null;
        _onComplete = null;
    }

    internal bool TargetGone() => Target is not null && !SceneObject.Exists(Target);

    /// <summary>Advances by dt; false once the tween has ended.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive)
        {
            return false;
        }
        if (!Begun)
        {
            Begun = true;
            Begin();
        }
        Elapsed += dt;
        while (true)
        {
            var done = Duration <= 0f || Elapsed >= Duration;
            var fraction = Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
            Apply(Easing.Evaluate(Ease, fraction));
            _onUpdate?.Invoke();
            if (!IsActive)
            {
                return false;
            }
            if (!done)
            {
                return true;
            }
            CompletedLoops++;
            if (Loops > 0 && CompletedLoops >= Loops)
            {
                IsActive = false;
                IsComplete = true;
                _onComplete?.Invoke();
                return false;
            }
            Elapsed = Duration <= 0f ? 0f : Elapsed - Duration;
            NextLoop(LoopType);
            if (Duration <= 0f || Elapsed < Duration)
            {
                return true;
            }
        }
    }
}
