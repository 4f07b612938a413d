namespace Kobu.Server.Data;

/// <summary>One caller's write, run inside a shared transaction and answered only after its commit.</summary>
internal abstract class WriteJob(CancellationToken ct)
{
    public bool IsCancelled => ct.IsCancellationRequested;

    /// <summary>Runs the work; a failure is kept for the caller and does not end the batch.</summary>
    public abstract void Run(WriteContext context);

    /// <summary>Hands the caller its result, or the failure of its own work.</summary>
    public abstract void Publish();

    public abstract void Fail(Exception failure);

    public abstract void Cancel();
}
