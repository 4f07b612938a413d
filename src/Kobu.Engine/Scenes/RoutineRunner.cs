namespace Kobu.Engine.Scenes;

using System.Collections;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Loop;

/// <summary>Advances every running routine once per frame, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _added = new();
    private readonly GameTime _time;

    internal RoutineRunner(GameTime time) => _time = time;

    public int Count => _running.Count + _added.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body) { StartFrame = _time.FrameCount };
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Routine not started: '{(owner.IsDestroyed ? "(destroyed)" : owner.Name)}' is inactive.");
            routine.Stop();
            return routine;
        }
        (owner.Routines ??= new List<Routine>()).Add(routine);
        if (routine.Advance(_time))
        {
            _added.Add(routine);
        }
        return routine;
    }

    internal void AdvanceAll()
    {
        // Routines started before this frame join now; those started during it go on next frame.
        for (var i = 0; i < _added.Count; i++)
        {
            if (_added[i].StartFrame < _time.FrameCount)
            {
                _running.Add(_added[i]);
                _added.RemoveAt(i--);
            }
        }
        var write = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsFinished && r.Advance(_time))
            {
                _running[write++] = r;
            }
        }
        _running.RemoveRange(write, _running.Count - write);
        // Routines started this frame already ran their first part; they go on next frame.
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
    }
}
