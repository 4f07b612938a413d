namespace Kobu.Server.Data.Sqlite;

/// <summary>
/// One caller's write, run inside a shared transaction and answered only after its commit. A
/// caller that gives up (its request's deadline passed) takes its write back only while it still
/// waits in the queue: once taken for a batch it runs, and the caller hears the commit's outcome.
/// </summary>
internal abstract class WriteJob
{
    private const int Queued = 0;
    private const int Taken = 1;
    private const int Withdrawn = 2;

    private int _state = Queued;

    /// <summary>When the caller queued it, on the stopwatch's clock: the wait until its batch is the database wait.</summary>
    public long QueuedAt { get; } = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Claims the job for a batch; false when its caller withdrew it.</summary>
    public bool TryTake() => Interlocked.CompareExchange(ref _state, Taken, Queued) == Queued;

    /// <summary>Runs the work; a failure is kept for the caller and does not end the batch.</summary>
    public abstract void Run(WriteContext context);

    /// <summary>Hands the caller its result, or the failure of its own work.</summary>
    public abstract void Publish();

    public abstract void Fail(Exception failure);

    protected bool TryWithdraw() => Interlocked.CompareExchange(ref _state, Withdrawn, Queued) == Queued;
}
