namespace Kobu.Engine.Scenes;

using Kobu.Engine.Diagnostics;

/// <summary>
/// The frame loop of a world. One frame is: input; pending start hooks; physics steps from an
/// accumulator of scaled time, trigger detection after each; frame hooks; routines; the systems'
/// after-update pass (tweens first); late hooks; the main-thread queue; deferred destroys; a
/// pending scene load; the systems' end-of-frame pass. It never reads a clock: the host passes
/// the elapsed time in, so a run is a pure function of the times it is fed.
/// </summary>
public sealed class GameLoop
{
    private readonly World _world;
    private readonly HookList _updates = new(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
    private readonly HookList _fixed = new(static b => b.FixedSlot, static (b, s) => b.FixedSlot = s);
    private readonly HookList _late = new(static b => b.LateSlot, static (b, s) => b.LateSlot = s);
    private readonly List<Behaviour> _pendingStarts = new(64);
    private readonly List<Behaviour> _startsNow = new(64);
    private double _accumulator;

    internal GameLoop(World world) => _world = world;

    /// <summary>
    /// Seconds of physics time: the fixed steps run so far plus the scaled time already fed but not
    /// yet stepped. Hosts compare it with an audio clock to keep the steps in time with the music.
    /// </summary>
    public double PhysicsTime => _world.Time.FixedTime + _accumulator;

    /// <summary>Scaled time fed but not yet stepped: how far the loop stands past its last physics step.</summary>
    public double UnsteppedTime => Math.Max(0, _accumulator);

    /// <summary>Runs one frame of the given real seconds.</summary>
    public void Advance(double elapsedSeconds)
    {
        if (elapsedSeconds < 0 || double.IsNaN(elapsedSeconds))
        {
            elapsedSeconds = 0;
        }
        var world = _world;
        var t = world.Time;
        var real = (float)elapsedSeconds;
        t.FrameCount++;
        t.UnscaledDeltaTime = real;
        t.DeltaTime = real * t.TimeScale;
        t.UnscaledTime += elapsedSeconds;
        t.Time += t.DeltaTime;

        world.Input.BeginFrame();
        world.InputSource?.Poll(world.Input);
        RunSystems(FramePhase.AfterInput);

        RunPendingStarts();
        RunFixedSteps();

        RunHookList(_updates, Hook.Update);
        world.Routines.AdvanceAll();
        RunSystems(FramePhase.AfterUpdate);
        RunHookList(_late, Hook.LateUpdate);

        world.Dispatcher.Drain();
        world.RunDeferredDestroys();
        world.Scenes.ApplyPending();
        RunSystems(FramePhase.EndOfFrame);
        _updates.Compact();
        _fixed.Compact();
        _late.Compact();
        world.CompactObjects();
    }

    /// <summary>
    /// Restarts the physics step phase at this moment, so that step n comes n fixed steps from now;
    /// a run aligns its steps with the start of its song this way.
    /// </summary>
    public void AlignFixedSteps() => _accumulator = 0;

    /// <summary>Puts an enabled behaviour on the lists of the hooks it overrides and queues its start.</summary>
    internal void Enroll(Behaviour b)
    {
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
    }

    /// <summary>Takes a behaviour off every hook list; its slot stays a hole until the frame ends.</summary>
    internal void Withdraw(Behaviour b)
    {
        _updates.Remove(b);
        _fixed.Remove(b);
        _late.Remove(b);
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
            if (b.Started || b.IsDestroyed || !b.HookActive)
            {
                continue;
            }
            b.Started = true;
            b.Invoke(Hook.Start);
        }
        _startsNow.Clear();
    }

    private void RunFixedSteps()
    {
        var t = _world.Time;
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
        var triggers = _world.Triggers;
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
            triggers?.DetectTriggers();
        }
        t.InFixedStep = false;
        t.ScaledTimeLeftInFrame = 0;
        t.DeltaTime = frameDelta;
    }

    private void RunSystems(FramePhase phase)
    {
        var systems = _world.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case FramePhase.AfterInput:
                        s.AfterInput();
                        break;
                    case FramePhase.AfterUpdate:
                        s.AfterUpdate();
                        break;
                    case FramePhase.EndOfFrame:
                        s.EndOfFrame();
                        break;
                }
            }
            catch (Exception ex)
            {
                Debug.LogError($"Engine system {s.GetType().Name} failed: {ex}");
            }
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
}
