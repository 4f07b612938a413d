namespace Kobu.Engine.Tweening;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Loop;

/// <summary>Advances every running tween once per frame, on scaled or real time as each asks.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new(64);
    private readonly GameTime _time;

    internal TweenRunner(GameTime time) => _time = time;

    public int Count => _tweens.Count;

    public T Add<T>(T tween)
        where T : Tween
    {
        tween.CreatedFrame = _time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Stops every tween on a target.</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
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
    }

    internal void AdvanceAll()
    {
        var frame = _time.FrameCount;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.CreatedFrame == frame)
            {
                continue;
            }
            if (t.TargetGone())
            {
                t.Kill();
                continue;
            }
            try
            {
                t.Step(t.RealTime ? _time.UnscaledDeltaTime : _time.DeltaTime);
            }
            catch (Exception ex)
            {
                Debug.LogError($"Tween callback failed: {ex}");
                t.Kill();
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
