namespace Kobu.Engine.Loop;

using System.Collections.Concurrent;
using Kobu.Engine.Diagnostics;

/// <summary>
/// The main thread's synchronisation context: continuations posted from any thread run inside the
/// frame loop, so an await in game code resumes on the main thread.
/// </summary>
public sealed class MainThreadDispatcher : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly SemaphoreSlim _signal = new(0);
    private int _mainThreadId = Environment.CurrentManagedThreadId;

    public int Pending => _queue.Count;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Makes the calling thread the main thread and installs this context on it.</summary>
    public void BindToCurrentThread()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        _signal.Release();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception ex)
            {
                error = ex;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error is not null)
        {
            throw new InvalidOperationException("A call sent to the main thread failed.", error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Blocks until something is posted or the timeout passes; hosts call it while idle.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!_queue.IsEmpty)
        {
            return true;
        }
        return _signal.Wait(timeout);
    }

    /// <summary>Runs what was queued before the call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        var n = _queue.Count;
        var previous = Current;
        if (!ReferenceEquals(previous, this))
        {
            SetSynchronizationContext(this);
        }
        try
        {
            for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
            {
                _signal.Wait(0);
                try
                {
                    item.Callback(item.State);
                }
                catch (Exception ex)
                {
                    Debug.LogError($"Main-thread job failed: {ex}");
                }
            }
        }
        finally
        {
            if (!ReferenceEquals(previous, this))
            {
                SetSynchronizationContext(previous);
            }
        }
    }
}
