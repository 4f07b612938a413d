namespace Kobu.Engine.Loop;

/// <summary>
/// Counts work running off the main thread whose result the game waits for (downloads, decoding),
/// so a host on a virtual clock can wait for it instead of racing ahead.
/// </summary>
public static class BackgroundWork
{
    private static int _pending;

    public static int Pending => Volatile.Read(ref _pending);

    public static Task<T> Track<T>(Task<T> task)
    {
        Interlocked.Increment(ref _pending);
        task.ContinueWith(static _ => Interlocked.Decrement(ref _pending), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
