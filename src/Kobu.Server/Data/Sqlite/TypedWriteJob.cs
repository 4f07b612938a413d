/*
 * Carries one caller's write to the batch that runs it. Run parks the result or exception, and the
 * caller's task completes only at Publish, at Fail, or on a cancellation that comes before TryTake
 * claims the job.
 */
namespace Kobu.Server.Data.Sqlite;

internal sealed class TypedWriteJob<T> : WriteJob
{
    /// <summary>
    /// Asynchronous continuations keep the awaiting caller's code off the thread that publishes
    /// results.
    /// </summary>
    private readonly TaskCompletionSource<T> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<WriteContext, T> _work;
    private readonly CancellationTokenRegistration _withdrawal;
    private T? _result;
    private Exception? _failure;

    public TypedWriteJob(Func<WriteContext, T> work, CancellationToken ct)
    {
        _work = work;
        _withdrawal = ct.Register(() =>
        {
            if (TryWithdraw())
            {
                _completion.TrySetCanceled(ct);
            }
        });
    }

    public Task<T> Task => _completion.Task;

    public override void Run(WriteContext context)
    {
        try
        {
            _result = _work(context);
        }
        catch (Exception thrown)
        {
            _failure = thrown;
            // Rethrown so the code running the batch sees the failure too; Publish later hands the
            // kept exception to the caller.
            throw;
        }
    }

    public override void Publish()
    {
        _withdrawal.Dispose();
        if (_failure is not null)
        {
            _completion.TrySetException(_failure);
        }
        else
        {
            _completion.TrySetResult(_result!);
        }
    }

    public override void Fail(Exception failure)
    {
        _withdrawal.Dispose();
        _completion.TrySetException(failure);
    }
}
