namespace Kobu.Engine.Tests.Net;

using System.Collections.Concurrent;

/// <summary>A single-thread context like the game's main thread: posted work runs only when the owner pumps.</summary>
public sealed class PumpedSynchronizationContext : SynchronizationContext
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();

    public int PumpThreadId { get; private set; }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

    /// <summary>Runs the async body on the calling thread, pumping posted work until it ends.</summary>
    public static T Run<T>(Func<Task<T>> body)
    {
        var previous = Current;
        var context = new PumpedSynchronizationContext { PumpThreadId = Environment.CurrentManagedThreadId };
        SetSynchronizationContext(context);
        try
        {
            var task = body();
            task.ContinueWith(_ => context._queue.CompleteAdding(), TaskScheduler.Default);
            foreach (var (callback, state) in context._queue.GetConsumingEnumerable())
            {
                callback(state);
            }
            return task.GetAwaiter().GetResult();
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
