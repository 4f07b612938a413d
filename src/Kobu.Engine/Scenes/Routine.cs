namespace Kobu.Engine.Scenes;

using System.Collections;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Loop;

/// <summary>
/// A resumable routine run on a behaviour. It can yield null (next frame), an <see cref="IWait"/>,
/// a task, another routine or a nested iterator; it ends when its owner is destroyed or made inactive.
/// </summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    internal long StartFrame { get; init; }

    public bool IsFinished { get; private set; }

    public void Stop()
    {
        if (IsFinished)
        {
            return;
        }
        IsFinished = true;
        _stack.Clear();
        _waitingOn = null;
        Owner.Routines?.Remove(this);
    }

    bool IWait.KeepWaiting(GameTime time) => !IsFinished;

    /// <summary>Runs the routine until its next wait; false once it has ended.</summary>
    internal bool Advance(GameTime time)
    {
        if (IsFinished)
        {
            return false;
        }
        if (_waitingOn is not null && StillWaiting(_waitingOn, time))
        {
            return true;
        }
        _waitingOn = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Debug.LogError($"Routine of {Owner.GetType().Name} on '{SafeName()}' failed: {ex}");
                Stop();
                return false;
            }
            if (IsFinished)
            {
                return false;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            if (yielded is null)
            {
                return true;
            }
            if (StillWaiting(yielded, time))
            {
                _waitingOn = yielded;
                return true;
            }
            // A wait that is already over: carry on in the same frame.
        }
        Stop();
        return false;
    }

    private static bool StillWaiting(object wait, GameTime time) => wait switch
    {
        IWait w => w.KeepWaiting(time),
        Task t => !t.IsCompleted,
        _ => false,
    };

    private string SafeName() => Owner.IsDestroyed ? "(destroyed)" : Owner.Name;
}
