/*
 * Holds the running tweens in one list and steps them after each update. New tweens come from a
 * free stack or a constructor and enter the list through Add. AdvanceAll first steps the tweens,
 * then closes the gaps left by ended ones and hands those to Recycle, which fills the free stacks.
 */
namespace Kobu.Engine.Tweening;

using System.Numerics;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Loop;
using Kobu.Engine.Scenes;

/// <summary>Advances every running tween once per frame, on scaled or real time as each asks.</summary>
public sealed class TweenRunner : IWorldSystem
{
    private readonly List<Tween> _tweens = new(64);
    private readonly Stack<MoveTween> _freeMoves = new();
    private readonly Stack<LookAtTween> _freeLooks = new();
    private readonly Stack<ScaleTween> _freeScales = new();
    private readonly GameTime _time;

    internal TweenRunner(GameTime time) => _time = time;

    /// <summary>
    /// Tweens killed since the last pass still count, as only AdvanceAll and KillAll take entries
    /// out.
    /// </summary>
    public int Count => _tweens.Count;

    public T Add<T>(T tween)
        where T : Tween
    {
        tween.CreatedFrame = _time.FrameCount;
        // Made inside a physics step, a tween has already run for the rest of this frame's time.
        tween.HeadStart = _time.InFixedStep ? _time.ScaledTimeLeftInFrame : 0;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Stops every tween on a target.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        // Completion callbacks may add tweens while this runs; an index loop allows that, where a
        // foreach would throw.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens)
        {
            t.Kill();
        }
        _tweens.Clear();
        _freeMoves.Clear();
        _freeLooks.Clear();
        _freeScales.Clear();
    }

    void IWorldSystem.AfterUpdate() => AdvanceAll();

    void IWorldSystem.OnWorldShutdown() => KillAll();

    private void AdvanceAll()
    {
        var frame = _time.FrameCount;
        // Fixed before stepping, so tweens added by callbacks wait for the next frame's pass.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive)
            {
                continue;
            }
            // A new tween waits a frame unless it counts scaled time and has a head start: with
            // 0.01 s left it steps 0.01 now and DeltaTime from the next frame.
            if (t.CreatedFrame == frame && (t.RealTime || t.HeadStart <= 0))
            {
                continue;
            }
            if (t.TargetGone())
            {
                t.Kill();
                continue;
            }
            // A throwing getter, setter or callback ends its own tween without completing it, and
            // the rest still step.
            try
            {
                var dt = t.CreatedFrame == frame ? (float)t.HeadStart : t.RealTime ? _time.UnscaledDeltaTime : _time.DeltaTime;
                t.Step(dt);
            }
            catch (Exception ex)
            {
                Debug.LogError($"Tween callback failed: {ex}");
                t.Kill();
            }
        }
        // Survivors slide down in order: with B ended, A, B, C becomes A, C and write ends at 2.
        // Recycling waits until the stepping is over, since a callback could otherwise take a
        // tween from a free stack while its old entry was still in the list.
        var write = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive)
            {
                _tweens[write++] = t;
                continue;
            }
            Recycle(t);
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    /// <summary>
    /// Set overwrites the settings and callbacks of the earlier use, so both branches give a fresh
    /// tween.
    /// </summary>
    internal MoveTween NewMove(Transform transform, Vector3 end, float duration) =>
        _freeMoves.TryPop(out var t) ? t.Set(transform, end, duration) : new MoveTween(transform, end, duration);

    internal LookAtTween NewLookAt(Transform transform, Vector3 point, float duration) =>
        _freeLooks.TryPop(out var t) ? t.Set(transform, point, duration) : new LookAtTween(transform, point, duration);

    internal ScaleTween NewScale(Transform transform, float end, float duration) =>
        _freeScales.TryPop(out var t) ? t.Set(transform, end, duration) : new ScaleTween(transform, end, duration);

    private void Recycle(Tween t)
    {
        // Other kinds match no case below and are simply dropped from the list.
        if (t.Reusable)
        {
            t.ReleaseReferences();
        }
        switch (t)
        {
            case MoveTween m when m.Reusable:
                _freeMoves.Push(m);
                break;
            case LookAtTween l when l.Reusable:
                _freeLooks.Push(l);
                break;
            case ScaleTween s when s.Reusable:
                _freeScales.Push(s);
                break;
        }
    }
}
